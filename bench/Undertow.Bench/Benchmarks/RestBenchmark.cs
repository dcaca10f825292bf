using System.Diagnostics;
using System.Globalization;
using Undertow.Desktop;
using Undertow.Desktop.Rendering;
using Undertow.Desktop.Window;
using Undertow.Game.Moves;
using Undertow.Platform;

namespace Undertow.Bench.Benchmarks;

/// <summary>
/// What the window costs the machine, as the player runs it (paced, resting when left alone), on
/// level 20 at 1280x720: the CPU time of the whole process per second of wall time (user and
/// system, read from /proc) left at rest, in steady play (a swipe a second) and with the pause menu
/// open, against a bare loop drawing the same primitives held to 60 frames a second by the library;
/// and the time from a key sent to the resting window to the frame that shows its swipe. Each round
/// runs the bare loop and then the game through its phases, so whatever else the machine does
/// weighs on both alike. The keys are real ones, sent by xdotool. Needs a display (a virtual one
/// will do) and xdotool. Beside the bare loop's plain shading, the same loop drawn with the game's
/// own shaders says what the picture itself costs; and each phase's cores are split by thread, so
/// the window's work, the driver's rasterising and anything else running show apart.
/// </summary>
internal static class RestBenchmark
{
    public const string Name = "rest";

    private const int Level = 20;
    private const int Rounds = 3;
    private const double RestTarget = 0.05;
    private const double RefreshHz = 60;

    private static readonly TimeSpan s_measured = TimeSpan.FromSeconds(5);

    // Frames drawn over the kept scene (no mesh drawn), counted by the window's thread.
    private static int s_keptFrames;

    // Long enough after the last key for the window to have gone to rest.
    private static readonly TimeSpan s_settle = TimeSpan.FromSeconds(IdleRule.QuietSeconds + 1.5);

    public static int Run()
    {
        if (!DisplayCheck.HasDisplay(out var why))
        {
            Console.Error.WriteLine($"{Name}: no display ({why}); run it under a virtual X server.");
            return 1;
        }

        var scratch = Path.Combine(Path.GetTempPath(), "undertow-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(scratch);
        try
        {
            Console.WriteLine($"machine: {Environment.ProcessorCount} cores; load {Load()}");
            var (recording, msaa) = Record(scratch);
            Console.WriteLine($"level {Level}: {recording.Draws.Count} primitives, anti-aliasing {(msaa ? "on" : "off")}");
            var bare = new List<double>();
            var empty = new List<double>();
            var shaded = new List<double>();
            var rest = new List<double>();
            var play = new List<double>();
            var menu = new List<double>();
            var latency = new List<double>();
            var keyCost = new List<double>();
            for (var round = 1; round <= Rounds; round++)
            {
                var (bareCores1, bareThreads) = Bare(recording, msaa);
                bare.Add(bareCores1);
                empty.Add(Bare(new FrameRecording(), msaa).cores);
                var (shadedCores, shadedThreads) = Bare(recording, msaa, RaylibBaseline.Shading.GameShaders);
                shaded.Add(shadedCores);

                var game = Game(scratch, round);
                rest.Add(game.Rest);
                play.Add(game.Play);
                menu.Add(game.Menu);
                latency.Add(game.Latency);
                keyCost.Add(game.KeyCost);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"round {round}: bare loop at 60 fps {bare[^1]:0.000} cores, clearing and presenting alone {empty[^1]:0.000}, with the game's shaders {shaded[^1]:0.000}; game at rest {game.Rest:0.000}, in play {game.Play:0.000}, pause menu {game.Menu:0.000}; key to frame {game.Latency:0.0} ms (xdotool's own start {game.KeyCost:0.0} ms); frames drawn at rest {game.RestFrames}, {game.Frames}; load {Load()}"));
                Console.WriteLine($"  by thread: bare loop {bareThreads}; with the game's shaders {shadedThreads}");
                Console.WriteLine($"  by thread: game in play {game.PlayThreads}; at rest {game.RestThreads}");
            }

            var bareCores = FrameStats.Median(bare);
            var restCores = FrameStats.Median(rest);
            var playCores = FrameStats.Median(play);
            var frames = FrameStats.Median(latency) * RefreshHz / 1000;
            Console.WriteLine($"bare 60 fps loop: {FrameStats.Spread(bare, "0.000")} cores");
            Console.WriteLine($"a loop that only clears and presents at 60 fps: {FrameStats.Spread(empty, "0.000")} cores");
            Console.WriteLine($"the bare loop drawing with the game's shaders at 60 fps: {FrameStats.Spread(shaded, "0.000")} cores");
            Console.WriteLine($"at rest: {FrameStats.Spread(rest, "0.000")} cores, {restCores / bareCores:0.00} of the bare loop (targets at most {RestTarget} cores and 0.25 of it)");
            Console.WriteLine($"steady play, a swipe a second: {FrameStats.Spread(play, "0.000")} cores, {playCores / bareCores:0.00} of the bare loop, {playCores / FrameStats.Median(shaded):0.00} of it drawn with the game's shaders (target at most 1: the same primitives lit the same way)");
            Console.WriteLine($"pause menu: {FrameStats.Spread(menu, "0.000")} cores, {FrameStats.Median(menu) / bareCores:0.00} of the bare loop");
            Console.WriteLine($"key to the frame that shows it, from rest: {FrameStats.Spread(latency, "0.0")} ms, {frames:0.00} frames at {RefreshHz} Hz, xdotool's start of {FrameStats.Median(keyCost):0.0} ms included (target at most 2 frames)");
            Console.WriteLine($"load after: {Load()}");
            return restCores <= RestTarget && restCores <= bareCores / 4 && playCores <= FrameStats.Median(shaded) && frames <= 2 ? 0 : 1;
        }
        finally
        {
            Directory.Delete(scratch, recursive: true);
        }
    }

    private sealed record GameRound(double Rest, double Play, double Menu, double Latency, double KeyCost, int RestFrames, string Frames, string RestThreads, string PlayThreads);

    /// <summary>One frame of the level written down, for the bare loop to draw, and whether the window had anti-aliasing.</summary>
    private static (FrameRecording recording, bool msaa) Record(string scratch)
    {
        var options = new PlayOptions
        {
            DataDirectory = Path.Combine(scratch, "record"),
            Level = Level,
            Uncapped = true,
            Mute = true,
            Frames = 60,
            WindowSize = (1280, 720),
            Msaa = MsaaMode.Auto,
        };
        var recording = new FrameRecording();
        var settings = SettingsStore.InMemory();
        var window = new GameWindow(options, settings, observer: new FrameHooks { RecordFrame = (50, recording) });
        try
        {
            if (!window.Load(out var error))
            {
                throw new InvalidOperationException(error);
            }

            using var host = new GameHost(options, settings);
            window.Run(host);
        }
        finally
        {
            window.Unload();
        }

        return (recording, window.MsaaOn);
    }

    /// <summary>The bare loop held to 60 frames a second: its cores over the measured seconds, and their split by thread.</summary>
    private static (double cores, string threads) Bare(FrameRecording recording, bool msaa, RaylibBaseline.Shading shading = RaylibBaseline.Shading.PlainLit)
    {
        const int Warm = 60;
        var frames = Warm + (int)(s_measured.TotalSeconds * 60);
        var from = default(CpuClock);
        var to = default(CpuClock);
        ThreadCpu? threadsFrom = null;
        var threads = "";
        RaylibBaseline.Run(recording, shading, msaa, frames, Warm, targetFps: 60, afterFrame: f =>
        {
            if (f == Warm - 1)
            {
                from = CpuClock.Now();
                threadsFrom = ThreadCpu.Now();
            }
            else if (f == frames - 1)
            {
                to = CpuClock.Now();
                threads = ThreadCpu.Now().Since(threadsFrom!);
            }
        });
        return (to.CoresSince(from), threads);
    }

    /// <summary>The game as the player runs it, through rest, a key from rest, play and the pause menu.</summary>
    private static GameRound Game(string scratch, int round)
    {
        var options = new PlayOptions
        {
            DataDirectory = Path.Combine(scratch, $"game-{round}"),
            Level = Level,
            Mute = true,
            WindowSize = (1280, 720),
            Msaa = MsaaMode.Auto,
        };
        if (GameWindow.IsLive(options) is false)
        {
            throw new InvalidOperationException("the benchmark's game must run as the player's does");
        }

        var settings = SettingsStore.InMemory();
        var hooks = new FrameHooks();
        long armed = 0;
        long shown = 0;
        var framesShown = 0;
        hooks.AfterFrame = _ =>
        {
            Interlocked.Increment(ref framesShown);
            if (hooks.LastSplit.MeshDraws == 0)
            {
                Interlocked.Increment(ref s_keptFrames);
            }

            if (Volatile.Read(ref armed) != 0 && Volatile.Read(ref shown) == 0 && CellsManager.instance is { } cells && !cells.IsBoardAtRest())
            {
                Volatile.Write(ref shown, Stopwatch.GetTimestamp());
            }
        };
        var window = new GameWindow(options, settings, observer: hooks);
        GameRound? result = null;
        Exception? fault = null;
        try
        {
            if (!window.Load(out var error))
            {
                throw new InvalidOperationException(error);
            }

            using var host = new GameHost(options, settings);
            var driver = new Thread(() =>
            {
                try
                {
                    result = Drive(hooks, ref armed, ref shown, ref framesShown);
                }
                catch (Exception e) when (e is InvalidOperationException or TimeoutException)
                {
                    fault = e;
                    hooks.Stop = true;
                }
            })
            { IsBackground = true };
            driver.Start();
            window.Run(host);
            if (!driver.Join(TimeSpan.FromSeconds(30)))
            {
                throw new TimeoutException("the benchmark's keys were still being sent after the window closed");
            }
        }
        finally
        {
            window.Unload();
        }

        return result ?? throw new InvalidOperationException("the game's phases did not run through", fault);
    }

    /// <summary>The phases, on a thread of their own while the window runs on this one.</summary>
    private static GameRound Drive(FrameHooks hooks, ref long armed, ref long shown, ref int framesShown)
    {
        var id = WindowId();
        Thread.Sleep(s_settle);

        // At rest: nothing drawn but a frame now and then.
        var restFrom = CpuClock.Now();
        var restThreads = ThreadCpu.Now();
        var framesBefore = Volatile.Read(ref framesShown);
        Thread.Sleep(s_measured);
        var rest = CpuClock.Now().CoresSince(restFrom);
        var restSplit = ThreadCpu.Now().Since(restThreads);
        var restFrames = Volatile.Read(ref framesShown) - framesBefore;

        // A key from rest, to the first frame whose board is no longer at rest.
        var keyCost = Xdotool("getwindowname", id).TotalMilliseconds;
        Volatile.Write(ref armed, Stopwatch.GetTimestamp());
        var sent = Volatile.Read(ref armed);
        Xdotool("key", "--window", id, "Left");
        var deadline = Stopwatch.StartNew();
        while (Volatile.Read(ref shown) == 0)
        {
            if (deadline.Elapsed > TimeSpan.FromSeconds(5))
            {
                throw new TimeoutException("the swipe sent to the resting window did not show within 5 s");
            }

            Thread.Sleep(1);
        }

        var latency = Stopwatch.GetElapsedTime(sent, Volatile.Read(ref shown)).TotalMilliseconds;

        // Steady play: a swipe a second, each way in turn.
        Thread.Sleep(TimeSpan.FromSeconds(1));
        var playFrom = CpuClock.Now();
        var playThreads = ThreadCpu.Now();
        var playFrames = Volatile.Read(ref framesShown);
        var playKept = Volatile.Read(ref s_keptFrames);
        for (var i = 0; i < (int)s_measured.TotalSeconds; i++)
        {
            Xdotool("key", "--window", id, i % 2 == 0 ? "Right" : "Left");
            Thread.Sleep(TimeSpan.FromSeconds(1));
        }

        var play = playFrom.CoresUntilNow();
        var playSplit = ThreadCpu.Now().Since(playThreads);
        playFrames = Volatile.Read(ref framesShown) - playFrames;
        playKept = Volatile.Read(ref s_keptFrames) - playKept;

        // The pause menu, left open.
        Xdotool("key", "--window", id, "Escape");
        Thread.Sleep(TimeSpan.FromSeconds(0.5));
        var menuFrom = CpuClock.Now();
        var menuFrames = Volatile.Read(ref framesShown);
        var menuKept = Volatile.Read(ref s_keptFrames);
        Thread.Sleep(s_measured);
        var menu = menuFrom.CoresUntilNow();
        menuFrames = Volatile.Read(ref framesShown) - menuFrames;
        menuKept = Volatile.Read(ref s_keptFrames) - menuKept;

        // Closed after the next frame, which the key brings.
        hooks.Stop = true;
        Xdotool("key", "--window", id, "Escape");
        return new GameRound(rest, play, menu, latency, keyCost, restFrames, $"{playFrames} frames in play ({playKept} over the kept scene), {menuFrames} with the menu ({menuKept} kept)", restSplit, playSplit);
    }

    /// <summary>This process's window, as xdotool names it.</summary>
    private static string WindowId()
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(20))
        {
            var (code, output) = Tool("xdotool", "search", "--onlyvisible", "--pid", Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
            var id = code == 0 ? output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).FirstOrDefault() : null;
            if (id is not null)
            {
                return id;
            }

            Thread.Sleep(200);
        }

        throw new TimeoutException("xdotool found no window of this process within 20 s");
    }

    /// <summary>Runs xdotool; how long it took, start to end.</summary>
    private static TimeSpan Xdotool(params string[] args)
    {
        var clock = Stopwatch.StartNew();
        var (code, output) = Tool("xdotool", args);
        if (code != 0)
        {
            throw new InvalidOperationException($"xdotool {string.Join(' ', args)} failed ({code}): {output}");
        }

        return clock.Elapsed;
    }

    private static (int code, string output) Tool(string tool, params string[] args)
    {
        var psi = new ProcessStartInfo(tool) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }

        using var p = Process.Start(psi) ?? throw new InvalidOperationException($"{tool} could not be started");
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(10_000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{tool} {string.Join(' ', args)} did not finish within 10 s");
        }

        return (p.ExitCode, output.Result + error.Result);
    }

    private static string Load()
    {
        try
        {
            return string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3));
        }
        catch (IOException)
        {
            return "unknown";
        }
    }

    /// <summary>The whole process's CPU time (user and system, from /proc/self/stat) at a moment of wall time.</summary>
    private readonly record struct CpuClock(double CpuSeconds, long Wall)
    {
        private static readonly double s_tick = 100;

        public static CpuClock Now()
        {
            // Fields after the command's closing parenthesis: state is the 3rd, utime the 14th, stime the 15th.
            var stat = File.ReadAllText("/proc/self/stat");
            var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            var ticks = long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture);
            return new CpuClock(ticks / s_tick, Stopwatch.GetTimestamp());
        }

        public double CoresSince(CpuClock from) => (CpuSeconds - from.CpuSeconds) / Stopwatch.GetElapsedTime(from.Wall, Wall).TotalSeconds;

        public double CoresUntilNow() => Now().CoresSince(this);
    }
}

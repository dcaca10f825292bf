/*
 * Runs the real game window and two bare drawing loops in turn, and judges the game by ratios of
 * their middle frame times rather than by milliseconds. In each round GameFrames plays the largest
 * level first, because its recorded frame and its anti-aliasing state are the input of both loops;
 * the 8x8 and 24x24 boards follow. Run gathers the ratios and the worst draw-call and allocation
 * figures over the rounds, then StartUp launches separate processes for the first-frame time. All
 * runs share one scratch folder, deleted at the end even after a failure.
 */
using System.Diagnostics;
using System.Globalization;
using Undertow.Desktop;
using Undertow.Desktop.Rendering;
using Undertow.Desktop.Window;
using Undertow.Platform;

namespace Undertow.Bench.Benchmarks;

/// <summary>
/// The window's frame at 1280x720, uncapped, anti-aliasing on auto, on the largest shipped level,
/// against two bare loops drawing the same primitives at the same anti-aliasing (<see cref="RaylibBaseline"/>):
/// the plainest lit one, the target's yardstick, and one with the game's own shaders. Then a 24x24
/// board of 37 dolls against the 8x8 board of level 20, the draw calls and where a frame's time goes,
/// and the program's start-up to its first frame on screen, measured by the program itself in
/// fresh processes. Game and loops take turns in every round, so a machine busy with something
/// else weighs on all alike. Needs a display (a virtual one will do).
/// </summary>
internal static class FrameBenchmark
{
    public const string Name = "frame";

    /// <summary>
    /// Frames, WarmUp and SteadyFrames depend on each other: the recording is made at frame 250
    /// (Frames / 2) and the allocation count starts after frame 300 (Frames - SteadyFrames), so the
    /// recording's own allocations stay out of it. Keep that order when changing any of them.
    /// </summary>
    private const int Frames = 500;
    private const int WarmUp = 100;
    private const int Rounds = 5;
    private const int StartRuns = 5;
    private const int SteadyFrames = 200;

    // No swipes: the measured frames are boards at rest, as most frames of a puzzle are (the puzzle
    // benchmark holds sliding frames to their budget). A swipe across a 24x24 board slides for seconds.
    private const string Moves = "";

    // The 8x8 board the 24x24 one is held to.
    private const int EightByEight = 20;

    private const double PlainTarget = 1.15;
    private const double LargeTarget = 1.5;
    private const int DrawCallTarget = 30;

    public static int Run()
    {
        if (!DisplayCheck.HasDisplay(out var why))
        {
            Console.Error.WriteLine($"frame: no display ({why}); run it under a virtual X server.");
            return 1;
        }

        var scratch = Path.Combine(Path.GetTempPath(), "undertow-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(scratch);
        try
        {
            var largest = LargestLevel();
            var big = Path.Combine(AppContext.BaseDirectory, "Levels", "24x24-37-dolls");
            Console.WriteLine($"machine: {Environment.ProcessorCount} cores, {RuntimeInformationText()}; load {Load()}");
            var plainRatios = new List<double>();
            var replayRatios = new List<double>();
            var largeRatios = new List<double>();
            var drawCalls = 0;
            long allocated = 0;
            for (var round = 1; round <= Rounds; round++)
            {
                Console.WriteLine($"round {round} (load {Load()}):");
                // The empty DataDirectory is only a filler; GameFrames replaces it with a folder
                // under scratch.
                var game = GameFrames(scratch, new PlayOptions { DataDirectory = "", Level = largest }, record: true);
                var plain = RaylibBaseline.Run(game.Recorded!, RaylibBaseline.Shading.PlainLit, game.Msaa, Frames, WarmUp);
                var replay = RaylibBaseline.Run(game.Recorded!, RaylibBaseline.Shading.GameShaders, game.Msaa, Frames, WarmUp);
                var eight = GameFrames(scratch, new PlayOptions { DataDirectory = "", Level = EightByEight }, record: false);
                var large = GameFrames(scratch, new PlayOptions { DataDirectory = "", LevelsDirectory = big, Level = 1 }, record: false);
                var primitives = game.Recorded!.Draws.Count;
                // Each ratio is formed within its round, so load that slows the whole round
                // largely cancels out. A game frame of 2.30 ms against a loop frame of 2.00 ms
                // gives 1.15, just within the target.
                plainRatios.Add(game.Stats.Middle / plain.Middle);
                replayRatios.Add(game.Stats.Middle / replay.Middle);
                largeRatios.Add(large.Stats.Middle / eight.Stats.Middle);
                // At most so many whatever the board's size: the largest shipped level and the 24x24 board alike.
                drawCalls = Math.Max(drawCalls, Math.Max(game.DrawCalls, large.DrawCalls));
                // The worst of the three boards over all rounds is kept, so a single allocating
                // run is enough to miss the target of zero.
                allocated = Math.Max(allocated, Math.Max(game.Allocated, Math.Max(eight.Allocated, large.Allocated)));
                Console.WriteLine($"  level {largest} ({game.Size}), MSAA {(game.Msaa ? "on" : "off")}: {game.Stats}");
                Console.WriteLine($"    {game.DrawCalls} draw calls ({game.MeshDraws} meshes, {game.DrawCalls - game.MeshDraws} overlay); {game.Split}; {game.Allocated} B allocated over the last {SteadyFrames} frames");
                Console.WriteLine($"  plain-lit bare loop, {primitives} primitives one draw each: {plain}; game / loop {plainRatios[^1]:0.00}");
                Console.WriteLine($"  game's shaders in a bare loop, {primitives} draws: {replay}; game / loop {replayRatios[^1]:0.00}");
                Console.WriteLine($"  level {EightByEight} ({eight.Size}): {eight.Stats}; {eight.DrawCalls} draw calls; {eight.Split}");
                Console.WriteLine($"  24x24 board ({large.Size}): {large.Stats}; {large.DrawCalls} draw calls; {large.Split}; 24x24 / level {EightByEight} {largeRatios[^1]:0.00}");
            }

            Console.WriteLine($"load at the end {Load()}");
            Console.WriteLine($"game / plain-lit loop: {FrameStats.Spread(plainRatios, "0.00")} (target at most {PlainTarget})");
            Console.WriteLine($"game / game's shaders in a bare loop: {FrameStats.Spread(replayRatios, "0.00")}");
            Console.WriteLine($"24x24 / 8x8: {FrameStats.Spread(largeRatios, "0.00")} (target at most {LargeTarget})");
            Console.WriteLine($"draw calls per frame on level {largest} and the 24x24 board: at most {drawCalls} (target at most {DrawCallTarget})");
            Console.WriteLine($"allocated in steady play: at most {allocated} B over {SteadyFrames} frames (target 0)");
            var start = StartUp(scratch, largest);
            Console.WriteLine($"start-up to first frame: median {start:0} ms over {StartRuns} runs (target under 1500 ms)");
            // Timing ratios are judged by their median over the rounds, which forgives a disturbed
            // round; draw calls and allocations by their maximum, since noise is no excuse there.
            // The ratio to the game's shaders and the start-up time are printed without affecting
            // the result.
            var met = FrameStats.Median(plainRatios) <= PlainTarget && FrameStats.Median(largeRatios) <= LargeTarget && drawCalls <= DrawCallTarget && allocated == 0;
            Console.WriteLine(met ? "frame: targets met" : "frame: TARGET MISSED");
            return met ? 0 : 1;
        }
        finally
        {
            Directory.Delete(scratch, recursive: true);
        }
    }

    /// <summary>
    /// What one windowed run yields. Recorded is null unless a recording was asked for, DrawCalls
    /// and MeshDraws are the highest of any frame after the warm-up, and Allocated is the bytes
    /// over the last SteadyFrames frames.
    /// </summary>
    private sealed record GameRun(FrameStats Stats, FrameRecording? Recorded, bool Msaa, string Size, int DrawCalls, int MeshDraws, string Split, long Allocated);

    /// <summary>
    /// Plays one board in a window for a fixed number of frames and gathers its figures. The
    /// caller's options choose only the board; everything that must be equal between runs is
    /// overridden here. The report path is reused by each run, so it has to be read before the next
    /// one starts.
    /// </summary>
    private static GameRun GameFrames(string scratch, PlayOptions board, bool record)
    {
        var report = Path.Combine(scratch, "frames.txt");
        var options = board with
        {
            DataDirectory = Path.Combine(scratch, "data"),
            Uncapped = true,
            Mute = true,
            Frames = Frames,
            Moves = Moves,
            FrameReportPath = report,
            WindowSize = (1280, 720),
            Msaa = MsaaMode.Auto,
        };
        var settings = SettingsStore.InMemory();
        var recorded = record ? new FrameRecording() : null;
        // Indexed by frame number up to Frames itself, hence the extra slot; slot 0 stays at its
        // default.
        var splits = new FrameSplit[Frames + 1];
        long allocatedFrom = 0;
        long allocatedTo = 0;
        var size = "";
        // Declared before it is assigned because the callback below refers to it; the callback
        // runs only once the window does, when the variable is set.
        FrameHooks? hooks = null;
        hooks = new FrameHooks
        {
            RecordFrame = recorded is null ? null : (Frames / 2, recorded),
            // Steady play: the scripted moves are long over by then.
            AfterFrame = frame =>
            {
                splits[frame] = hooks!.LastSplit;
                // The board's size is read inside the callback, while the host is alive, and early
                // enough that the string it builds falls outside the allocation count.
                if (frame == 2)
                {
                    var gameboard = Undertow.Game.Moves.CellsManager.instance.Gameboard;
                    size = $"{gameboard.Columns.Count}x{gameboard.Lines.Count}, {gameboard.cellsGO.Count} squares, {gameboard.LevelSubjects.Count} dolls";
                }
                else if (frame == Frames - SteadyFrames)
                {
                    // Read after frame 300 and again after frame 500, so the difference covers
                    // frames 301 to 500, on the thread that runs this callback only.
                    allocatedFrom = GC.GetAllocatedBytesForCurrentThread();
                }
                else if (frame == Frames)
                {
                    allocatedTo = GC.GetAllocatedBytesForCurrentThread();
                }
            },
        };
        var window = new GameWindow(options, settings, observer: hooks);
        try
        {
            if (!window.Load(out var error))
            {
                throw new InvalidOperationException(error);
            }

            // Scoped to the try block, so the host is disposed before the finally block unloads
            // the window.
            using var host = new GameHost(options, settings);
            window.Run(host);
        }
        finally
        {
            window.Unload();
        }

        var times = File.ReadAllLines(report).Select(l => double.Parse(l, CultureInfo.InvariantCulture)).ToList();
        // Drops the unused slot 0 and the 100 warm-up frames, leaving frames 101 to 500.
        var steady = splits.Skip(WarmUp + 1).ToArray();
        // Each part gets its own median, so the four need not add up to the median frame.
        var split = $"tick {Median(steady, s => s.Tick)}, submission {Median(steady, s => s.Submission)}, overlay {Median(steady, s => s.Overlay)}, end of frame {Median(steady, s => s.EndOfFrame)} ms (medians)";
        return new GameRun(
            FrameStats.Of(times, WarmUp), recorded, window.MsaaOn, size,
            steady.Max(s => s.DrawCalls), steady.Max(s => s.MeshDraws), split, allocatedTo - allocatedFrom);
    }

    private static string Median(FrameSplit[] splits, Func<FrameSplit, double> part) =>
        FrameStats.Median(splits.Select(part)).ToString("0.00", CultureInfo.InvariantCulture);

    /// <summary>The shipped level with the most squares, numbered as on screen.</summary>
    private static int LargestLevel()
    {
        var levels = Undertow.Game.Content.GameContent.Load().Levels;
        var best = 0;
        for (var i = 1; i < levels.Count; i++)
        {
            if (levels[i].Width * levels[i].Height > levels[best].Width * levels[best].Height)
            {
                best = i;
            }
        }

        return best + 1;
    }

    /// <summary>
    /// Starts the program afresh for each run, because start-up costs such as loading the runtime
    /// are paid once per process. One frame is asked for, and the first line of the report holds
    /// the time to it. The middle of the sorted times is returned, the third of five.
    /// </summary>
    private static double StartUp(string scratch, int level)
    {
        var program = Path.Combine(AppContext.BaseDirectory, "undertow.dll");
        var firsts = new List<double>();
        for (var i = 0; i < StartRuns; i++)
        {
            var report = Path.Combine(scratch, $"start-{i}.txt");
            var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { program, "--level", level.ToString(CultureInfo.InvariantCulture), "--mute", "--uncapped", "--frames", "1", "--frame-report", report, "--data-dir", Path.Combine(scratch, "data") })
            {
                psi.ArgumentList.Add(a);
            }

            using var p = Process.Start(psi)!;
            p.StandardError.ReadToEnd();
            p.WaitForExit();
            // Parsed with the invariant culture, so a machine set to decimal commas reads the same
            // number. A run that wrote no report throws here and ends the benchmark.
            firsts.Add(double.Parse(File.ReadAllLines(report)[0], CultureInfo.InvariantCulture));
        }

        firsts.Sort();
        return firsts[firsts.Count / 2];
    }

    private static string Load()
    {
        try
        {
            // Keeps the first three fields, the load averages over 1, 5 and 15 minutes. On a
            // system without this file the read fails with an IOException and the load is given as
            // unknown.
            return string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3));
        }
        catch (IOException)
        {
            return "unknown";
        }
    }

    private static string RuntimeInformationText() =>
        $"{System.Runtime.InteropServices.RuntimeInformation.OSDescription}, .NET {Environment.Version}";
}

using System.Diagnostics;
using System.Globalization;
using Undertow.Desktop;

namespace Undertow.Bench.Benchmarks;

/// <summary>
/// What answering a card costs a frame: the players' build plays six small levels in a window at
/// its own size, uncapped, every frame's time written down, each level won by one swipe and its
/// win card answered with a real key as soon as it shows (Enter, a swipe, Space, R to play again),
/// which builds the next board in that frame. It prints the median frame, the worst frame within
/// 0.3 s of each answer and their ratio, over three rounds. Target: that worst frame at most twice
/// the median (the median of the rounds). The build is published afresh, or taken from the folder
/// UNDERTOW_NATIVE_DIR names. Needs a display (a virtual one will do) and xdotool, which sends the
/// keys to the window.
/// </summary>
internal static class CardsBenchmark
{
    public const string Name = "cards";

    private const int Rounds = 3;
    private const int Levels = 6;
    private const double Target = 2.0;
    private const double AfterAnswer = 0.3;

    // Won by Right; the exit is at the end of the line, so the climb out and the card follow at once.
    private const string Level = """{ "name": "Card", "grid": [". . . .", "C . . E"] }""";
    private static readonly string[] s_answers = ["Return", "Down", "space", "r", "Left", "Return"];

    public static int Run()
    {
        if (!DisplayCheck.HasDisplay(out var why))
        {
            Console.Error.WriteLine($"{Name}: no display ({why}); run it under a virtual X server.");
            return 1;
        }

        var scratch = Path.Combine(Path.GetTempPath(), "undertow-cards-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(scratch);
        try
        {
            var levels = Path.Combine(scratch, "levels");
            Directory.CreateDirectory(levels);
            for (var i = 1; i <= Levels; i++)
            {
                File.WriteAllText(Path.Combine(levels, $"{i:000}-card.json"), Level);
            }

            var nativeFolder = NativeBuild.Folder(Name, scratch);
            if (nativeFolder is null)
            {
                return 1;
            }

            var program = Path.Combine(nativeFolder, "undertow");
            var ratios = new List<double>();
            for (var round = 1; round <= Rounds; round++)
            {
                var (ratio, text) = Play(scratch, program, levels, round);
                ratios.Add(ratio);
                Console.WriteLine($"round {round} (load {Load()}): {text}");
            }

            var ratioOfRounds = FrameStats.Median(ratios);
            Console.WriteLine($"{Name}: worst frame within {AfterAnswer} s of answering a card / median: {FrameStats.Spread(ratios, "0.00")} (target at most {Target})");
            var met = ratioOfRounds <= Target;
            Console.WriteLine(met ? $"{Name}: target met" : $"{Name}: TARGET MISSED");
            return met ? 0 : 1;
        }
        finally
        {
            Directory.Delete(scratch, recursive: true);
        }
    }

    private static (double ratio, string text) Play(string scratch, string program, string levels, int round)
    {
        var report = Path.Combine(scratch, $"frames-{round}.txt");
        var psi = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { "--levels", levels, "--mute", "--uncapped", "--frame-report", report, "--data-dir", Path.Combine(scratch, $"data-{round}") })
        {
            psi.ArgumentList.Add(a);
        }

        using var p = Process.Start(psi)!;
        var shown = new ManualResetEventSlim();
        var clock = new Stopwatch();
        void Read(string? line)
        {
            if (line?.Contains("First frame on screen", StringComparison.Ordinal) == true && !clock.IsRunning)
            {
                clock.Start();
                shown.Set();
            }
        }

        p.OutputDataReceived += (_, e) => Read(e.Data);
        p.ErrorDataReceived += (_, e) => Read(e.Data);
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        var answers = new List<double>();
        try
        {
            if (!shown.Wait(TimeSpan.FromSeconds(60)))
            {
                throw new InvalidOperationException("the program showed no frame within 60 s");
            }

            var window = Window(p.Id);
            Thread.Sleep(1200);
            for (var i = 0; i < Levels; i++)
            {
                Xdotool("key", "--window", window, "Right");
                // The slide, the climb out (0.65 s) and the wait before the card (0.8 s).
                Thread.Sleep(2000);
                answers.Add(clock.Elapsed.TotalSeconds);
                Xdotool("key", "--window", window, s_answers[i]);
                Thread.Sleep(1200);
            }

            // Quit through the menu, so the frame report is written: the entry above Resume is Quit.
            Xdotool("key", "--window", window, "Escape");
            Thread.Sleep(300);
            Xdotool("key", "--window", window, "Up");
            Thread.Sleep(300);
            Xdotool("key", "--window", window, "Return");
            if (!p.WaitForExit(20_000))
            {
                throw new InvalidOperationException("the program did not quit from its menu within 20 s");
            }
        }
        finally
        {
            if (!p.HasExited)
            {
                p.Kill(entireProcessTree: true);
            }
        }

        // The first line counts from the start to the first frame on screen; the clock started there.
        var times = File.ReadAllLines(report).Skip(1).Select(l => double.Parse(l, CultureInfo.InvariantCulture)).ToList();
        var median = FrameStats.Median(times);
        var worst = 0.0;
        var still = 0.0;
        var at = 0.0;
        foreach (var t in times)
        {
            at += t / 1000.0;
            foreach (var answer in answers)
            {
                // The frame that ends after the key and the few after it.
                if (at >= answer - 0.05 && at <= answer + AfterAnswer)
                {
                    worst = Math.Max(worst, t);
                }

                // As long a stretch, later, on a board at rest: the spread the machine gives a frame.
                if (at >= answer + 0.7 && at <= answer + 0.7 + AfterAnswer + 0.05)
                {
                    still = Math.Max(still, t);
                }
            }
        }

        var ratio = worst / median;
        return (ratio, $"median {median:0.00} ms, worst within {AfterAnswer} s of an answer {worst:0.00} ms, ratio {ratio:0.00}; " +
            $"as long on a board at rest {still:0.00} ms, ratio {still / median:0.00} ({times.Count} frames)");
    }

    /// <summary>The program's window; the search walks every window of the display, and one going away under it fails it, so it is tried again.</summary>
    private static string Window(int pid)
    {
        var clock = Stopwatch.StartNew();
        while (true)
        {
            try
            {
                var found = Xdotool("search", "--onlyvisible", "--pid", pid.ToString(CultureInfo.InvariantCulture)).Split('\n')[0].Trim();
                if (found.Length > 0)
                {
                    return found;
                }
            }
            catch (InvalidOperationException) when (clock.Elapsed < TimeSpan.FromSeconds(30))
            {
            }

            if (clock.Elapsed > TimeSpan.FromSeconds(30))
            {
                throw new InvalidOperationException("the program's window was not found within 30 s");
            }

            Thread.Sleep(200);
        }
    }

    private static string Xdotool(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }

        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0)
        {
            throw new InvalidOperationException($"xdotool {string.Join(' ', args)} failed: {p.StandardError.ReadToEnd()}");
        }

        return output;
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
}

using System.Diagnostics;
using System.Globalization;
using Undertow.Desktop;

namespace Undertow.Bench.Benchmarks;

/// <summary>
/// The first swipes of a cold start: the program, started afresh, plays ten swipes as soon as the
/// game takes each (level 20's shortest win, then the first swipe of the next level, so a win, its
/// card and a new board are on the way) at 1280x720, uncapped, every frame's time written down. It
/// prints each run's median frame, the worst frame after the first (which counts the start-up) and
/// their ratio, with the swipe warm-up and without it (UNDERTOW_SWIPE_WARM_UP=off), the two taking
/// turns over five rounds, and beside them the same frames played with no swipe at all, which is
/// the spread the machine and the driver give a frame of their own. Target: the worst frame of the first ten swipes at most twice the median,
/// with the warm-up (the median of the rounds). Needs a display (a virtual one will do).
/// </summary>
internal static class SwipesBenchmark
{
    public const string Name = "swipes";

    private const int Rounds = 5;
    private const int Level = 20;

    // Level 20's shortest win, then one swipe on level 21.
    private const string Moves = "LULDRULURU";

    // Frames of 1/60 s each, so the swipes fall on the same frames in every run: the tenth is taken
    // near frame 645 and has settled by 720.
    private const int Frames = 720;

    private const double Target = 2.0;

    public static int Run()
    {
        if (!DisplayCheck.HasDisplay(out var why))
        {
            Console.Error.WriteLine($"swipes: no display ({why}); run it under a virtual X server.");
            return 1;
        }

        var scratch = Path.Combine(Path.GetTempPath(), "undertow-swipes-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(scratch);
        try
        {
            var warm = new List<double>();
            var cold = new List<double>();
            var still = new List<double>();
            for (var round = 1; round <= Rounds; round++)
            {
                Console.WriteLine($"round {round} (load {Load()}):");
                foreach (var warmUp in new[] { true, false })
                {
                    var run = Play(scratch, warmUp, Moves);
                    (warmUp ? warm : cold).Add(run.ratio);
                    Console.WriteLine($"  {(warmUp ? "with the warm-up   " : "without the warm-up")}: {run.text}");
                }

                var idle = Play(scratch, warmUp: true, moves: null);
                still.Add(idle.ratio);
                Console.WriteLine($"  no swipe at all    : {idle.text}");
            }

            Console.WriteLine($"load at the end {Load()}");
            Console.WriteLine($"swipes: worst frame / median, with the warm-up: {FrameStats.Spread(warm, "0.00")} (target at most {Target})");
            Console.WriteLine($"swipes: worst frame / median, without it: {FrameStats.Spread(cold, "0.00")}");
            Console.WriteLine($"swipes: worst frame / median of the same frames with no swipe: {FrameStats.Spread(still, "0.00")} (the machine's own spread)");
            var met = FrameStats.Median(warm) <= Target;
            Console.WriteLine(met ? "swipes: target met" : "swipes: TARGET MISSED");
            return met ? 0 : 1;
        }
        finally
        {
            Directory.Delete(scratch, recursive: true);
        }
    }

    private static (double ratio, string text) Play(string scratch, bool warmUp, string? moves)
    {
        var report = Path.Combine(scratch, "frames.txt");
        var program = Path.Combine(AppContext.BaseDirectory, "undertow.dll");
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[]
        {
            program, "--level", Level.ToString(CultureInfo.InvariantCulture), "--mute", "--uncapped",
            "--frames", Frames.ToString(CultureInfo.InvariantCulture), "--frame-report", report, "--data-dir", Path.Combine(scratch, "data"),
        })
        {
            psi.ArgumentList.Add(a);
        }

        if (moves is not null)
        {
            psi.ArgumentList.Add("--moves");
            psi.ArgumentList.Add(moves);
        }

        psi.Environment["UNDERTOW_SWIPE_WARM_UP"] = warmUp ? "on" : "off";
        using (var p = Process.Start(psi)!)
        {
            var output = p.StandardOutput.ReadToEndAsync();
            var errors = p.StandardError.ReadToEnd();
            p.WaitForExit();
            output.Wait();
            if (p.ExitCode != 0 || errors.Contains("not played", StringComparison.OrdinalIgnoreCase))
            {
                throw new InvalidOperationException($"the program ended with {p.ExitCode}: {errors}");
            }
        }

        // The first line counts from the start; the rest are frames, the swipes among the first of them.
        var times = File.ReadAllLines(report).Skip(1).Select(l => double.Parse(l, CultureInfo.InvariantCulture)).ToList();
        var median = FrameStats.Median(times);
        var worst = 0;
        for (var i = 1; i < times.Count; i++)
        {
            if (times[i] > times[worst])
            {
                worst = i;
            }
        }

        var ratio = times[worst] / median;
        return (ratio, $"median {median:0.00} ms, worst {times[worst]:0.00} ms (frame {worst + 2}), ratio {ratio:0.00}");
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

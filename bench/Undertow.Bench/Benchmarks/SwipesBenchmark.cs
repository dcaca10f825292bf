using System.Diagnostics;
using System.Globalization;
using Undertow.Desktop;

namespace Undertow.Bench.Benchmarks;

/// <summary>
/// The first swipes of a cold start: the program, started afresh, plays ten swipes as soon as the
/// game takes each (level 20's shortest win, then the first swipe of the next level, so a win, its
/// card and a new board are on the way) at 1280x720, uncapped, every frame's time written down. It
/// prints each run's median frame, the worst frame after the first (which counts the start-up) and
/// their ratio, for the players' build (native: every method compiled before it ships) and for the
/// JIT build with its swipe warm-up and without it (UNDERTOW_SWIPE_WARM_UP=off), taking turns over
/// five rounds, and beside each build the same frames played with no swipe at all, which is the
/// spread the machine, the driver and (in the JIT build) the runtime's own recompiling give a frame.
/// Target: in the players' build the worst frame of the first ten swipes at most twice the median
/// (the median of the rounds). The players' build is published afresh, or taken from the folder
/// UNDERTOW_NATIVE_DIR names. Needs a display (a virtual one will do).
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
            var nativeFolder = NativeBuild.Folder(Name, scratch);
            if (nativeFolder is null)
            {
                return 1;
            }

            var native = Path.Combine(nativeFolder, "undertow");
            var jit = Path.Combine(AppContext.BaseDirectory, "undertow.dll");
            var runs = new (string label, string program, bool warmUp, string? moves)[]
            {
                ("players' build            ", native, true, Moves),
                ("players' build, no swipe  ", native, true, null),
                ("JIT, with the warm-up     ", jit, true, Moves),
                ("JIT, without the warm-up  ", jit, false, Moves),
                ("JIT, no swipe             ", jit, true, null),
            };
            var ratios = runs.Select(_ => new List<double>()).ToArray();
            for (var round = 1; round <= Rounds; round++)
            {
                Console.WriteLine($"round {round} (load {Load()}):");
                for (var turn = 0; turn < runs.Length; turn++)
                {
                    // Each round starts with another of them, so a busy spell of the machine weighs on all alike.
                    var i = (turn + round - 1) % runs.Length;
                    var run = Play(scratch, runs[i].program, runs[i].warmUp, runs[i].moves);
                    ratios[i].Add(run.ratio);
                    Console.WriteLine($"  {runs[i].label}: {run.text}");
                }
            }

            Console.WriteLine($"load at the end {Load()}");
            for (var i = 0; i < runs.Length; i++)
            {
                var target = i == 0 ? $" (target at most {Target})" : "";
                Console.WriteLine($"swipes: worst frame / median, {runs[i].label.TrimEnd()}: {FrameStats.Spread(ratios[i], "0.00")}{target}");
            }

            var met = FrameStats.Median(ratios[0]) <= Target;
            Console.WriteLine(met ? "swipes: target met" : "swipes: TARGET MISSED");
            return met ? 0 : 1;
        }
        finally
        {
            Directory.Delete(scratch, recursive: true);
        }
    }

    private static (double ratio, string text) Play(string scratch, string program, bool warmUp, string? moves)
    {
        var report = Path.Combine(scratch, "frames.txt");
        var managed = program.EndsWith(".dll", StringComparison.Ordinal);
        var psi = new ProcessStartInfo(managed ? "dotnet" : program) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        if (managed)
        {
            psi.ArgumentList.Add(program);
        }

        // One data folder for every run, as a player's: the window opens as its anti-aliasing came out last time.
        var data = Path.Combine(scratch, "data");
        foreach (var a in new[]
        {
            "--level", Level.ToString(CultureInfo.InvariantCulture), "--mute", "--uncapped",
            "--frames", Frames.ToString(CultureInfo.InvariantCulture), "--frame-report", report, "--data-dir", data,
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

using System.Diagnostics;
using System.Globalization;
using Undertow.Desktop;
using Undertow.Desktop.Rendering;
using Undertow.Desktop.Window;
using Undertow.Platform;

namespace Undertow.Bench.Benchmarks;

/// <summary>
/// The window's frame time at 1280x720, uncapped, on the largest shipped level, against the bare loop of
/// <see cref="RaylibBaseline"/> drawing as many meshes; and the program's start-up to its first frame
/// on screen, measured by the program itself in fresh processes. Needs a display (a virtual one will do).
/// </summary>
internal static class FrameBenchmark
{
    private const int Frames = 500;
    private const int WarmUp = 100;
    private const int Rounds = 4;
    private const int StartRuns = 5;
    private const int SteadyFrames = 200;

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
            Console.WriteLine($"machine: {Environment.ProcessorCount} cores, {RuntimeInformationText()}");
            // Game and bare loop take turns, so a machine busy with something else weighs on both alike.
            var ratios = new List<double>();
            for (var round = 1; round <= Rounds; round++)
            {
                var (game, recorded) = GameFrames(scratch);
                var bare = RaylibBaseline.Run(recorded, Frames, WarmUp);
                var ratio = game.median / bare.median;
                ratios.Add(ratio);
                Console.WriteLine($"round {round}: game frame ({recorded.draws.Count} meshes) {game}");
                Console.WriteLine($"round {round}: bare loop (the same meshes) {bare}; ratio {ratio:0.00}");
            }

            ratios.Sort();
            Console.WriteLine($"ratio of medians, median of {Rounds} rounds: {(ratios[(Rounds - 1) / 2] + ratios[Rounds / 2]) / 2:0.00} (target at most 1.25)");
            var start = StartUp(scratch);
            Console.WriteLine($"start-up to first frame: median {start:0} ms over {StartRuns} runs (target under 1500 ms)");
            return 0;
        }
        finally
        {
            Directory.Delete(scratch, recursive: true);
        }
    }

    private static (FrameStats stats, FrameRecording recorded) GameFrames(string scratch)
    {
        var report = Path.Combine(scratch, "frames.txt");
        var options = new PlayOptions
        {
            DataDirectory = Path.Combine(scratch, "data"),
            Uncapped = true,
            Mute = true,
            Frames = Frames,
            Moves = "RU",
            FrameReportPath = report,
            WindowSize = (1280, 720),
            Level = LargestLevel(),
        };
        var settings = SettingsStore.InMemory();
        var recorded = new FrameRecording();
        long allocatedFrom = 0;
        long allocatedTo = 0;
        var window = new GameWindow(options, settings)
        {
            RecordFrame = (Frames / 2, recorded),
            // Steady play: the scripted moves are long over by then.
            AfterFrame = frame =>
            {
                if (frame == Frames - SteadyFrames)
                {
                    allocatedFrom = GC.GetAllocatedBytesForCurrentThread();
                }
                else if (frame == Frames)
                {
                    allocatedTo = GC.GetAllocatedBytesForCurrentThread();
                }
            },
        };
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

        Console.WriteLine($"allocated in steady play: {allocatedTo - allocatedFrom} bytes over the last {SteadyFrames} frames");
        var times = File.ReadAllLines(report).Select(l => double.Parse(l, CultureInfo.InvariantCulture)).ToList();
        return (FrameStats.Of(times, WarmUp), recorded);
    }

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

    private static double StartUp(string scratch)
    {
        var program = Path.Combine(AppContext.BaseDirectory, "undertow.dll");
        var firsts = new List<double>();
        for (var i = 0; i < StartRuns; i++)
        {
            var report = Path.Combine(scratch, $"start-{i}.txt");
            var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { program, "--level", LargestLevel().ToString(CultureInfo.InvariantCulture), "--mute", "--uncapped", "--frames", "1", "--frame-report", report, "--data-dir", Path.Combine(scratch, "data") })
            {
                psi.ArgumentList.Add(a);
            }

            using var p = Process.Start(psi)!;
            p.StandardError.ReadToEnd();
            p.WaitForExit();
            firsts.Add(double.Parse(File.ReadAllLines(report)[0], CultureInfo.InvariantCulture));
        }

        firsts.Sort();
        return firsts[firsts.Count / 2];
    }

    private static string RuntimeInformationText() =>
        $"{System.Runtime.InteropServices.RuntimeInformation.OSDescription}, .NET {Environment.Version}";
}

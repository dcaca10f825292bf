using System.Globalization;
using System.Numerics;
using Undertow.Desktop;
using Undertow.Desktop.Window;
using Undertow.Platform;

namespace Undertow.Bench.Benchmarks;

/// <summary>
/// What a win's burst costs the frames it starts in: level 20 at 1280x720, uncapped, a burst of
/// confetti and spray set off beside the character every <see cref="BurstEvery"/> frames. For each
/// burst, its first frames' times against the run's median frame, and the tick and submission of
/// its first frame (the effects move on in the tick and are drawn in the submission). Target: the
/// median over the bursts of the worst of a burst's first three frames at most twice the median
/// frame. Needs a display (a virtual one will do).
/// </summary>
internal static class BurstBenchmark
{
    public const string Name = "burst";

    private const int Level = 20;
    private const int BurstEvery = 120;
    private const int FirstBurst = 240;
    private const int Frames = FirstBurst + (BurstEvery * 12);
    private const double Target = 2.0;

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
            var options = new PlayOptions
            {
                DataDirectory = Path.Combine(scratch, "data"),
                Uncapped = true,
                Mute = true,
                Level = Level,
                Frames = Frames,
                FrameReportPath = Path.Combine(scratch, "frames.txt"),
                WindowSize = (1280, 720),
            };
            var ticks = new double[Frames + 1];
            var submissions = new double[Frames + 1];
            var settings = SettingsStore.InMemory();
            var hooks = new FrameHooks();
            var window = new GameWindow(options, settings, observer: hooks);
            try
            {
                if (!window.Load(out var error))
                {
                    throw new InvalidOperationException(error);
                }

                using var host = new GameHost(options, settings);
                hooks.AfterFrame = frame =>
                {
                    ticks[frame] = hooks.LastSplit.Tick;
                    submissions[frame] = hooks.LastSplit.Submission;
                    if (frame >= FirstBurst && (frame - FirstBurst) % BurstEvery == 0)
                    {
                        // Beside the character, where a win's burst goes off.
                        var character = host.World.FindFirst<Undertow.Game.Moves.Subject>();
                        hooks.Renderer.Effects.Burst(character?.Transform.Position ?? Vector3.Zero);
                    }
                };
                window.Run(host);
            }
            finally
            {
                window.Unload();
            }

            // Line k of the report is frame k + 1; the first counts the start-up.
            var times = File.ReadAllLines(options.FrameReportPath).Select(l => double.Parse(l, CultureInfo.InvariantCulture)).ToArray();
            var median = FrameStats.Median(times.Skip(FirstBurst / 2));
            var worsts = new List<double>();
            var firstDraws = new List<double>();
            var drawsBefore = new List<double>();
            Console.WriteLine($"{Name}: level {Level}, 1280x720, uncapped, a burst every {BurstEvery} frames; median frame {median:0.00} ms (load {Load()})");
            for (var set = FirstBurst; set + 3 < Frames; set += BurstEvery)
            {
                // Set off after frame `set`, so frame set + 1 is its first: report line `set`.
                var first = times.Skip(set).Take(3).ToArray();
                worsts.Add(first.Max() / median);
                firstDraws.Add(ticks[set + 1] + submissions[set + 1]);
                drawsBefore.Add(ticks[set] + submissions[set]);
                Console.WriteLine($"  burst after frame {set}: first frames {string.Join(", ", first.Select(t => (t / median).ToString("0.00", CultureInfo.InvariantCulture)))} x median; its first frame's tick {ticks[set + 1]:0.00} ms, submission {submissions[set + 1]:0.00} ms (before it {submissions[set]:0.00} ms)");
            }

            var result = FrameStats.Median(worsts);
            Console.WriteLine($"{Name}: tick + submission of a burst's first frame, median over the bursts: {FrameStats.Median(firstDraws):0.00} ms, of the frame before it {FrameStats.Median(drawsBefore):0.00} ms");
            Console.WriteLine($"{Name}: worst of a burst's first three frames, median over {worsts.Count} bursts: {result:0.00} x the median frame (range {worsts.Min():0.00}-{worsts.Max():0.00}; target at most {Target})");
            var met = result <= Target;
            Console.WriteLine(met ? $"{Name}: target met" : $"{Name}: TARGET MISSED");
            return met ? 0 : 1;
        }
        finally
        {
            Directory.Delete(scratch, recursive: true);
        }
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

using System.Globalization;
using Undertow.Desktop;
using Undertow.Desktop.Window;
using Undertow.Game.Menu;
using Undertow.Platform;

namespace Undertow.Bench.Benchmarks;

/// <summary>
/// What the player's screen costs a frame, at 1280x720, uncapped: the largest shipped level with the
/// HUD drawn and without it, the level select of a set of 100 levels, and the pause menu, taking
/// turns over several rounds so a busy machine weighs on each alike. Also the bytes allocated over
/// the last frames of each run (play is steady by then; a menu keeps the game still). Needs a display.
/// </summary>
internal static class HudBenchmark
{
    public const string Name = "hud";

    private const int Frames = 500;
    private const int WarmUp = 100;
    private const int Rounds = 4;
    private const int SteadyFrames = 200;
    private const int TileCount = 100;

    public static int Run()
    {
        if (!DisplayCheck.HasDisplay(out var why))
        {
            Console.Error.WriteLine($"{Name}: no display ({why}); run it under a virtual X server.");
            return 1;
        }

        var scratch = Path.Combine(Path.GetTempPath(), "undertow-bench-" + Guid.NewGuid().ToString("N"));
        var hundred = Path.Combine(scratch, "hundred");
        Directory.CreateDirectory(hundred);
        try
        {
            var first = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "levels", "001-first-swim.json"));
            for (var i = 1; i <= TileCount; i++)
            {
                File.WriteAllText(Path.Combine(hundred, $"{i:000}-level.json"), first);
            }

            var largest = LargestLevel();
            var runs = new (string name, Func<PlayOptions, PlayOptions> with, bool hud)[]
            {
                ("play, HUD drawn", o => o with { Level = largest, Moves = "RU" }, true),
                ("play, no HUD", o => o with { Level = largest, Moves = "RU" }, false),
                ($"level select, {TileCount} tiles", o => o with { LevelsDirectory = hundred, Screen = MenuPage.Levels }, true),
                ("pause menu", o => o with { Level = largest, Screen = MenuPage.Pause }, true),
            };
            var medians = runs.Select(_ => new List<double>()).ToArray();
            var allocated = new long[runs.Length];
            for (var round = 1; round <= Rounds; round++)
            {
                for (var k = 0; k < runs.Length; k++)
                {
                    var (stats, bytes) = Measure(scratch, runs[k].with, runs[k].hud);
                    medians[k].Add(stats.median);
                    allocated[k] = Math.Max(allocated[k], bytes);
                    Console.WriteLine($"round {round}: {runs[k].name}: {stats}; {bytes} bytes over the last {SteadyFrames} frames");
                }
            }

            var status = 0;
            double Median(List<double> m) => m.Order().ElementAt(m.Count / 2);
            var withHud = Median(medians[0]);
            var without = Median(medians[1]);
            var levels = Median(medians[2]);
            var extra = (withHud / without) - 1;
            Console.WriteLine($"play: median frame {withHud:0.000} ms with the HUD, {without:0.000} ms without (medians of {Rounds} rounds; ranges {Range(medians[0])} and {Range(medians[1])}): {extra:+0.0%;-0.0%} (target at most +5%)");
            Console.WriteLine($"level select of {TileCount}: median frame {levels:0.000} ms ({Range(medians[2])}), {levels / withHud:0.00} of play's (target at most 1.05)");
            Console.WriteLine($"pause menu: median frame {Median(medians[3]):0.000} ms ({Range(medians[3])})");
            Console.WriteLine($"allocated in the last {SteadyFrames} frames, most of any round: play {allocated[0]} B, level select {allocated[2]} B, pause menu {allocated[3]} B (target 0)");
            if (extra > 0.05 || levels > withHud * 1.05 || allocated[0] > 0 || allocated[2] > 0 || allocated[3] > 0)
            {
                status = 1;
            }

            return status;
        }
        finally
        {
            Directory.Delete(scratch, recursive: true);
        }
    }

    private static string Range(List<double> medians) => $"{medians.Min():0.000}-{medians.Max():0.000} ms";

    private static (FrameStats stats, long bytes) Measure(string scratch, Func<PlayOptions, PlayOptions> with, bool hud)
    {
        var report = Path.Combine(scratch, "frames.txt");
        var options = with(new PlayOptions
        {
            DataDirectory = Path.Combine(scratch, "data"),
            Uncapped = true,
            Mute = true,
            Frames = Frames,
            FrameReportPath = report,
            WindowSize = (1280, 720),
        });
        var settings = SettingsStore.InMemory();
        long from = 0;
        long to = 0;
        var window = new GameWindow(options, settings)
        {
            DrawScreen = hud,
            AfterFrame = frame =>
            {
                if (frame == Frames - SteadyFrames)
                {
                    from = GC.GetAllocatedBytesForCurrentThread();
                }
                else if (frame == Frames)
                {
                    to = GC.GetAllocatedBytesForCurrentThread();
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

        var times = File.ReadAllLines(report).Select(l => double.Parse(l, CultureInfo.InvariantCulture)).ToList();
        return (FrameStats.Of(times, WarmUp), to - from);
    }

    /// <summary>The shipped level with the most squares, numbered as on screen.</summary>
    private static int LargestLevel()
    {
        var levels = Game.Content.GameContent.Load().Levels;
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
}

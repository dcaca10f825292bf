using System.Globalization;
using Undertow.Desktop;
using Undertow.Desktop.Window;
using Undertow.Game.Menu;
using Undertow.Platform;

namespace Undertow.Bench.Benchmarks;

/// <summary>
/// What the player's screen costs a frame, at 1280x720, uncapped, on the largest shipped level. The
/// frames compared come from the same run, taking turns frame by frame, so whatever else the
/// machine is doing weighs on both alike: play with the HUD drawn and without it; the level select
/// of a set of 100 levels (each a copy of the largest, so the same board lies under it) and play;
/// play with the board's effects drawn and without them, a win's burst of confetti and spray set off
/// every second, so the particle pool stays busy (harder than play, where a burst is rare).
/// Then steady runs of play (with the bursts), the level select and the pause menu, counting the
/// bytes allocated over their last frames. Needs a display (a virtual one will do).
/// </summary>
internal static class HudBenchmark
{
    public const string Name = "hud";

    private const int Frames = 600;
    private const int WarmUp = 200;
    private const int Rounds = 3;
    private const int SteadyFrames = 200;
    private const int TileCount = 100;

    // Frames between bursts: uncapped, a burst lives over several hundred frames, so several overlap.
    private const int BurstEvery = 60;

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
            var largest = LargestLevel();
            // A copy may not claim the original's former names: a hundred files naming one former level is a set that does not load.
            var level = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(largest.FilePath), documentOptions: new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip })!.AsObject();
            level.Remove("formerly");
            var text = level.ToJsonString();
            for (var i = 1; i <= TileCount; i++)
            {
                File.WriteAllText(Path.Combine(hundred, $"{i:000}-level.json"), text);
            }

            var play = Options(scratch) with { Level = largest.Number, Moves = "RU" };
            var set = Options(scratch) with { LevelsDirectory = hundred, Moves = "RU" };
            var hudRatios = new List<double>();
            var selectRatios = new List<double>();
            var effectRatios = new List<double>();
            var togetherRatios = new List<double>();
            var burstingRatios = new List<double>();
            var burstAt = new System.Numerics.Vector3((largest.Width - 1) * 0.5f, 0f, (largest.Height - 1) * 0.5f);
            for (var round = 1; round <= Rounds; round++)
            {
                // Odd frames draw the screen, even ones do not (each frame's state is set after the one before).
                var (on, off, _) = Measure(play, (hooks, host, frame) => hooks.DrawScreen = frame % 2 == 0);
                hudRatios.Add(on.Middle / off.Middle);
                Console.WriteLine($"round {round}: play with the HUD {on}; without {off}; {on.Middle / off.Middle - 1:+0.0%;-0.0%;0.0%}");

                // Odd frames show the level select, even ones play.
                var (levels, board, _) = Measure(set, (hooks, host, frame) => host.Screen.Open(frame % 2 == 0 ? MenuPage.Levels : MenuPage.None));
                selectRatios.Add(levels.Middle / board.Middle);
                Console.WriteLine($"round {round}: level select of {TileCount} {levels}; play {board}; {levels.Middle / board.Middle - 1:+0.0%;-0.0%;0.0%}");

                // Odd frames draw the effects, even ones do not; a burst every second either way.
                var (lively, plain, _) = Measure(play, (hooks, host, frame) => Bursts(hooks, frame, burstAt, frame % 2 == 0));
                effectRatios.Add(lively.Middle / plain.Middle);
                Console.WriteLine($"round {round}: play with the effects {lively}; without {plain}; {lively.Middle / plain.Middle - 1:+0.0%;-0.0%;0.0%}");

                // The player's screen and the effects together against neither, in steady play as the
                // frame benchmark plays it (no win going off), and with a burst every second as well.
                var (all, bare, _) = Measure(play, (hooks, host, frame) =>
                {
                    hooks.DrawScreen = frame % 2 == 0;
                    hooks.DrawEffects = frame % 2 == 0;
                });
                togetherRatios.Add(all.Middle / bare.Middle);
                Console.WriteLine($"round {round}: play with the HUD and the effects {all}; with neither {bare}; {all.Middle / bare.Middle - 1:+0.0%;-0.0%;0.0%}");
                var (allBursting, bareBursting, _) = Measure(play, (hooks, host, frame) =>
                {
                    hooks.DrawScreen = frame % 2 == 0;
                    Bursts(hooks, frame, burstAt, frame % 2 == 0);
                });
                burstingRatios.Add(allBursting.Middle / bareBursting.Middle);
                Console.WriteLine($"round {round}: the same, bursting every {BurstEvery} frames {allBursting}; with neither {bareBursting}; {allBursting.Middle / bareBursting.Middle - 1:+0.0%;-0.0%;0.0%}");
            }

            var (_, _, playBytes) = Measure(play, (hooks, host, frame) => Bursts(hooks, frame, burstAt, true));
            var (_, _, levelsBytes) = Measure(set with { Screen = MenuPage.Levels }, null);
            var (_, _, menuBytes) = Measure(play with { Screen = MenuPage.Pause }, null);
            var hud = Median(hudRatios) - 1;
            var select = Median(selectRatios) - 1;
            var effects = Median(effectRatios) - 1;
            var together = Median(togetherRatios) - 1;
            Console.WriteLine($"the HUD adds {hud:+0.0%;-0.0%;0.0%} to play's median frame (median of {Rounds} rounds, {Range(hudRatios)}; target at most +5%)");
            Console.WriteLine($"the level select of {TileCount} tiles: {select:+0.0%;-0.0%;0.0%} on play's median frame ({Range(selectRatios)}; target at most +5%)");
            Console.WriteLine($"the effects, bursting every {BurstEvery} frames, add {effects:+0.0%;-0.0%;0.0%} to play's median frame ({Range(effectRatios)}; target at most +5%)");
            Console.WriteLine($"the HUD and the effects together add {together:+0.0%;-0.0%;0.0%} to steady play's median frame ({Range(togetherRatios)}; target at most +5%)");
            Console.WriteLine($"  and {Median(burstingRatios) - 1:+0.0%;-0.0%;0.0%} with a win's burst every {BurstEvery} frames ({Range(burstingRatios)}; shown, not held to a target: a burst goes off once a level)");
            Console.WriteLine($"allocated over the last {SteadyFrames} frames: play with bursts {playBytes} B, level select {levelsBytes} B, pause menu {menuBytes} B (target 0)");
            return hud <= 0.05 && select <= 0.05 && effects <= 0.05 && together <= 0.05 && playBytes == 0 && levelsBytes == 0 && menuBytes == 0 ? 0 : 1;
        }
        finally
        {
            Directory.Delete(scratch, recursive: true);
        }
    }

    /// <summary>Sets whether the next frame draws the effects, and sets off a burst every <see cref="BurstEvery"/> frames.</summary>
    private static void Bursts(FrameHooks hooks, int frame, System.Numerics.Vector3 at, bool draw)
    {
        hooks.DrawEffects = draw;
        if (frame % BurstEvery == 0)
        {
            hooks.Renderer.Effects.Burst(at);
        }
    }

    private static PlayOptions Options(string scratch) => new()
    {
        DataDirectory = Path.Combine(scratch, "data"),
        Uncapped = true,
        Mute = true,
        Frames = Frames,
        FrameReportPath = Path.Combine(scratch, "frames.txt"),
        WindowSize = (1280, 720),
    };

    private static double Median(List<double> values) => values.Order().ElementAt(values.Count / 2);

    private static string Range(List<double> ratios) => $"{ratios.Min() - 1:+0.0%;-0.0%;0.0%} to {ratios.Max() - 1:+0.0%;-0.0%;0.0%}";

    /// <summary>
    /// One run; <paramref name="turn"/>, when given, sets the next frame's state after each frame.
    /// Returns the odd frames' and the even frames' times past the warm-up, and the bytes allocated
    /// over the last frames.
    /// </summary>
    private static (FrameStats odd, FrameStats even, long bytes) Measure(PlayOptions options, Action<FrameHooks, GameHost, int>? turn)
    {
        var settings = SettingsStore.InMemory();
        long from = 0;
        long to = 0;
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
                turn?.Invoke(hooks, host, frame);
                if (frame == Frames - SteadyFrames)
                {
                    from = GC.GetAllocatedBytesForCurrentThread();
                }
                else if (frame == Frames)
                {
                    to = GC.GetAllocatedBytesForCurrentThread();
                }
            };
            window.Run(host);
        }
        finally
        {
            window.Unload();
        }

        // Line k of the report is frame k + 1.
        var times = File.ReadAllLines(options.FrameReportPath!).Select(l => double.Parse(l, CultureInfo.InvariantCulture)).ToList();
        var odd = times.Where((_, k) => k % 2 == 0).ToList();
        var even = times.Where((_, k) => k % 2 == 1).ToList();
        return (FrameStats.Of(odd, WarmUp / 2), FrameStats.Of(even, WarmUp / 2), to - from);
    }

    /// <summary>The shipped level with the most squares, its number as on screen, its file and size.</summary>
    private static (int Number, string FilePath, int Width, int Height) LargestLevel()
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

        return (best + 1, levels[best].FilePath, levels[best].Width, levels[best].Height);
    }
}

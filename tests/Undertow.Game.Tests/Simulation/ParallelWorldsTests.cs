/*
 * Checks that games do not leak state into each other through the world they run in. The first
 * test plays a set of seeded games one after another, then replays the same games on parallel
 * threads and compares the two transcripts line by line. Both passes go through one helper, which
 * starts a fresh simulator per call and returns its steps and log as text. The second test nests a
 * game inside an outer world and checks what disposal restores.
 */
using Undertow.Game.Flow;
using Undertow.Game.Input;
using Undertow.Game.Moves;
using Undertow.Game.Session;
using Undertow.Game.Simulation;
using Undertow.Platform;

namespace Undertow.Game.Tests.Simulation;

/// <summary>Games in worlds of their own, on threads of their own, play exactly as they do alone.</summary>
public sealed class ParallelWorldsTests
{
    /// <summary>
    /// Sets the plays, the threads and the barrier's participants alike; start levels run from 3 to
    /// 3 + 7 * 4 = 31.
    /// </summary>
    private const int Worlds = 8;

    [Fact]
    public void Eight_games_on_eight_threads_play_every_step_as_they_do_one_at_a_time()
    {
        var plays = Enumerable.Range(0, Worlds).Select(i => (level: 3 + (i * 4), moves: Moves(seed: i, count: 14))).ToArray();
        var alone = plays.Select(p => Play(p.level, p.moves)).ToArray();

        var together = new string[Worlds][];
        using var start = new Barrier(Worlds);
        var threads = Enumerable.Range(0, Worlds).Select(i => new Thread(() =>
        {
            // Holds each thread until all have arrived, so the games overlap; with fewer threads
            // than participants this would wait forever.
            start.SignalAndWait();
            // Each thread writes only its own slot, and the slots are read after the joins, so no
            // lock is needed.
            together[i] = Play(plays[i].level, plays[i].moves);
        })).ToArray();
        foreach (var t in threads)
        {
            t.Start();
        }

        foreach (var t in threads)
        {
            t.Join();
        }

        for (var i = 0; i < Worlds; i++)
        {
            Assert.Equal(alone[i], together[i]);
        }
    }

    [Fact]
    public void A_disposed_world_leaves_no_single_instance_or_listener_behind_and_gives_back_the_world_before_it()
    {
        using var outer = new World();
        using (var game = Simulator.Start(new GameSessionOptions { StartLevel = 2, StartupSteps = false }))
        {
            Assert.NotNull(CellsManager.instance);
            Assert.Same(game.Session.World, World.Current);
        }

        Assert.Same(outer, World.Current);
        Assert.Null(CellsManager.instance);
        Assert.Null(GameController.instance);
        Assert.Null(InputController.instance);
    }

    /// <summary>Every step of one play, and every line it logged, as text.</summary>
    private static string[] Play(int level, InputController.MoveDirection[] moves)
    {
        var lines = new List<string>();
        using var log = new LogCapture();
        using (var game = Simulator.Start(new GameSessionOptions { StartLevel = level, StartupSteps = false }))
        {
            foreach (var move in moves)
            {
                if (game.Outcome != LevelOutcome.None)
                {
                    break;
                }

                var step = game.Play(move);
                lines.Add($"{step.Move} {step.Outcome} {string.Join(' ', step.Dolls)}");
            }
        }

        // Read after the game is disposed, so anything captured during its teardown is compared
        // too.
        lines.AddRange(log.Entries.Select(e => $"{e.Level}: {e.Message}"));
        return [.. lines];
    }

    private static InputController.MoveDirection[] Moves(int seed, int count)
    {
        // A fixed seed repeats the same swipes; Next(4) yields 0 to 3, cast straight to a
        // direction.
        var random = new System.Random(seed);
        return Enumerable.Range(0, count).Select(_ => (InputController.MoveDirection)random.Next(4)).ToArray();
    }
}

/*
 * Holds ReplaySolver and restored games to what Simulator does when it plays straight through.
 * Random swipes from fixed seeds are played by the simulator, which captures the board after each
 * one. The solver then replays single swipes from those boards out of order, and a fresh game
 * given a captured state must finish the same moves with the same report. Levels come from the
 * shipped content or from the odd boards written to a folder.
 */
using Undertow.Game.Content;
using Undertow.Game.Input;
using Undertow.Game.Session;
using Undertow.Game.Simulation;
using Undertow.Game.Solver;
using Undertow.Game.Tests.Support;

namespace Undertow.Game.Tests.Solver;

public sealed class ReplaySolverTests
{
    public static TheoryData<string> OddBoards => new(Boards.Odd);

    [Fact]
    public void The_replay_solver_plays_every_swipe_as_simulate_does_on_the_shipped_levels()
    {
        var count = GameContent.Load().Levels.Count;
        // The level number is the seed, so a failure on one level repeats whatever order the
        // parallel loop takes.
        Parallel.For(0, count, level => AgreeOnRandomSwipes(new GameSessionOptions { StartLevel = level }, seed: level));
    }

    [Theory]
    [MemberData(nameof(OddBoards))]
    public void The_replay_solver_plays_every_swipe_as_simulate_does_where_arrivals_and_merges_act(string grid)
    {
        using var levels = new LevelFolder(grid);
        AgreeOnRandomSwipes(new GameSessionOptions { LevelsFolder = levels.Path, StartLevel = 0 }, seed: grid.Length);
    }

    [Theory]
    [MemberData(nameof(OddBoards))]
    public void A_restored_board_plays_as_the_original_from_that_state(string grid)
    {
        using var levels = new LevelFolder(grid);
        var options = new GameSessionOptions { LevelsFolder = levels.Path, StartLevel = 0 };
        var random = new Random(grid.Length);
        for (var round = 0; round < 6; round++)
        {
            // One to three swipes, since the upper bound of Next is exclusive. Both strings are
            // drawn before anything is played, so a skipped round does not shift the random
            // sequence of later ones.
            var prefix = RandomMoves(random, random.Next(1, 4));
            var suffix = RandomMoves(random, 5);

            // The original: the prefix, a capture, then the rest as simulate plays it.
            BoardState state;
            List<DollState> atCapture;
            string original;
            using (var simulation = Simulator.Start(options))
            {
                // A prefix that ends the level leaves nothing to play on from, so the round is
                // dropped without checking anything.
                if (!PlayWhileInPlay(simulation, prefix))
                {
                    continue;
                }

                state = simulation.Capture();
                atCapture = simulation.Snapshot();
                original = Report(simulation, suffix);
            }

            // A fresh game given that state.
            using (var simulation = Simulator.Start(options))
            {
                simulation.Restore(state);
                // Dolls and state are compared before the suffix is played, because Report moves
                // the board on.
                Assert.Equal(atCapture, simulation.Snapshot());
                Assert.Equal(state, simulation.Capture());
                Assert.Equal(original, Report(simulation, suffix));
            }
        }
    }

    /// <summary>
    /// Random swipes played by simulate; then the replay solver plays each of them from the board simulate
    /// had before it, in shuffled order, so that it jumps between boards with different cells out
    /// of the grid. Both must agree on every swipe.
    /// </summary>
    private static void AgreeOnRandomSwipes(GameSessionOptions options, int seed)
    {
        var random = new Random(seed);
        var swipes = new List<(string Moves, int Step, BoardState? Before, (LevelOutcome Outcome, BoardState State) After)>();
        for (var round = 0; round < 8; round++)
        {
            var moves = RandomMoves(random, 8);
            var steps = Simulate(options, moves);
            for (var i = 0; i < steps.Count; i++)
            {
                // Before is the board left by the previous swipe: for step 2 of "RUL" it is the
                // state after U. The first step has none, as Simulate returns only boards after
                // swipes, so null stands for the starting board.
                swipes.Add((moves, i, i == 0 ? null : steps[i - 1].State, steps[i]));
            }
        }

        // The span is over the list's own storage, so this shuffles the list in place; the list
        // must not grow while the span is in use.
        random.Shuffle(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(swipes));
        using var solver = ReplaySolver.Start(options);
        foreach (var (moves, step, before, after) in swipes)
        {
            Assert.True(MoveLetters.TryParse(moves[step], out var direction));
            // The solver's own starting board fills in for null, which also checks that it matches
            // the one simulate began from.
            var from = before ?? solver.Initial;
            var played = solver.Play(from, direction);
            // Names the swipes up to and including this one, and the level counted from one, so a
            // failure can be replayed by hand.
            var context = $"{moves[..(step + 1)]} on level {(options.StartLevel ?? 0) + 1}";
            Assert.True(after.Outcome == played.Outcome, $"{context}: simulate {after.Outcome}, solver {played.Outcome}");
            // Once a swipe ends the level only the outcome has to match; the boards are compared
            // only while play goes on.
            if (played.Outcome == LevelOutcome.None)
            {
                Assert.True(after.State.Equals(played.State), $"{context}: the solver's board differs from simulate's");
                // Moved must be true exactly when the swipe changed the board, so a swipe against
                // a wall has to report false.
                Assert.Equal(played.Moved, !played.State.Equals(from));
            }
        }
    }

    /// <summary>
    /// Returns one entry per swipe played, stopping after the one that ends the level, so the list
    /// can be shorter than the moves and only its last entry can have an outcome other than None.
    /// BoardSolverTests relies on this to check that a win comes on the last swipe.
    /// </summary>
    internal static List<(LevelOutcome Outcome, BoardState State)> Simulate(GameSessionOptions options, string moves)
    {
        var steps = new List<(LevelOutcome, BoardState)>();
        using var simulation = Simulator.Start(options);
        foreach (var letter in moves)
        {
            Assert.True(MoveLetters.TryParse(letter, out var direction));
            var step = simulation.Play(direction);
            steps.Add((step.Outcome, simulation.Capture()));
            if (step.Outcome != LevelOutcome.None)
            {
                break;
            }
        }

        return steps;
    }

    /// <summary>
    /// False as soon as a swipe ends the level, won or lost, with the remaining letters left
    /// unplayed.
    /// </summary>
    private static bool PlayWhileInPlay(Simulator simulation, string moves)
    {
        foreach (var letter in moves)
        {
            Assert.True(MoveLetters.TryParse(letter, out var direction));
            if (simulation.Play(direction).Outcome != LevelOutcome.None)
            {
                return false;
            }
        }

        return true;
    }

    private static string Report(Simulator simulation, string moves)
    {
        var steps = new List<SimulationStep>();
        foreach (var letter in moves)
        {
            Assert.True(MoveLetters.TryParse(letter, out var direction));
            steps.Add(simulation.Play(direction));
            if (simulation.Outcome != LevelOutcome.None)
            {
                break;
            }
        }

        // Both sides of the comparison pass the same leading 1, so the texts can differ only
        // through the outcome and the steps.
        return SimulationReport.Json(1, simulation.Outcome, steps);
    }

    /// <summary>
    /// Letters are made from directions 0 to 3 and parsed back by the callers' helpers, so every
    /// letter must survive MoveLetters both ways.
    /// </summary>
    private static string RandomMoves(Random random, int count)
    {
        var letters = new char[count];
        for (var i = 0; i < count; i++)
        {
            letters[i] = MoveLetters.Letter((InputController.MoveDirection)random.Next(4));
        }

        return new string(letters);
    }
}

using Undertow.Game.Content;
using Undertow.Game.Input;
using Undertow.Game.Session;
using Undertow.Game.Simulation;
using Undertow.Game.Solver;
using Undertow.Game.Tests.Support;

namespace Undertow.Game.Tests.Solver;

public sealed class SolverTests
{
    // Boards built around the rules that act after a swipe is booked: a net catching a shark, a
    // merge called off by it, sharks stacked in one cell, a netted character with a shark over it,
    // a shark that reaches the exit first; dolls that start on a net or the exit; and a large
    // board with seven sharks and four nets.
    public static TheoryData<string> OddBoards => new()
    {
        ". . E / S . F / C . .",
        "F S C / . . . / E . .",
        ". . E / S S . / . . C",
        "E . . / S FC . / . . S",
        "C / S / F / . / E",
        "E . S . / . # . . / F . . C / . S . .",
        "FS . EC / . S . / . . F",
        "C # . . F . S . / . . S . . . . . / # . . # # . S . / . . . S . S # # / F # . . . S . F / . . F S . # # # / . . . # . . . . / E # . . . # . .",
    };

    [Theory]
    // Every move but one ends in a bite; that one needs the shark caught in the net first.
    [InlineData("E . / S F / C .", SolveStatus.Won, "RUL")]
    // Sideways the shark meets the character, and up or down nothing moves: it can only be lost.
    [InlineData("C S E", SolveStatus.NoWin, "")]
    // The exit walled off by placeholders.
    [InlineData("E # . / # . . / . . C", SolveStatus.NoWin, "")]
    [InlineData(". E . / . . . / . C .", SolveStatus.Won, "U")]
    [InlineData(". . E / . . . / C . .", SolveStatus.Won, "UR")]
    public void Small_boards_are_solved_as_worked_out_by_hand(string grid, SolveStatus status, string moves)
    {
        using var levels = new LevelFolder(grid);
        using var solver = BoardSolver.Start(new GameSessionOptions { LevelsFolder = levels.Path, StartLevel = 0 });

        var result = solver.Solve();

        Assert.Equal(status, result.Status);
        Assert.Equal(moves, result.Letters);
        Assert.True(result.StatesExplored >= 1);
    }

    [Fact]
    public void A_search_cut_short_by_its_bound_says_so_rather_than_that_there_is_no_win()
    {
        using var levels = new LevelFolder("E . / S F / C .");
        using var solver = BoardSolver.Start(new GameSessionOptions { LevelsFolder = levels.Path, StartLevel = 0 });

        Assert.Equal(SolveStatus.OverBound, solver.Solve(new SolverLimits(MaxDepth: 2)).Status);
        Assert.Equal(SolveStatus.OverBound, solver.Solve(new SolverLimits(MaxStates: 1)).Status);
        Assert.Equal("RUL", solver.Solve().Letters);
    }

    [Fact]
    public void Every_shipped_level_is_won_by_its_solution_when_simulated_and_not_before_its_last_swipe()
    {
        var content = GameContent.Load();
        for (var level = 0; level < content.Levels.Count; level++)
        {
            SolveResult result;
            using (var solver = BoardSolver.Start(new GameSessionOptions { StartLevel = level }))
            {
                result = solver.Solve();
            }

            Assert.Equal(SolveStatus.Won, result.Status);
            var outcomes = Simulate(new GameSessionOptions { StartLevel = level }, result.Letters);
            Assert.Equal(result.Moves.Count, outcomes.Count);
            Assert.All(outcomes.Take(outcomes.Count - 1), o => Assert.Equal(LevelOutcome.None, o.Outcome));
            Assert.Equal(LevelOutcome.Won, outcomes[^1].Outcome);
        }
    }

    [Fact]
    public void The_solver_plays_every_swipe_as_simulate_does_on_the_shipped_levels()
    {
        var count = GameContent.Load().Levels.Count;
        for (var level = 0; level < count; level++)
        {
            AgreeOnRandomSwipes(new GameSessionOptions { StartLevel = level }, seed: level);
        }
    }

    [Theory]
    [MemberData(nameof(OddBoards))]
    public void The_solver_plays_every_swipe_as_simulate_does_where_arrivals_and_merges_act(string grid)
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
            var prefix = RandomMoves(random, random.Next(1, 4));
            var suffix = RandomMoves(random, 5);

            // The original: the prefix, a capture, then the rest as simulate plays it.
            BoardState state;
            List<DollState> atCapture;
            string original;
            using (var simulation = Simulator.Start(options))
            {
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
                Assert.Equal(atCapture, simulation.Snapshot());
                Assert.Equal(state, simulation.Capture());
                Assert.Equal(original, Report(simulation, suffix));
            }
        }
    }

    /// <summary>
    /// Random swipes played by simulate; then the solver plays each of them from the board simulate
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
                swipes.Add((moves, i, i == 0 ? null : steps[i - 1].State, steps[i]));
            }
        }

        random.Shuffle(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(swipes));
        using var solver = BoardSolver.Start(options);
        foreach (var (moves, step, before, after) in swipes)
        {
            Assert.True(MoveLetters.TryParse(moves[step], out var direction));
            var from = before ?? solver.Initial;
            var played = solver.Play(from, direction);
            var context = $"{moves[..(step + 1)]} on level {(options.StartLevel ?? 0) + 1}";
            Assert.True(after.Outcome == played.Outcome, $"{context}: simulate {after.Outcome}, solver {played.Outcome}");
            if (played.Outcome == LevelOutcome.None)
            {
                Assert.True(after.State.Equals(played.State), $"{context}: the solver's board differs from simulate's");
                Assert.Equal(played.Moved, !played.State.Equals(from));
            }
        }
    }

    private static List<(LevelOutcome Outcome, BoardState State)> Simulate(GameSessionOptions options, string moves)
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

        return SimulationReport.Json(1, simulation.Outcome, steps);
    }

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

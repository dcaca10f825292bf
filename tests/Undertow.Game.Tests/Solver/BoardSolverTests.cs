using Undertow.Game.Content;
using Undertow.Game.Input;
using Undertow.Game.Session;
using Undertow.Game.Simulation;
using Undertow.Game.Solver;
using Undertow.Game.Tests.Support;

namespace Undertow.Game.Tests.Solver;

public sealed class BoardSolverTests
{
    [Theory]
    // Every move but one ends in a bite; that one needs the shark caught in the net first, and
    // then the character goes up and left or back left and up.
    [InlineData("E . / S F / C .", SolveStatus.Won, "RUL", 2)]
    // Sideways the shark meets the character, and up or down nothing moves: it can only be lost.
    [InlineData("C S E", SolveStatus.NoWin, "", 0)]
    // The exit walled off by placeholders.
    [InlineData("E # . / # . . / . . C", SolveStatus.NoWin, "", 0)]
    [InlineData(". E . / . . . / . C .", SolveStatus.Won, "U", 1)]
    // Up then right, or right then up.
    [InlineData(". . E / . . . / C . .", SolveStatus.Won, "UR", 2)]
    public void Small_boards_are_solved_as_worked_out_by_hand_by_both_solvers(string grid, SolveStatus status, string moves, int wins)
    {
        using var levels = new LevelFolder(grid);
        var model = BoardSolver.For(GameContent.Load(levels.Path).Levels[0]).Solve();
        using var replay = ReplaySolver.Start(new GameSessionOptions { LevelsFolder = levels.Path, StartLevel = 0 });
        var played = replay.Solve();

        foreach (var result in new[] { model, played })
        {
            Assert.Equal(status, result.Status);
            Assert.Equal(moves, result.Letters);
            Assert.True(result.StatesExplored >= 1);
        }

        Assert.Equal(wins, model.ShortestWins);
    }

    [Fact]
    public void A_search_cut_short_by_its_bound_says_so_rather_than_that_there_is_no_win()
    {
        using var levels = new LevelFolder("E . / S F / C .");
        var model = BoardSolver.For(GameContent.Load(levels.Path).Levels[0]);
        using var replay = ReplaySolver.Start(new GameSessionOptions { LevelsFolder = levels.Path, StartLevel = 0 });

        foreach (var solve in new Func<SolverLimits?, SolveResult>[] { l => model.Solve(l), l => replay.Solve(l) })
        {
            Assert.Equal(SolveStatus.OverBound, solve(new SolverLimits(MaxDepth: 2)).Status);
            Assert.Equal(SolveStatus.OverBound, solve(new SolverLimits(MaxStates: 1)).Status);
            Assert.Equal("RUL", solve(null).Letters);
        }
    }

    // The game wins the model's answer on every shipped level, on its last swipe and not before;
    // where the search is small enough for the engine's replay to repeat it quickly, the replay
    // finds the same win among as many boards. The levels are checked side by side, each game in a
    // world of its own.
    [Fact]
    public void On_every_shipped_level_the_game_wins_the_model_s_answer_and_the_replay_agrees_where_it_is_quick()
    {
        const int ReplayedUpTo = 600;
        var content = GameContent.Load();
        var replayed = 0;
        Parallel.For(0, content.Levels.Count, level =>
        {
            var options = new GameSessionOptions { Content = content, StartLevel = level };
            var model = BoardSolver.For(content.Levels[level]).Solve();
            if (model.StatesExplored <= ReplayedUpTo)
            {
                CrossCheck(content.Levels[level], options, SolverLimits.Default);
                Interlocked.Increment(ref replayed);
            }

            Assert.Equal(SolveStatus.Won, model.Status);
            Assert.InRange(model.ShortestWins, 1, BoardSolver.WinCountCap);
            var outcomes = ReplaySolverTests.Simulate(options, model.Letters);
            Assert.Equal(model.Moves.Count, outcomes.Count);
            Assert.All(outcomes.Take(outcomes.Count - 1), o => Assert.Equal(LevelOutcome.None, o.Outcome));
            Assert.Equal(LevelOutcome.Won, outcomes[^1].Outcome);
        });

        // The first levels, the ones a tester plays most, are all among those replayed.
        Assert.True(replayed >= 41, $"only {replayed} levels were replayed");
    }

    [Theory]
    // Size, boards, seed. The searches are bounded so the replay stays quick; where the bound
    // cuts them off, both must still say so after as many boards. Few nets, or the character
    // soon ends in one; and at most a third of the boards taken cannot be won.
    [InlineData(3, 12, 21)]
    [InlineData(4, 12, 22)]
    [InlineData(5, 10, 23)]
    [InlineData(6, 8, 24)]
    [InlineData(8, 4, 25)]
    public void On_random_boards_both_solvers_agree_and_the_game_wins_the_model_s_answer(int size, int boards, int seed)
    {
        var random = new Random(seed);
        var grids = new List<string>();
        var unwon = 0;
        while (grids.Count < boards)
        {
            var grid = Boards.Random(random, size, size, nets: 0.06);
            using var candidate = new LevelFolder(grid);
            var won = BoardSolver.For(GameContent.Load(candidate.Path).Levels[0]).Solve(new SolverLimits(MaxStates: 1500)).Status == SolveStatus.Won;
            if (won || unwon++ < boards / 3)
            {
                grids.Add(grid);
            }
        }

        using var levels = new LevelFolder(grids.ToArray());
        var content = GameContent.Load(levels.Path);
        for (var level = 0; level < boards; level++)
        {
            var options = new GameSessionOptions { Content = content, StartLevel = level };
            var model = CrossCheck(content.Levels[level], options, new SolverLimits(MaxStates: 1500));
            if (model.Status == SolveStatus.Won)
            {
                var outcomes = ReplaySolverTests.Simulate(options, model.Letters);
                Assert.Equal(LevelOutcome.Won, outcomes[^1].Outcome);
                Assert.Equal(model.Moves.Count, outcomes.Count);
            }
        }
    }

    [Theory]
    // Long searches found by solving thousands of random boards: 312 boards to a win in 21, 398
    // in 18, 860 in 13, 1221 in 16.
    [InlineData(". . C . . # . S / . S . . . . . . / . . # # F # . F / . . . . . . . . / . S . . # . . . / . # . . # . . # / . S . . . # E . / # # . # . . . .")]
    [InlineData("E . . # S . . . / # . . . . . . . / . . . . # . . S / . . . . # . . . / . . . . . # F S / . . . . F # S . / . . . . . S . . / C . S # . # # .")]
    [InlineData(". # . . . . # E / S . . . . # S S / . . # . . . . . / . . # . S F . . / . . . . # . . . / . . # . . C . # / . . . . . # . S / . # . . # . # #")]
    [InlineData(". . S # . F . . / . . . E # . S S / # . . . . . . . / . . . . # . . . / . # . . . . . # / # . . F . . . . / . . . . . . . . / . . S . C # . .")]
    public void On_long_searches_both_solvers_agree(string grid)
    {
        using var levels = new LevelFolder(grid);
        var content = GameContent.Load(levels.Path);
        var model = CrossCheck(content.Levels[0], new GameSessionOptions { Content = content, StartLevel = 0 }, SolverLimits.Default);

        Assert.Equal(SolveStatus.Won, model.Status);
    }

    [Theory]
    [InlineData(3, 31)]
    [InlineData(4, 32)]
    [InlineData(5, 33)]
    public void The_count_of_shortest_wins_is_that_of_every_swipe_sequence_of_that_length_played_out(int size, int seed)
    {
        var random = new Random(seed);
        var counted = 0;
        while (counted < 6)
        {
            using var levels = new LevelFolder(Boards.Random(random, size, size));
            var solver = BoardSolver.For(GameContent.Load(levels.Path).Levels[0]);
            var result = solver.Solve();
            if (result.Status != SolveStatus.Won || result.Moves.Count > 6)
            {
                continue;
            }

            Assert.Equal(WinsOfLength(solver, solver.Initial, result.Moves.Count), result.ShortestWins);
            counted++;
        }
    }

    [Fact]
    public void A_search_from_a_board_in_play_finds_the_rest_of_the_win()
    {
        using var levels = new LevelFolder("E . / S F / C .");
        var solver = BoardSolver.For(GameContent.Load(levels.Path).Levels[0]);
        var after = solver.Play(solver.Initial, InputController.MoveDirection.Right);

        var result = solver.Solve(from: after.State);

        Assert.Equal(LevelOutcome.None, after.Outcome);
        Assert.Equal("UL", result.Letters);
    }

    /// <summary>Both solvers on one board: same status, same answer, same count of boards; returns the model's.</summary>
    private static SolveResult CrossCheck(LevelDefinition level, GameSessionOptions options, SolverLimits limits)
    {
        var model = BoardSolver.For(level).Solve(limits);
        SolveResult replayed;
        using (var replay = ReplaySolver.Start(options))
        {
            replayed = replay.Solve(limits);
        }

        var context = $"{level.FileName} ({string.Join(" / ", Rows(level))})";
        Assert.True(replayed.Status == model.Status, $"{context}: the replay {replayed.Status}, the model {model.Status}");
        Assert.True(replayed.Letters == model.Letters, $"{context}: the replay wins by {replayed.Letters}, the model by {model.Letters}");
        Assert.True(replayed.StatesExplored == model.StatesExplored, $"{context}: the replay reached {replayed.StatesExplored} boards, the model {model.StatesExplored}");
        return model;
    }

    /// <summary>Every sequence of <paramref name="length"/> swipes that wins on its last swipe and not before (none of a shorter win can be shortest).</summary>
    private static int WinsOfLength(BoardSolver solver, BoardState from, int length)
    {
        var wins = 0;
        for (var d = 0; d < 4; d++)
        {
            var swipe = solver.Play(from, (InputController.MoveDirection)d);
            if (length == 1)
            {
                wins += swipe.Outcome == LevelOutcome.Won ? 1 : 0;
            }
            else if (swipe.Outcome == LevelOutcome.None)
            {
                wins += WinsOfLength(solver, swipe.State, length - 1);
            }
        }

        return wins;
    }

    private static IEnumerable<string> Rows(LevelDefinition level)
    {
        for (var z = level.Height - 1; z >= 0; z--)
        {
            yield return string.Join(" ", Enumerable.Range(0, level.Width).Select(x => Token(level.SquareAt(x, z))));
        }
    }

    private static string Token(LevelSquare square)
    {
        var kind = square.Kind switch { SquareKind.Exit => "E", SquareKind.Fishnet => "F", SquareKind.Placeholder => "#", _ => "." };
        return square.Doll switch { DollKind.Character => kind + "C", DollKind.Shark => kind + "S", _ => kind };
    }
}

using Undertow.Game.Content;
using Undertow.Game.Input;
using Undertow.Game.Session;
using Undertow.Game.Simulation;
using Undertow.Game.Solver;
using Undertow.Game.Tests.Support;

namespace Undertow.Game.Tests.Solver;

/// <summary>
/// The rules model against the game: random swipes played headless by the real game and, from
/// the board the game had before each of them, by the model. After every swipe both must agree
/// on the outcome and, while the level is in play, on the whole board exactly: every doll's cell
/// by its id, the caught flags, the doll each cell holds (so the sharks left behind and the
/// character stuck in a net), the cells out of the grid and those a merge began in. The random
/// boards are in <see cref="RulesModelRandomBoardTests"/>, which runs beside this.
/// </summary>
public sealed class RulesModelTests
{
    public static TheoryData<string> OddBoards => new(Boards.Odd);

    [Fact]
    public void The_model_plays_every_swipe_as_the_game_does_on_the_shipped_levels()
    {
        // Side by side, each game in a world of its own.
        var content = GameContent.Load();
        Parallel.For(0, content.Levels.Count, level => Agreement.Agree(content, level, new Random(level), rounds: 4, swipes: 12));
    }

    [Theory]
    [MemberData(nameof(OddBoards))]
    public void The_model_plays_every_swipe_as_the_game_does_where_arrivals_and_merges_act(string grid)
    {
        using var levels = new LevelFolder(grid);
        Agreement.Agree(GameContent.Load(levels.Path), 0, new Random(grid.Length), rounds: 12, swipes: 12);
    }

    [Theory]
    [MemberData(nameof(OddBoards))]
    public void A_board_the_model_leaves_restores_into_the_game_and_plays_on_as_the_model_says(string grid)
    {
        using var levels = new LevelFolder(grid);
        var content = GameContent.Load(levels.Path);
        var model = new RulesModel(ModelBoard.Of(content.Levels[0]));
        var random = new Random(grid.Length);
        for (var round = 0; round < 4; round++)
        {
            // Somewhere past the start, reached on the model alone.
            var state = model.Board.Initial;
            for (var i = random.Next(1, 6); i > 0; i--)
            {
                var swipe = model.Play(state, Boards.RandomSwipe(random));
                if (swipe.Outcome == LevelOutcome.None)
                {
                    state = swipe.State;
                }
            }

            using var simulation = Simulator.Start(new GameSessionOptions { Content = content, StartLevel = 0 });
            simulation.Restore(state);
            Assert.True(simulation.Capture().IsSameBoard(state), Boards.Describe(model.Board, state));
            for (var i = 0; i < 6 && simulation.Outcome == LevelOutcome.None; i++)
            {
                var before = simulation.Capture();
                var direction = Boards.RandomSwipe(random);
                Agreement.AssertSame(model, before, direction, simulation.Play(direction).Outcome, simulation.Capture(), $"{grid}, restored, swipe {i + 1}");
            }
        }
    }

    [Fact]
    public void A_board_captured_during_a_merge_is_refused_with_what_is_wrong()
    {
        using var puzzle = Puzzle.Start("C . S");
        var copy = BoardCopy.Of(puzzle.Board);
        var model = new RulesModel(ModelBoard.Of(puzzle.Session.Content.Levels[0]));
        Assert.True(BoardState.Capture(copy).IsSameBoard(model.Board.Initial));

        puzzle.Swipe('L');
        puzzle.Run(1.3f);

        var fault = Assert.Throws<ArgumentException>(() => model.Play(BoardState.Capture(copy), InputController.MoveDirection.Up));
        Assert.Contains("not a board at rest with the level in play: doll 0", fault.Message);
    }
}

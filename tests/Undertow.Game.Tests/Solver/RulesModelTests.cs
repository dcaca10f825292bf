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
/// character stuck in a net), the cells out of the grid and those a merge began in.
/// </summary>
public sealed class RulesModelTests
{
    public static TheoryData<string> OddBoards => new(Boards.Odd);

    [Fact]
    public void The_model_plays_every_swipe_as_the_game_does_on_the_shipped_levels()
    {
        var content = GameContent.Load();
        for (var level = 0; level < content.Levels.Count; level++)
        {
            Agree(content, level, new Random(level), rounds: 4, swipes: 12);
        }
    }

    [Theory]
    [MemberData(nameof(OddBoards))]
    public void The_model_plays_every_swipe_as_the_game_does_where_arrivals_and_merges_act(string grid)
    {
        using var levels = new LevelFolder(grid);
        Agree(GameContent.Load(levels.Path), 0, new Random(grid.Length), rounds: 12, swipes: 12);
    }

    [Theory]
    // Width, height, how many boards, rounds of swipes on each, seed. The largest is the content
    // bound, with more cells than one byte numbers.
    [InlineData(2, 2, 12, 4, 1)]
    [InlineData(2, 3, 12, 4, 2)]
    [InlineData(3, 2, 12, 4, 3)]
    [InlineData(3, 3, 20, 4, 4)]
    [InlineData(4, 4, 12, 4, 5)]
    [InlineData(5, 5, 10, 3, 6)]
    [InlineData(6, 6, 8, 3, 7)]
    [InlineData(7, 7, 6, 3, 8)]
    [InlineData(8, 8, 6, 3, 9)]
    [InlineData(2, 8, 8, 4, 10)]
    [InlineData(8, 3, 8, 4, 11)]
    [InlineData(12, 12, 2, 2, 12)]
    [InlineData(16, 9, 2, 2, 13)]
    [InlineData(24, 24, 1, 1, 14)]
    public void The_model_plays_every_swipe_as_the_game_does_on_random_boards(int width, int height, int boards, int rounds, int seed)
    {
        var random = new Random(seed);
        var grids = Enumerable.Range(0, boards).Select(_ => Boards.Random(random, width, height)).ToArray();
        using var levels = new LevelFolder(grids);
        var content = GameContent.Load(levels.Path);
        for (var level = 0; level < boards; level++)
        {
            Agree(content, level, random, rounds, swipes: 14);
        }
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
                AssertSame(model, before, direction, simulation.Play(direction).Outcome, simulation.Capture(), $"{grid}, restored, swipe {i + 1}");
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

    /// <summary>Random swipes (mostly ones that keep the level going) through the game, each also played by the model from the game's board before it.</summary>
    private static void Agree(GameContent content, int level, Random random, int rounds, int swipes)
    {
        var definition = content.Levels[level];
        var model = new RulesModel(ModelBoard.Of(definition));
        for (var round = 0; round < rounds; round++)
        {
            using var simulation = Simulator.Start(new GameSessionOptions { Content = content, StartLevel = level });
            var before = simulation.Capture();
            Assert.True(before.IsSameBoard(model.Board.Initial), $"{definition.FileName}: the model starts from another board: {Boards.Describe(model.Board, model.Board.Initial)} / the game's {Boards.Describe(model.Board, before)}");
            var played = "";
            for (var i = 0; i < swipes; i++)
            {
                var direction = Boards.Steer(model, before, random);
                played += MoveLetters.Letter(direction);
                var outcome = simulation.Play(direction).Outcome;
                var after = simulation.Capture();
                AssertSame(model, before, direction, outcome, after, $"{definition.FileName} after {played}");
                if (outcome != LevelOutcome.None)
                {
                    break;
                }

                before = after;
            }
        }
    }

    private static void AssertSame(RulesModel model, BoardState before, InputController.MoveDirection direction, LevelOutcome outcome, BoardState after, string context)
    {
        var predicted = model.Play(before, direction);
        Assert.True(outcome == predicted.Outcome, $"{context}: the game's outcome is {outcome}, the model's {predicted.Outcome}; from {Boards.Describe(model.Board, before)}");
        if (outcome != LevelOutcome.None)
        {
            return;
        }

        Assert.True(after.IsSameBoard(predicted.State), $"{context}: the game left {Boards.Describe(model.Board, after)} / the model {Boards.Describe(model.Board, predicted.State)}");
        Assert.Equal(!after.IsSameBoard(before), predicted.Moved);
    }
}

using Undertow.Game.Content;
using Undertow.Game.Input;
using Undertow.Game.Simulation;
using Undertow.Game.Solver;
using Undertow.Game.Tests.Support;

namespace Undertow.Game.Tests.Solver;

/// <summary>The rules model against the game on seeded random boards, as <see cref="RulesModelTests"/> holds it on the shipped levels and fixtures.</summary>
public sealed class RulesModelRandomBoardTests
{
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
            Agreement.Agree(content, level, random, rounds, swipes: 14);
        }
    }

    // The searches take a swipe back rather than unpack the board again for the next swipe from
    // it; after every swipe, won, lost, moving nothing or caught in a net, the board must be as it
    // was, and play on from it as it would have.
    [Fact]
    public void A_swipe_taken_back_leaves_the_board_as_it_was()
    {
        var random = new Random(31);
        var grids = Boards.Odd.Concat(Enumerable.Range(0, 40).Select(_ => Boards.Random(random, 2 + random.Next(7), 2 + random.Next(7)))).ToArray();
        using var levels = new LevelFolder(grids);
        foreach (var level in GameContent.Load(levels.Path).Levels)
        {
            var board = ModelBoard.Of(level);
            var model = new RulesModel(board);
            var state = board.Initial;
            for (var step = 0; step < 20; step++)
            {
                model.Load(state);
                var before = model.Store();
                for (var move = 0; move < 4; move++)
                {
                    var direction = (InputController.MoveDirection)move;
                    var expected = new RulesModel(board).Play(state, direction);
                    model.Swipe(direction);
                    model.Undo();
                    Assert.True(before.IsSameBoard(model.Store()), $"{level.FileName} step {step}, {direction} taken back: {Boards.Describe(board, model.Store())}, not {Boards.Describe(board, before)}");
                    var again = model.Swipe(direction);
                    var replayed = again == SwipeOutcome.Moved ? model.Store() : state;
                    Assert.Equal(expected.Outcome, again switch { SwipeOutcome.Won => LevelOutcome.Won, SwipeOutcome.Lost => LevelOutcome.Lost, _ => LevelOutcome.None });
                    Assert.True(expected.State.IsSameBoard(replayed), $"{level.FileName} step {step}, {direction} after taking one back");
                    model.Undo();
                }

                var next = model.Play(state, Boards.Steer(model, state, random));
                if (next.Outcome != LevelOutcome.None)
                {
                    break;
                }

                state = next.State;
            }
        }
    }
}

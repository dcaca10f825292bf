using Undertow.Game.Content;
using Undertow.Game.Input;
using Undertow.Game.Session;
using Undertow.Game.Simulation;
using Undertow.Game.Solver;

namespace Undertow.Game.Tests.Support;

/// <summary>The game and the rules model side by side: a swipe played by both must end the same and leave the same board.</summary>
internal static class Agreement
{
    /// <summary>Random swipes (mostly ones that keep the level going) through the game, each also played by the model from the game's board before it.</summary>
    public static void Agree(GameContent content, int level, Random random, int rounds, int swipes)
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

    public static void AssertSame(RulesModel model, BoardState before, InputController.MoveDirection direction, LevelOutcome outcome, BoardState after, string context)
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

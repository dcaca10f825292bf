using System.Text.Json;
using Undertow.Game.Assist;
using Undertow.Game.Controls;
using Undertow.Game.Flow;
using Undertow.Game.Input;
using Undertow.Game.Moves;
using Undertow.Game.Screen;
using Undertow.Game.Tests.Support;
using Undertow.Platform;

namespace Undertow.Game.Tests.Screen;

/// <summary>What shows at each frame through a win, a loss and a level change: one card, the hand, the board.</summary>
public sealed class PanelWalkTests
{
    private static readonly string[] Tutorial = ["E", ".", "C"];

    [Fact]
    public void A_win_a_loss_and_a_level_change_show_one_card_at_a_time_in_its_place()
    {
        using var levels = new LevelFolder();
        levels.Write("001-tutorial.json", JsonSerializer.Serialize(new { name = "Swim up", grid = Tutorial, tutorial = "swipe-up" }));
        levels.Write("002-bite.json", JsonSerializer.Serialize(new { name = "Bite", grid = new[] { "E . .", "C . S" } }));
        using var game = new ScreenGame(levels.Path);
        var frames = new List<Seen>();
        void Run(int count)
        {
            for (var i = 0; i < count; i++)
            {
                game.Tick();
                frames.Add(See(game));
            }
        }

        // The flow's own panels are never drawn: the HUD draws the one card due in their place.
        Run(60);
        Assert.All(frames, f => Assert.Equal(CardKind.Swipe, f.Card));
        Assert.Contains(frames, f => f.Hand);

        // The winning swipe: the hand stops at once, the win card comes with the win and stays
        // until the next board is there, which is never shown without a card before it.
        game.Press(PlayerCommand.Up);
        var swiped = frames.Count;
        Run(300);
        var won = frames[swiped].Board;
        var ofWin = frames.Skip(swiped).TakeWhile(f => f.Board == won).ToList();
        Assert.All(ofWin, f => Assert.False(f.Hand, $"the hand shows at frame {f.Frame}"));
        var winFrom = ofWin.FindIndex(f => f.Card == CardKind.Win);
        Assert.True(winFrom > 0, "no win card");
        Assert.All(ofWin.Skip(winFrom), f => Assert.Equal(CardKind.Win, f.Card));
        Assert.All(ofWin.Take(winFrom), f => Assert.Equal(CardKind.None, f.Card));
        var next = frames.Skip(swiped + ofWin.Count).First();
        Assert.Equal((CardKind.Swipe, 1), (next.Card, next.Level));

        // The bite: the lose card alone, from the loss to the rebuild; then the swipe card alone.
        game.Settle();
        frames.Clear();
        game.Press(PlayerCommand.Right);
        Run(150);
        var bitten = frames[0].Board;
        var ofLoss = frames.TakeWhile(f => f.Board == bitten).ToList();
        var loseFrom = ofLoss.FindIndex(f => f.Card == CardKind.Lose);
        Assert.True(loseFrom > 0, "no lose card");
        Assert.All(ofLoss.Skip(loseFrom), f => Assert.Equal(CardKind.Lose, f.Card));
        var rebuilt = frames.Skip(ofLoss.Count).ToList();
        Assert.Equal(CardKind.Swipe, rebuilt[0].Card);
        Assert.True(rebuilt[0].FlowShowsLose, "the flow itself still shows its lose panel over the new board");
        Assert.DoesNotContain(rebuilt, f => f.Card == CardKind.Lose);

        // A level change from the level select: no card while it is open, the swipe card on the new board.
        game.Settle();
        frames.Clear();
        game.Press(PlayerCommand.Levels);
        Run(5);
        game.Press(PlayerCommand.Left, PlayerCommand.Confirm);
        Run(5);
        Assert.All(frames.Take(5), f => Assert.Equal(CardKind.None, f.Card));
        Assert.All(frames.Skip(5), f => Assert.Equal((CardKind.Swipe, 0), (f.Card, f.Level)));
        Assert.Contains(frames.Skip(5), f => f.Hand);
        Assert.All(frames, f => Assert.False(f.FlowDrawn));
    }

    [Fact]
    public void Undo_on_the_lose_card_puts_back_the_board_before_the_bite_and_play_goes_on_from_it()
    {
        using var levels = new LevelFolder("E . . / C . S", "C . E");
        using var game = new ScreenGame(levels.Path).Settle();
        var losses = 0;
        game.World.MakeCurrent();
        MergeController.LoseLevel += () => losses++;
        game.Press(PlayerCommand.Right);
        for (var i = 0; i < 300 && game.Screen.Hud.Card != CardKind.Lose; i++)
        {
            game.Tick();
        }

        Assert.Equal(LevelEnding.Lost, game.Session.Ending);
        game.Press(PlayerCommand.Undo);
        game.Tick();
        var board = GameController.instance.levelManager.currentBoardGO;
        Assert.Equal((LevelEnding.None, 0), (game.Session.Ending, game.Session.Moves));
        Assert.NotEqual(CardKind.Lose, game.Screen.Hud.Card);
        Assert.Equal(["Character@0,0", "Shark@2,0"], Dolls());

        // The rebuild the loss would have brought never comes; what was reported stays reported.
        game.Tick(120);
        Assert.Same(board, GameController.instance.levelManager.currentBoardGO);
        Assert.Equal(1, losses);
        game.Settle();
        game.Press(PlayerCommand.Up);
        game.Tick(150);
        Assert.Equal(LevelEnding.Won, game.Session.Ending);
        Assert.Equal(CardKind.Win, game.Screen.Hud.Card);
    }

    private static string[] Dolls() => CellsManager.instance.Gameboard.LevelSubjects
        .Select(s => $"{s._SubjectType}@{(int)s.currentCell!.Transform.LocalPosition.X},{(int)s.currentCell.Transform.LocalPosition.Z}")
        .ToArray();

    private static Seen See(ScreenGame game)
    {
        game.World.MakeCurrent();
        var ui = Interface.instance;
        var flowDrawn = false;
        foreach (var panel in new[] { ui.startPanel, ui.winPanel, ui.gamePanel, ui.losePanel })
        {
            flowDrawn |= panel!.GetComponent<UiPanel>()!.IsActiveAndEnabled || panel.GetComponentInChildren<UiText>()!.IsActiveAndEnabled;
        }

        var hand = TutorialController.instance.finger.GetComponent<MeshRenderer>()!.IsActiveAndEnabled;
        return new Seen(
            game.World.FrameCount,
            game.Screen.Hud.Card,
            hand,
            System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(GameController.instance.levelManager.currentBoardGO!),
            GameController.instance.currentLevel,
            ui.losePanel!.ActiveSelf,
            flowDrawn);
    }

    private sealed record Seen(int Frame, CardKind Card, bool Hand, int Board, int Level, bool FlowShowsLose, bool FlowDrawn);
}

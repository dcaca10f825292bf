using Undertow.Game.Controls;
using Undertow.Game.Flow;
using Undertow.Game.Input;
using Undertow.Game.Menu;
using Undertow.Game.Moves;
using Undertow.Game.Session;
using Undertow.Game.Simulation;
using Undertow.Game.Solver;
using Undertow.Game.Tests.Support;
using Undertow.Platform;

namespace Undertow.Game.Tests.Screen;

/// <summary>The fast game speed: the same rules frame for frame, in at most half the time.</summary>
public sealed class GameSpeedTests
{
    // A win, a shark left behind and then caught, a bite, and longer plays on shipped boards.
    [Theory]
    [InlineData("C . . E", null, "R")]
    [InlineData(". . F / S S . / . . . / C # E", null, "RURD")]
    [InlineData("C . S / . . E", null, "LR")]
    [InlineData(null, 3, "RDL")]
    [InlineData(null, 19, "RULDRU")]
    public void Fast_plays_every_swipe_as_normal_and_simulate_do_and_takes_at_most_half_the_frames(string? grid, int? shipped, string swipes)
    {
        // A second level, so a win goes on to it rather than round to the first.
        using var levels = grid is null ? null : new LevelFolder(grid, "C . E");
        var normal = Play(levels?.Path, shipped, swipes, fast: false);
        var fast = Play(levels?.Path, shipped, swipes, fast: true);
        Assert.Equal(normal.Boards, fast.Boards);
        for (var i = 0; i < swipes.Length; i++)
        {
            Assert.True(fast.Frames[i] <= (normal.Frames[i] / 2) + 1, $"swipe {i + 1} took {fast.Frames[i]} frames fast, {normal.Frames[i]} at normal speed");
        }

        // The rules' own outcome, swipe by swipe, as the headless game plays it.
        using var simulation = Simulator.Start(new GameSessionOptions { LevelsFolder = levels?.Path, StartLevel = shipped, StartupSteps = false });
        for (var i = 0; i < swipes.Length; i++)
        {
            var step = simulation.Play(MoveLetters.Parse(swipes[i].ToString())[0]);
            var (level, board) = normal.Boards[i];
            switch (step.Outcome)
            {
                case LevelOutcome.None:
                    Assert.Equal(simulation.Capture(), board);
                    break;
                case LevelOutcome.Won:
                    Assert.Equal((shipped ?? 0) + 1, level);
                    return;
                default:
                    Assert.Equal(shipped ?? 0, level);
                    return;
            }
        }
    }

    [Fact]
    public void The_setting_is_on_the_settings_page_and_stored_and_normal_is_the_default()
    {
        using var levels = new LevelFolder("C . E");
        using var game = new ScreenGame(levels.Path).Settle();
        Assert.False(game.Screen.Settings.FastSpeed);
        game.Press(PlayerCommand.Menu, PlayerCommand.Down, PlayerCommand.Down, PlayerCommand.Down, PlayerCommand.Confirm);
        for (var i = 0; i < (int)SettingEntry.GameSpeed; i++)
        {
            game.Press(PlayerCommand.Down);
        }

        Assert.Equal(("Game speed", "normal"), (game.Screen.MenuLabel(game.Screen.MenuCursor), game.Screen.MenuValue(game.Screen.MenuCursor)));
        game.Press(PlayerCommand.Confirm);
        Assert.Equal("fast", game.Screen.MenuValue(game.Screen.MenuCursor));
        Assert.Equal(1, game.Settings.GetInt(PlayerSettings.GameSpeedKey, -1));

        // The game stands still under the menu, fast or not.
        var frame = game.World.FrameCount;
        game.Tick(10);
        Assert.Equal(frame, game.World.FrameCount);
        game.Press(PlayerCommand.Menu);
        game.Tick(10);
        Assert.Equal(frame + 20, game.World.FrameCount);
    }

    /// <summary>Each swipe pressed as the board takes it: the frames until the board takes the next, and the level and board it then shows.</summary>
    private static (List<(int Level, BoardState Board)> Boards, List<int> Frames) Play(string? folder, int? shipped, string swipes, bool fast)
    {
        var settings = SettingsStore.InMemory();
        settings.SetInt(PlayerSettings.GameSpeedKey, fast ? 1 : 0);
        using var game = new ScreenGame(folder, settings: settings, startLevel: shipped).Settle();
        var boards = new List<(int, BoardState)>();
        var frames = new List<int>();
        foreach (var swipe in MoveLetters.Parse(swipes))
        {
            game.Press(swipe switch
            {
                InputController.MoveDirection.Up => PlayerCommand.Up,
                InputController.MoveDirection.Down => PlayerCommand.Down,
                InputController.MoveDirection.Left => PlayerCommand.Left,
                _ => PlayerCommand.Right,
            });
            var count = 0;
            do
            {
                game.Tick();
                count++;
            }
            while (count < 1200 && !game.Session.IsBoardReady);

            Assert.True(game.Session.IsBoardReady, $"the board took no swipe {count} frames after {swipe}");
            game.World.MakeCurrent();
            frames.Add(count);
            boards.Add((GameController.instance.currentLevel, BoardState.Capture(BoardCopy.Of(CellsManager.instance.Gameboard))));
        }

        return (boards, frames);
    }
}

/*
 * Drives a headless game through its pause menu, settings page and level select, and checks what
 * reaches the screen, the stored settings and the board. Each test builds its own LevelFolder and
 * ScreenGame, settles the game, then sends commands with Press and lets time pass with Tick.
 * Commands move a cursor from where the last one left it, so the presses in a test form one path
 * and their order matters. The pad test feeds its commands through GamepadMapper instead of Press,
 * and expects the same pages and moves.
 */
using Undertow.Game.Controls;
using Undertow.Game.Flow;
using Undertow.Game.Menu;
using Undertow.Game.Screen;
using Undertow.Game.Tests.Support;
using Undertow.Platform;

namespace Undertow.Game.Tests.Screen;

/// <summary>The pause menu, its settings and the level select, worked by commands as the keys and the pad give them.</summary>
public sealed class MenuTests
{
    [Fact]
    public void A_tile_chosen_on_the_level_select_is_played_through_the_flow_and_stored_and_a_locked_one_is_refused()
    {
        using var levels = new LevelFolder("C . E", "C . E", "C . E");
        using var game = new ScreenGame(levels.Path).Settle();
        game.Press(PlayerCommand.Right);
        // The swipe wins level 0 and the flow then changes level by itself; the bound of 300 ticks
        // ends the loop if that never happens, and the SavedLevel check then fails.
        for (var i = 0; i < 300 && GameController.instance.currentLevel == 0; i++)
        {
            game.Tick();
        }

        game.Settle();
        // Levels are stored counting from zero, so 1 is the second level; the fallback of -1 makes
        // a missing value fail too.
        Assert.Equal(1, game.Settings.GetInt("SavedLevel", -1));

        // Level 1 is solved, level 2 is the next unsolved, level 3 is locked.
        game.Press(PlayerCommand.Levels);
        Assert.Equal(MenuPage.Levels, game.Screen.Page);
        Assert.Equal("1/3", game.Screen.Levels.Solved);
        Assert.Equal([true, true, false], game.Screen.Levels.Tiles.Select(t => t.Open));
        Assert.Equal(1, game.Screen.Levels.Cursor);

        // The cursor goes from tile 1 to the locked tile 2. Had it stayed on tile 1, Confirm would
        // have met an open tile and closed the page.
        game.Press(PlayerCommand.Right, PlayerCommand.Confirm);
        Assert.Equal(MenuPage.Levels, game.Screen.Page);
        var board = GameController.instance.levelManager.currentBoardGO;
        game.Tick(30);
        // Boards are compared by identity, so even a rebuild of the same level would be noticed.
        Assert.Same(board, GameController.instance.levelManager.currentBoardGO);

        // Two steps left take the cursor from tile 2 to tile 0, which is open though already
        // solved.
        game.Press(PlayerCommand.Left, PlayerCommand.Left, PlayerCommand.Confirm);
        Assert.Equal(MenuPage.None, game.Screen.Page);
        Assert.Equal(0, GameController.instance.currentLevel);
        Assert.Equal(0, game.Settings.GetInt("SavedLevel", -1));
        Assert.NotSame(board, GameController.instance.levelManager.currentBoardGO);
        game.Tick();
        // The caption counts from one: level index 0 reads as Level 1.
        Assert.Equal("Level 1 \u00b7 Test 1", game.Screen.Hud.Caption);
        Assert.Equal(CardKind.Swipe, game.Screen.Hud.Card);

        // The level plays as any other: its win goes on to the next.
        game.Settle();
        game.Press(PlayerCommand.Right);
        game.Tick(300);
        Assert.Equal(1, GameController.instance.currentLevel);
    }

    [Fact]
    public void Every_setting_changed_on_the_menu_is_stored_in_the_players_settings_and_reaches_the_game()
    {
        using var levels = new LevelFolder("C . E");
        using var game = new ScreenGame(levels.Path).Settle();
        game.Press(PlayerCommand.Menu, PlayerCommand.Down, PlayerCommand.Down, PlayerCommand.Down, PlayerCommand.Confirm);
        Assert.Equal(MenuPage.Settings, game.Screen.Page);

        // The page opens on the volume, which two steps left take from 10 to 8. Each Down after
        // this moves one row, so a row added or moved on the page shifts every later press.
        game.Press(PlayerCommand.Left, PlayerCommand.Left);
        game.Press(PlayerCommand.Down, PlayerCommand.Confirm);
        game.Press(PlayerCommand.Down, PlayerCommand.Confirm);
        // Fullscreen is only requested here: the flag is true while its row, read below, still
        // says Off.
        Assert.True(game.Screen.FullscreenRequested);
        game.Press(PlayerCommand.Down, PlayerCommand.Confirm);
        game.Press(PlayerCommand.Down, PlayerCommand.Right);
        game.Press(PlayerCommand.Down, PlayerCommand.Confirm);
        game.Press(PlayerCommand.Down, PlayerCommand.Left);
        // Past sharing and speed to the frame rate: back from the display's, round to 30.
        game.Press(PlayerCommand.Down, PlayerCommand.Down, PlayerCommand.Down, PlayerCommand.Left);
        game.Tick();

        // A fallback of -1, which no setting here stores, tells a stored 0 from a key never
        // written.
        Assert.Equal(8, game.Settings.GetInt(PlayerSettings.VolumeKey, -1));
        Assert.Equal(0, game.Settings.GetInt(PlayerSettings.ShakeKey, -1));
        Assert.Equal(1, game.Settings.GetInt(PlayerSettings.ReducedMotionKey, -1));
        Assert.Equal(1, game.Settings.GetInt(PlayerSettings.HighContrastKey, -1));
        Assert.Equal(0, game.Settings.GetInt(PlayerSettings.LegendKey, -1));
        // Back from auto, round to off; the window takes it when it next opens, and the page says so.
        Assert.Equal(2, game.Settings.GetInt(PlayerSettings.AntiAliasingKey, -1));
        Assert.Equal(["8/10", "Off", "Off", "On", "On", "Off", "off (on restart)"], Enumerable.Range(0, 7).Select(game.Screen.MenuValue));
        Assert.Equal(2, game.Settings.GetInt(PlayerSettings.FrameRateKey, -1));
        Assert.Equal(("Frame rate", "30"), (game.Screen.MenuLabel((int)SettingEntry.FrameRate), game.Screen.MenuValue((int)SettingEntry.FrameRate)));
        // CameraShake and Motion are read statically, with no game named, so the world in question
        // must be made current first.
        game.World.MakeCurrent();
        Assert.False(CameraShake.Enabled);
        Assert.True(Motion.Reduced);
        Assert.True(game.Screen.HighContrast);
        Assert.Empty(game.Screen.Layout.Legend);

        // A new session reads them back; Esc leaves the menus and play resumes.
        using var again = new ScreenGame(levels.Path, settings: game.Settings);
        again.World.MakeCurrent();
        Assert.True(Motion.Reduced);
        Assert.False(again.Screen.ShowLegend);
        Assert.Equal(2, again.Screen.Settings.AntiAliasing);
        Assert.Equal(2, again.Screen.Settings.FrameRate);
        game.Press(PlayerCommand.Menu);
        Assert.Equal(MenuPage.None, game.Screen.Page);
    }

    [Fact]
    public void The_game_stands_still_while_a_menu_is_open_and_its_swipes_move_the_choice_not_the_board()
    {
        using var levels = new LevelFolder("C . E");
        using var game = new ScreenGame(levels.Path).Settle();
        var frame = game.World.FrameCount;
        // Right leaves the pause cursor alone and Down moves it one entry, to Restart; neither
        // counts as a move.
        game.Press(PlayerCommand.Menu, PlayerCommand.Right, PlayerCommand.Down);
        game.Tick(60);
        Assert.Equal(frame, game.World.FrameCount);
        Assert.Equal(0, game.Session.Moves);
        Assert.Equal((int)PauseEntry.Restart, game.Screen.MenuCursor);
        Assert.Equal(CardKind.None, game.Screen.Hud.Card);

        // Undo works as a way back here and closes the menu, after which the same Right that did
        // nothing before is played as the first move.
        game.Press(PlayerCommand.Undo);
        Assert.Equal(MenuPage.None, game.Screen.Page);
        game.Press(PlayerCommand.Right);
        game.Tick(3);
        Assert.Equal(1, game.Session.Moves);
    }

    [Fact]
    public void The_pad_works_the_menus_and_the_board_through_the_same_commands_as_the_keys()
    {
        using var levels = new LevelFolder("C . E", "C . E");
        using var game = new ScreenGame(levels.Path).Settle();
        var pad = new GamepadMapper();
        // Plays one pad reading: the mapper fills the buffer and returns how many commands it
        // wrote, only those are passed on, and one tick follows. The buffer has room for eight
        // commands a reading.
        void Read(GamepadState state)
        {
            Span<PlayerCommand> commands = stackalloc PlayerCommand[8];
            var count = pad.Read(state, commands);
            for (var i = 0; i < count; i++)
            {
                game.Screen.Command(commands[i]);
            }

            game.Tick();
        }

        Read(new GamepadState(PadButtons.Start, 0f, 0f));
        Assert.Equal(MenuPage.Pause, game.Screen.Page);
        // A stick at -1 on its second axis means down, one entry from the top; the idle reading
        // after it lets go and adds no further step.
        Read(new GamepadState(PadButtons.None, 0f, -1f));
        Read(GamepadState.Idle);
        Assert.Equal((int)PauseEntry.Restart, game.Screen.MenuCursor);
        Read(new GamepadState(PadButtons.East, 0f, 0f));
        Assert.Equal(MenuPage.None, game.Screen.Page);

        // A push mostly along the first axis is one swipe right, and holding it for a second
        // reading must leave the count at one move.
        Read(new GamepadState(PadButtons.None, 0.9f, 0.1f));
        Read(new GamepadState(PadButtons.None, 0.9f, 0.1f));
        Assert.Equal(1, game.Session.Moves);
        game.Settle();
        Read(new GamepadState(PadButtons.Select, 0f, 0f));
        Assert.Equal(MenuPage.Levels, game.Screen.Page);
    }
}

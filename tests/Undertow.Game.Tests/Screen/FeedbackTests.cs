using System.Text.Json;
using Undertow.Game.Controls;
using Undertow.Game.Menu;
using Undertow.Game.Screen;
using Undertow.Game.Tests.Support;
using Undertow.Platform;

namespace Undertow.Game.Tests.Screen;

/// <summary>The small things the screen says: the sound switched off, the overview's key, a shark out of play.</summary>
public sealed class FeedbackTests
{
    private static readonly LegendEntry[] s_legend = [new("H", "hint"), new("Tab", "overview", FollowOnly: true), new("M", "sound")];

    [Fact]
    public void M_shows_the_sign_and_a_short_note_and_the_settings_page_says_muted_until_it_is_on_again()
    {
        using var levels = new LevelFolder("C . . E");
        using var game = new ScreenGame(levels.Path).Settle();
        game.Tick();
        Assert.False(game.Screen.Hud.SoundOff);
        Assert.Equal("", game.Screen.Hud.Note);

        game.Press(PlayerCommand.Sound);
        game.Tick();
        Assert.True(game.Screen.Hud.SoundOff);
        Assert.Equal(HudState.SoundOffNote, game.Screen.Hud.Note);
        Assert.Equal(0, game.Settings.GetInt("SoundsSettings", -1));

        // The page says so in place of the volume, which is kept; the note waits while the menu is open.
        game.Press(PlayerCommand.Menu, PlayerCommand.Down, PlayerCommand.Down, PlayerCommand.Down, PlayerCommand.Confirm);
        Assert.Equal(MenuPage.Settings, game.Screen.Page);
        Assert.Equal("muted (M) \u00b7 10/10", game.Screen.MenuValue((int)SettingEntry.Volume));
        game.Press(PlayerCommand.Left);
        Assert.Equal("muted (M) \u00b7 9/10", game.Screen.MenuValue((int)SettingEntry.Volume));
        game.Press(PlayerCommand.Right);
        game.Tick(240);
        game.Press(PlayerCommand.Menu);
        game.Tick();
        Assert.Equal(HudState.SoundOffNote, game.Screen.Hud.Note);

        // It stays its time in sight: not while the swipe card has the place.
        var shown = 0;
        for (var i = 0; i < 600 && game.Screen.Hud.Note.Length > 0; i++)
        {
            shown += game.Screen.Hud.Card == CardKind.None ? 1 : 0;
            game.Tick();
        }

        Assert.Equal("", game.Screen.Hud.Note);
        Assert.InRange(shown, (int)(HudState.SoundNoteSeconds * 60f) - 2, (int)(HudState.SoundNoteSeconds * 60f) + 2);
        Assert.True(game.Screen.Hud.SoundOff);

        // Switched on from the pause menu: the sign goes, the volume is back as it was.
        game.Press(PlayerCommand.Menu, PlayerCommand.Sound);
        game.Tick();
        Assert.False(game.Screen.Hud.SoundOff);
        Assert.Equal(HudState.SoundOnNote, game.Screen.Hud.Note);
        game.Press(PlayerCommand.Down, PlayerCommand.Down, PlayerCommand.Down, PlayerCommand.Confirm);
        Assert.Equal("10/10", game.Screen.MenuValue((int)SettingEntry.Volume));
    }

    [Fact]
    public void Tab_and_its_key_in_the_legend_are_there_only_on_a_level_whose_view_follows_the_play()
    {
        using var levels = new LevelFolder("C . E");
        levels.Write("002-follow.json", JsonSerializer.Serialize(new { name = "Open", grid = new[] { "C . . . . . . E" }, follow = true }));
        using var game = new ScreenGame(levels.Path, legend: s_legend).Settle();
        game.Tick();
        Assert.Equal(["H", "M"], game.Screen.Layout.Legend.Select(p => p.Entry.Key));
        game.Press(PlayerCommand.Overview);
        Assert.False(game.Screen.View.Overview);

        game.Press(PlayerCommand.Right);
        for (var i = 0; i < 600 && game.Session.LevelIndex == 0; i++)
        {
            game.Tick();
        }

        game.Settle().Tick();
        Assert.Equal(["H", "Tab", "M"], game.Screen.Layout.Legend.Select(p => p.Entry.Key));
        game.Press(PlayerCommand.Overview);
        Assert.True(game.Screen.View.Overview);
    }

    [Fact]
    public void The_first_shark_left_behind_is_explained_once_per_player_and_never_again()
    {
        // Right: both sharks are booked into the far cell of their line; the first there is left behind.
        using var levels = new LevelFolder(". . F / S S . / . . . / C # E");
        var settings = SettingsStore.InMemory();
        using (var game = new ScreenGame(levels.Path, settings: settings).Settle())
        {
            game.Tick(30);
            Assert.Equal("", game.Screen.Hud.Note);
            game.Press(PlayerCommand.Right);
            game.Tick(3);
            game.Settle().Tick();
            Assert.Equal(OutOfPlayNote.Text, game.Screen.Hud.Note);
            Assert.True(OutOfPlayNote.IsSeen(game.Screen.Settings));
            Assert.Equal(1, settings.GetInt(PlayerSettings.OutOfPlaySeenKey, 0));
            game.Tick((int)(OutOfPlayNote.Seconds * 60f) + 1);
            Assert.Equal("", game.Screen.Hud.Note);
        }

        using var again = new ScreenGame(levels.Path, settings: settings).Settle();
        again.Press(PlayerCommand.Right);
        again.Tick(60);
        Assert.Equal("", again.Screen.Hud.Note);
    }

    [Fact]
    public void A_shark_biting_is_not_out_of_play_and_says_nothing()
    {
        // Up: the character swims into the shark above it; the bite plays, the board is built again.
        using var levels = new LevelFolder(". . . E / . . . . / S . # . / C . . .");
        using var game = new ScreenGame(levels.Path).Settle();
        game.Press(PlayerCommand.Up);
        for (var i = 0; i < 300; i++)
        {
            game.Tick();
            Assert.Equal("", game.Screen.Hud.Note);
        }

        Assert.False(OutOfPlayNote.IsSeen(game.Screen.Settings));
    }
}

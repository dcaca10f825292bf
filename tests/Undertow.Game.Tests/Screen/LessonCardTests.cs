using System.Numerics;
using System.Text.Json;
using Undertow.Game.Content;
using Undertow.Game.Controls;
using Undertow.Game.Flow;
using Undertow.Game.Menu;
using Undertow.Game.Progress;
using Undertow.Game.Screen;
using Undertow.Game.Tests.Support;
using Undertow.Platform;

namespace Undertow.Game.Tests.Screen;

/// <summary>The teaching cards as the player meets them: once per player, answered by the first key of play, which does nothing more.</summary>
public sealed class LessonCardTests : IDisposable
{
    private readonly DirectoryInfo _data = Directory.CreateTempSubdirectory("undertow-lessons-");
    private readonly LevelFolder _levels = new();

    public LessonCardTests()
    {
        _levels.Write("001-fins.json", JsonSerializer.Serialize(new { name = "Fins", grid = new[] { "S . .", ". . .", "C . ." }, teaches = new[] { "sharks" } }));
        _levels.Write("003-behind.json", JsonSerializer.Serialize(new { name = "Behind", grid = new[] { "S S .", "C . ." }, teaches = new[] { "shark-left-behind" } }));
        _levels.Write("002-pairs.json", JsonSerializer.Serialize(new { name = "Pairs", grid = new[] { "S S .", "C . F" }, teaches = new[] { "sharks-meet", "net-catches-shark" } }));
    }

    public void Dispose()
    {
        _levels.Dispose();
        _data.Delete(recursive: true);
    }

    [Fact]
    public void A_card_is_shown_once_per_player_the_next_run_remembers_it_and_another_mechanic_still_gets_its_own()
    {
        using (var game = Start())
        {
            Assert.Equal((CardKind.Lesson, Mechanic.Sharks), (game.Screen.Hud.Card, game.Screen.Hud.Lesson?.Mechanic));
            Assert.Equal("Sharks", game.Screen.Hud.CardTitle);
            game.Press(PlayerCommand.Confirm);
            game.Tick();
            Assert.Equal(CardKind.Swipe, game.Screen.Hud.Card);
        }

        var file = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(ProgressStore.PathOf(_data.FullName, ProgressStore.IdentityOf(_levels.Path))))!.AsObject();
        Assert.Equal("""["sharks"]""", file["taught"]!.ToJsonString());

        using var again = Start();
        Assert.Equal(CardKind.Swipe, again.Screen.Hud.Card);
        Assert.True(again.Session.Progress.IsTaught(Mechanic.Sharks));
        Assert.False(again.Session.Progress.IsTaught(Mechanic.SharksMeet));

        // Another level, another mechanic: its card is due there, whatever the first level taught.
        Assert.True(again.Session.PlayLevel(1));
        again.Tick();
        Assert.Equal((1, CardKind.Lesson, Mechanic.SharksMeet), (again.Session.LevelIndex, again.Screen.Hud.Card, again.Screen.Hud.Lesson?.Mechanic));
    }

    [Theory]
    // A key of play answers the card as it answers the win and lose cards: the card goes, the key
    // does nothing more (a swipe is not played, no hint is searched), and the next key plays.
    [InlineData(PlayerCommand.Right)]
    [InlineData(PlayerCommand.Confirm)]
    [InlineData(PlayerCommand.Hint)]
    [InlineData(PlayerCommand.Undo)]
    [InlineData(PlayerCommand.Restart)]
    public void The_first_key_of_play_answers_the_card_and_the_next_plays(PlayerCommand key)
    {
        using var game = Start();
        Assert.Equal(CardKind.Lesson, game.Screen.Hud.Card);
        var board = GameController.instance.levelManager.currentBoardGO;

        game.Press(key);
        game.Tick(2);

        Assert.Null(game.Session.Lesson);
        Assert.Equal(CardKind.Swipe, game.Screen.Hud.Card);
        Assert.Equal((0, false), (game.Session.Moves, game.Session.IsSearching));
        Assert.Same(board, GameController.instance.levelManager.currentBoardGO);
        Assert.True(game.Session.Progress.IsTaught(Mechanic.Sharks));

        game.Press(PlayerCommand.Right);
        game.Tick(2);
        Assert.Equal(1, game.Session.Moves);
    }

    // The menu, like the level select, the sound and the overview, is no answer: it opens over the
    // card, which is still there when play resumes.
    [Fact]
    public void The_menu_opens_over_the_card_and_leaves_it_up()
    {
        using var game = Start();
        game.Press(PlayerCommand.Menu);
        game.Tick();
        Assert.Equal((MenuPage.Pause, CardKind.None), (game.Screen.Page, game.Screen.Hud.Card));

        game.Press(PlayerCommand.Menu);
        game.Tick();
        Assert.Equal((MenuPage.None, CardKind.Lesson), (game.Screen.Page, game.Screen.Hud.Card));
        Assert.False(game.Session.Progress.IsTaught(Mechanic.Sharks));
    }

    [Fact]
    public void A_level_that_teaches_two_shows_them_in_turn_and_a_click_puts_a_card_away()
    {
        using var game = Start(startLevel: 1);
        Assert.Equal(Mechanic.SharksMeet, game.Screen.Hud.Lesson?.Mechanic);

        // The key on the first card turns to the next.
        game.Press(PlayerCommand.Right);
        game.Tick();
        Assert.Equal((Mechanic.NetCatchesShark, 0), (game.Screen.Hud.Lesson?.Mechanic, game.Session.Moves));

        game.Screen.Point(new Vector2(640f, 360f), down: true, held: true, up: false, wheel: 0f);
        game.Screen.Point(new Vector2(640f, 360f), down: false, held: false, up: true, wheel: 0f);
        game.Tick();
        Assert.Equal((CardKind.Swipe, 0), (game.Screen.Hud.Card, game.Session.Moves));
        Assert.True(game.Session.Progress.IsTaught(Mechanic.NetCatchesShark));
    }

    [Fact]
    public void Where_a_level_teaches_the_shark_left_behind_its_card_says_it_and_the_note_never_follows()
    {
        using var game = Start(startLevel: 2);
        Assert.Equal(Mechanic.SharkLeftBehind, game.Screen.Hud.Lesson?.Mechanic);

        // The card answered, Right: the sharks meet and one is left behind, on the board in play.
        game.Press(PlayerCommand.Confirm, PlayerCommand.Right);
        game.Tick(120);

        Assert.Equal(1, game.Session.Moves);
        Assert.Equal("", game.Screen.Hud.Note);
        Assert.True(OutOfPlayNote.IsSeen(game.Screen.Settings));
    }

    private ScreenGame Start(int? startLevel = null)
    {
        var settings = SettingsStore.Open(_data.FullName);
        var progress = ProgressStore.Open(_data.FullName, ProgressStore.IdentityOf(_levels.Path), settings);
        return new ScreenGame(_levels.Path, settings: settings.Routed(progress), records: new StoredLevelRecords(progress), startLevel: startLevel).Settle();
    }
}

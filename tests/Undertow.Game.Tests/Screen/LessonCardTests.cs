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

/// <summary>The teaching cards as the player meets them: once per player, put away by any key, which then acts.</summary>
public sealed class LessonCardTests : IDisposable
{
    private readonly DirectoryInfo _data = Directory.CreateTempSubdirectory("undertow-lessons-");
    private readonly LevelFolder _levels = new();

    public LessonCardTests()
    {
        _levels.Write("001-fins.json", JsonSerializer.Serialize(new { name = "Fins", grid = new[] { "S . .", ". . .", "C . ." }, teaches = new[] { "sharks" } }));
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
    // A swipe key puts the card away and is played: no key is lost.
    [InlineData(PlayerCommand.Right, 1, MenuPage.None)]
    [InlineData(PlayerCommand.Menu, 0, MenuPage.Pause)]
    [InlineData(PlayerCommand.Confirm, 0, MenuPage.None)]
    [InlineData(PlayerCommand.Hint, 0, MenuPage.None)]
    public void Any_key_puts_the_card_away_and_then_does_what_it_does(PlayerCommand key, int moves, MenuPage page)
    {
        using var game = Start();
        Assert.Equal(CardKind.Lesson, game.Screen.Hud.Card);

        game.Press(key);
        game.Tick(2);

        Assert.Null(game.Session.Lesson);
        Assert.NotEqual(CardKind.Lesson, game.Screen.Hud.Card);
        Assert.Equal((moves, page), (game.Session.Moves, game.Screen.Page));
        Assert.True(game.Session.Progress.IsTaught(Mechanic.Sharks));
    }

    [Fact]
    public void A_level_that_teaches_two_shows_them_in_turn_and_a_click_puts_a_card_away()
    {
        using var game = Start(startLevel: 1);
        Assert.Equal(Mechanic.SharksMeet, game.Screen.Hud.Lesson?.Mechanic);

        // The key on the first card turns to the next and does nothing more; the one on the last plays.
        game.Press(PlayerCommand.Right);
        game.Tick();
        Assert.Equal((Mechanic.NetCatchesShark, 0), (game.Screen.Hud.Lesson?.Mechanic, game.Session.Moves));

        game.Screen.Point(new Vector2(640f, 360f), down: true, held: true, up: false, wheel: 0f);
        game.Screen.Point(new Vector2(640f, 360f), down: false, held: false, up: true, wheel: 0f);
        game.Tick();
        Assert.Equal((CardKind.Swipe, 0), (game.Screen.Hud.Card, game.Session.Moves));
        Assert.True(game.Session.Progress.IsTaught(Mechanic.NetCatchesShark));
    }

    private ScreenGame Start(int? startLevel = null)
    {
        var settings = SettingsStore.Open(_data.FullName);
        var progress = ProgressStore.Open(_data.FullName, ProgressStore.IdentityOf(_levels.Path), settings);
        return new ScreenGame(_levels.Path, settings: settings.Routed(progress), records: new StoredLevelRecords(progress), startLevel: startLevel).Settle();
    }
}

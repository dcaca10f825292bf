using System.Text.Json;
using System.Text.Json.Nodes;
using Undertow.Game.Controls;
using Undertow.Game.Flow;
using Undertow.Game.Progress;
using Undertow.Game.Tests.Support;
using Undertow.Platform;

namespace Undertow.Game.Tests.Progress;

/// <summary>The level records in the set's progress file, written by the game as it is played and read back by the next.</summary>
public sealed class StoredLevelRecordsTests : IDisposable
{
    private readonly DirectoryInfo _data = Directory.CreateTempSubdirectory("undertow-records-");
    private readonly LevelFolder _levels = new();

    public StoredLevelRecordsTests()
    {
        _levels.Write("001-near.json", JsonSerializer.Serialize(new { name = "Near", grid = new[] { "C . E" }, par = 1 }));
        _levels.Write("002-far.json", JsonSerializer.Serialize(new { name = "Far", grid = new[] { ". . E", "C . ." }, par = 2 }));
    }

    public void Dispose()
    {
        _levels.Dispose();
        _data.Delete(recursive: true);
    }

    private string ProgressFile => ProgressStore.PathOf(_data.FullName, ProgressStore.IdentityOf(_levels.Path));

    // Both levels won, the second off par: the records are in the file, the saved level has gone
    // round to the first and the records stay; the next game reads them back.
    [Fact]
    public void Wins_are_kept_in_the_sets_progress_file_going_round_to_the_first_level_clears_none_and_the_next_game_reads_them()
    {
        using (var game = Start())
        {
            Win(game, PlayerCommand.Right);
            Win(game, PlayerCommand.Right, PlayerCommand.Left, PlayerCommand.Right, PlayerCommand.Up);
            Assert.Equal(0, GameController.instance.currentLevel);
        }

        var file = JsonNode.Parse(File.ReadAllText(ProgressFile))!.AsObject();
        Assert.Equal(0, (int?)file["SavedLevel"]);
        Assert.Equal("""{"solved":true,"best":1,"stars":3}""", file["levels"]!["001-near.json"]!.ToJsonString());
        Assert.Equal("""{"solved":true,"best":4,"stars":2}""", file["levels"]!["002-far.json"]!.ToJsonString());

        using var again = Start();
        Assert.Equal((2, 5), (again.Session.Progress.SolvedCount, again.Session.Progress.TotalStars));
        Assert.Equal(new LevelProgress(true, 4, 2), again.Session.Progress[1]);
    }

    [Theory]
    // A file that is not JSON is kept aside (the store says so); play starts afresh and writes a new one.
    [InlineData("{ \"levelSet\": ", 0, "could not be read")]
    // Values out of range are read as what can be trusted of them.
    [InlineData("{ \"levelSet\": \"SET\", \"levels\": { \"001-near.json\": { \"solved\": true, \"best\": 0, \"stars\": 9 } } }", 3, "out of range")]
    public void A_damaged_progress_file_costs_a_warning_and_play_goes_on(string text, int stars, string warning)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(ProgressFile)!);
        File.WriteAllText(ProgressFile, text.Replace("SET", JsonEncodedText.Encode(ProgressStore.IdentityOf(_levels.Path)).ToString(), StringComparison.Ordinal));
        using var log = new LogCapture();
        using var game = Start();
        Assert.Equal(stars, game.Session.Progress[0].Stars);
        Assert.Contains(log.Messages(LogLevel.Warning), m => m.Contains(warning, StringComparison.Ordinal));

        Win(game, PlayerCommand.Right);
        var file = JsonNode.Parse(File.ReadAllText(ProgressFile))!.AsObject();
        Assert.Equal(3, (int?)file["levels"]!["001-near.json"]!["stars"]);
        Assert.Equal(1, (int?)file["levels"]!["001-near.json"]!["best"]);
    }

    private ScreenGame Start()
    {
        var settings = SettingsStore.Open(_data.FullName);
        var progress = ProgressStore.Open(_data.FullName, ProgressStore.IdentityOf(_levels.Path), settings);
        return new ScreenGame(_levels.Path, settings: settings.Routed(progress), records: new StoredLevelRecords(progress)).Settle();
    }

    /// <summary>Plays the swipes, then on until the next board is there.</summary>
    private static void Win(ScreenGame game, params PlayerCommand[] swipes)
    {
        var board = GameController.instance.levelManager.currentBoardGO;
        foreach (var swipe in swipes)
        {
            game.Settle();
            game.Press(swipe);
            game.Tick(2);
        }

        for (var i = 0; i < 600 && GameController.instance.levelManager.currentBoardGO == board; i++)
        {
            game.Tick();
        }

        game.Settle();
    }
}

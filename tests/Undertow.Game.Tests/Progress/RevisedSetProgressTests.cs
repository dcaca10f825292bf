using Undertow.Game.Content;
using Undertow.Game.Progress;
using Undertow.Platform;
using JsonNode = System.Text.Json.Nodes.JsonNode;

namespace Undertow.Game.Tests.Progress;

/// <summary>
/// A progress file the game wrote while the shipped set was still the first one, read against the
/// set as it ships now: levels that kept their place, moved (their files name the old ones), were
/// made anew in place, or were replaced by a new board that names the one it replaced.
/// </summary>
public sealed class RevisedSetProgressTests : IDisposable
{
    private readonly DirectoryInfo _data = Directory.CreateTempSubdirectory("undertow-revision-");

    public RevisedSetProgressTests()
    {
        var file = ProgressStore.PathOf(_data.FullName, ProgressStore.ShippedSet);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.Copy(Path.Combine(AppContext.BaseDirectory, "Progress", "progress-before-the-revision.json"), file);
    }

    private string ProgressFile => ProgressStore.PathOf(_data.FullName, ProgressStore.ShippedSet);

    public void Dispose() => _data.Delete(recursive: true);

    // Each old record and the one file that carries it now: salt spray and kelp forest gave way to new boards.
    [Theory]
    [InlineData("005-nets-catch-sharks.json", "005-nets-catch-sharks.json")]
    [InlineData("007-watch-your-step.json", "006-watch-your-step.json")]
    [InlineData("012-the-long-way-round.json", "022-the-long-way-round.json")]
    [InlineData("020-open-water.json", "020-open-water.json")]
    [InlineData("016-salt-spray.json", "009-empty-shell.json")]
    [InlineData("042-kelp-forest.json", "042-rock-pool.json")]
    public void Every_record_of_the_first_set_is_found_on_the_level_that_carries_it_now(string before, string now)
    {
        var levels = GameContent.Load().Levels;
        var carriers = levels.Where(l => l.FileName == before || l.FormerFiles.Contains(before)).Select(l => l.FileName).ToList();
        Assert.Equal([now], carriers);

        var book = Open(levels, out _);
        Assert.Equal(Record(before), book[IndexOf(levels, now)]);

        // Every record is in play, none counted twice: the player has as many levels solved and stars as before.
        Assert.Equal((6, 15), (book.SolvedCount, book.TotalStars));
    }

    // The long way round holds three stars for a win in 5, as a par of 5 gave them; its par is 4
    // now (a revision can lower a par). The stars are the player's: a worse win takes none away, a
    // win at par is kept under the level's new name, and the records under the old names stay.
    [Fact]
    public void A_best_above_the_new_par_keeps_its_stars_and_a_win_writes_under_the_new_name_only()
    {
        var levels = GameContent.Load().Levels;
        var level = IndexOf(levels, "022-the-long-way-round.json");
        Assert.Equal(4, levels[level].Par);
        var before = File.ReadAllText(ProgressFile);

        var book = Open(levels, out var store);
        Assert.Equal(new LevelProgress(true, 5, 3), book[level]);
        Assert.Equal(1, book.RecordWin(level, 7, levels[level].Par).Stars);
        Assert.Equal(new LevelProgress(true, 5, 3), book[level]);
        Assert.True(book.RecordWin(level, 4, levels[level].Par).NewBest);

        var file = JsonNode.Parse(File.ReadAllText(ProgressFile))!["levels"]!;
        Assert.Equal("""{"solved":true,"best":4,"stars":3}""", file["022-the-long-way-round.json"]!.ToJsonString());
        var old = JsonNode.Parse(before)!["levels"]!.AsObject();
        Assert.All(old, record => Assert.Equal(record.Value!.ToJsonString(), file[record.Key]!.ToJsonString()));

        // The next game reads the joined record, not the old one again.
        Assert.Equal(new LevelProgress(true, 4, 3), Open(levels, out _)[level]);
        Assert.Equal(20, store.SavedLevel);
    }

    private ProgressBook Open(IReadOnlyList<LevelDefinition> levels, out ProgressStore store)
    {
        store = ProgressStore.Open(_data.FullName, ProgressStore.ShippedSet, SettingsStore.InMemory());
        return new ProgressBook(levels, new StoredLevelRecords(store));
    }

    private static int IndexOf(IReadOnlyList<LevelDefinition> levels, string file) =>
        levels.Select(l => l.FileName).ToList().IndexOf(file);

    private static LevelProgress Record(string file)
    {
        var record = JsonNode.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Progress", "progress-before-the-revision.json")))!["levels"]![file]!;
        return new LevelProgress((bool)record["solved"]!, (int?)record["best"], (int)record["stars"]!);
    }
}

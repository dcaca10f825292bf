/*
 * Exercises ProgressStore against real files in a temporary data folder: which file a level set's
 * progress goes to, when settings.json is read instead, what survives a damaged or foreign file,
 * and how several stores on one folder share it. Some tests play levels through Puzzle with the
 * settings routed to the store; others change the store directly through SetInt, Teach or the
 * Record helper. Most then parse the written JSON and compare it with what should have been kept.
 */
using System.Text.Json.Nodes;
using Undertow.Game.Flow;
using Undertow.Game.Progress;
using Undertow.Game.Tests.Support;
using Undertow.Platform;

namespace Undertow.Game.Tests.Progress;

public sealed class ProgressStoreTests : IDisposable
{
    /// <summary>
    /// The same key names the saved level in settings.json and in a set's progress file.
    /// </summary>
    private const string Key = "SavedLevel";
    /// <summary>
    /// One swipe to the right brings the character to the exit; Stay has no exit, so it cannot be
    /// won.
    /// </summary>
    private static readonly string[] Win = ["C . E"];
    private static readonly string[] Stay = ["C . .", ". . ."];

    /// <summary>
    /// xUnit builds a new instance for each test case, so every case starts with an empty folder of
    /// its own.
    /// </summary>
    private readonly DirectoryInfo _data = Directory.CreateTempSubdirectory("undertow-progress-");

    public void Dispose() => _data.Delete(recursive: true);

    private string SettingsFile => Path.Combine(_data.FullName, SettingsStore.FileName);

    private string FileOf(string identity) => ProgressStore.PathOf(_data.FullName, identity);

    private static JsonObject Read(string file) => JsonNode.Parse(File.ReadAllText(file))!.AsObject();

    /// <summary>
    /// Waits for the board to accept input, swipes onto the exit, then runs long enough for the
    /// flow to store the next level. Reading the file sooner could miss that write.
    /// </summary>
    private static void WinOnce(Puzzle puzzle)
    {
        puzzle.Playable().Play("R");
        puzzle.Run(2.1f);
    }

    [Fact]
    public void Another_folders_wins_are_stored_for_that_folder_and_leave_the_shipped_progress_as_it_was()
    {
        File.WriteAllText(SettingsFile, """{ "SavedLevel": 20, "SoundsSettings": 0 }""");
        var settings = SettingsStore.Open(_data.FullName);
        var folder = Path.Combine(_data.FullName, "my levels");
        var progress = ProgressStore.Open(_data.FullName, ProgressStore.IdentityOf(folder), settings);

        // Routed sends the saved level to the progress store and leaves other keys, such as the
        // sound setting, with settings.json.
        using (var puzzle = Puzzle.Levels([Win, Win], settings.Routed(progress)))
        {
            WinOnce(puzzle);
            // The default asked for is 1, so getting 0 proves the value came from settings.json.
            Assert.Equal(0, puzzle.Settings.GetInt("SoundsSettings", 1));
        }

        var file = Read(FileOf(folder));
        Assert.Equal(folder, (string?)file["levelSet"]);
        Assert.Equal(1, (int?)file[Key]);
        // Compared as raw text, so even a rewrite with the same values but other spacing would
        // fail.
        Assert.Equal("""{ "SavedLevel": 20, "SoundsSettings": 0 }""", File.ReadAllText(SettingsFile));
        // The shipped set has no progress file here, so its saved level still comes from
        // settings.json.
        Assert.Equal(20, ProgressStore.Open(_data.FullName, ProgressStore.ShippedSet, SettingsStore.Open(_data.FullName)).SavedLevel);
        Assert.Equal([Path.GetFileName(FileOf(folder))], Directory.GetFiles(Path.Combine(_data.FullName, ProgressStore.FolderName)).Select(Path.GetFileName));
    }

    [Fact]
    public void The_shipped_set_plays_on_from_the_saved_level_of_settings_json_which_stays_there()
    {
        File.WriteAllText(SettingsFile, """{ "SavedLevel": 1 }""");
        var settings = SettingsStore.Open(_data.FullName);
        var progress = ProgressStore.Open(_data.FullName, ProgressStore.ShippedSet, settings);
        // Opening the store reads the old value but writes nothing; the file appears with the
        // first save.
        Assert.False(File.Exists(FileOf(ProgressStore.ShippedSet)));

        using (var puzzle = Puzzle.Levels([Stay, Win, Win], settings.Routed(progress)))
        {
            puzzle.Playable();
            // Were the saved level ignored, play would start on Stay at index 0, and the swipe
            // below could not win.
            Assert.Equal(1, GameController.instance.currentLevel);
            WinOnce(puzzle);
        }

        Assert.Equal(2, (int?)Read(FileOf(ProgressStore.ShippedSet))[Key]);
        Assert.Equal("""{ "SavedLevel": 1 }""", File.ReadAllText(SettingsFile));
    }

    [Fact]
    public void A_start_level_stores_nothing_until_it_is_won_or_lost_then_the_flow_stores_as_ever()
    {
        var settings = SettingsStore.Open(_data.FullName);
        var progress = ProgressStore.Open(_data.FullName, ProgressStore.ShippedSet, settings);
        // Levels count from 0, so this starts on the last one, and winning it wraps the saved
        // level round to 0.
        using var puzzle = Puzzle.Levels([Win, Stay, Win], settings.Routed(progress), startLevel: 2).Playable();

        // The grid has one row, so this swipe moves nothing and the level is neither won nor lost.
        puzzle.Play("U");
        puzzle.Run(2.1f);
        Assert.False(File.Exists(FileOf(ProgressStore.ShippedSet)));

        puzzle.Play("R");
        puzzle.Run(2.1f);
        Assert.Equal(0, (int?)Read(FileOf(ProgressStore.ShippedSet))[Key]);
        Assert.False(File.Exists(SettingsFile));
    }

    /// <summary>
    /// Keys this store does not know, at the top and inside a level's record, must pass through a
    /// load and a save. The taught list keeps its entries but comes back sorted, which is why the
    /// expected order differs from the text stored here.
    /// </summary>
    [Fact]
    public void What_a_newer_copy_of_the_game_stored_is_written_back_as_it_was()
    {
        var file = FileOf("/levels");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, """
            { "levelSet": "/levels", "SavedLevel": 2, "streak": [1, 2], "taught": ["whirlpools", "sharks"],
              "levels": { "001-a.json": { "solved": true, "bestSwipes": 4 } } }
            """);
        using var log = new LogCapture();

        var progress = ProgressStore.Open(_data.FullName, "/levels", SettingsStore.InMemory());
        // Setting the saved level is what triggers the write; opening alone would leave the file
        // untouched and prove nothing.
        progress.SetInt(Key, 3);

        var written = Read(file);
        Assert.Equal(3, (int?)written[Key]);
        Assert.Equal("[1,2]", written["streak"]!.ToJsonString());
        Assert.Equal("""{"solved":true,"bestSwipes":4}""", written["levels"]!["001-a.json"]!.ToJsonString());
        // A mechanic this copy has no card for is kept among those taught.
        Assert.Equal("""["sharks","whirlpools"]""", written["taught"]!.ToJsonString());
        Assert.Empty(log.Entries);
    }

    [Theory]
    // A value that cannot be read is left out, the rest kept, and the file copied aside before it is written without it.
    [InlineData("""{ "levelSet": "/levels", "SavedLevel": "two", "levels": { "001-a.json": {} } }""", null, "\"SavedLevel\" is \"two\"", "unreadable-values")]
    [InlineData("""{ "levelSet": "/levels", "SavedLevel": 2, "levels": { "001-a.json": 7 } }""", 2, "the record of \"001-a.json\" is 7", "unreadable-values")]
    [InlineData("""{ "levelSet": "/levels", "SavedLevel": 2, "taught": "sharks" }""", 2, "\"taught\" is \"sharks\", not a list", "unreadable-values")]
    // A file that does not parse is kept aside whole.
    [InlineData("""{ "levelSet": "/levels", "SavedLevel": 2""", null, "could not be read", "unreadable")]
    public void A_progress_file_that_cannot_be_read_whole_loses_nothing(string text, int? saved, string warning, string aside)
    {
        var file = FileOf("/levels");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
        using var log = new LogCapture();

        var progress = ProgressStore.Open(_data.FullName, "/levels", SettingsStore.InMemory());
        // Null means no saved level could be read, as in the first row, where the value is a word,
        // and in the last, where the closing brace is missing.
        Assert.Equal(saved, progress.SavedLevel);
        Assert.Contains(warning, Assert.Single(log.Messages(LogLevel.Warning)));
        // The write that would lose the unreadable part; the checks below want both the new value
        // in the file and the old text in a copy beside it.
        progress.SetInt(Key, 5);

        Assert.Equal(5, (int?)Read(file)[Key]);
        var kept = Assert.Single(Directory.GetFiles(Path.GetDirectoryName(file)!, Path.GetFileName(file) + "." + aside + "-*"));
        Assert.Equal(text, File.ReadAllText(kept));
    }

    /// <summary>
    /// The set named inside the file decides ownership, not the file's name. The store warns once
    /// and goes on in memory, so the new saved level can be read back while the file keeps its
    /// text.
    /// </summary>
    [Fact]
    public void A_file_of_another_set_under_the_same_name_is_never_written_over()
    {
        var file = FileOf("/levels");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        const string other = """{ "levelSet": "/elsewhere", "SavedLevel": 9 }""";
        File.WriteAllText(file, other);
        using var log = new LogCapture();

        var progress = ProgressStore.Open(_data.FullName, "/levels", SettingsStore.InMemory());
        progress.SetInt(Key, 1);

        Assert.Equal(1, progress.SavedLevel);
        Assert.Equal(other, File.ReadAllText(file));
        Assert.Contains("belongs to \"/elsewhere\"", Assert.Single(log.Messages(LogLevel.Warning)));
    }

    // Two copies of the game on one data folder, each opened before the other saved: the record of
    // a level both played merges (solved stays solved, the lower best, the higher stars), one
    // only the other played is kept, and a best that is no record never wins.
    [Theory]
    [InlineData(5, 2, 3, 1, 3, 2)]
    [InlineData(3, 3, 5, 1, 3, 3)]
    [InlineData(null, 0, 4, 3, 4, 3)]
    [InlineData(4, 2, null, 0, 4, 2)]
    [InlineData(6, 1, 0, 3, 6, 3)]
    public void A_save_merges_what_another_copy_saved_since_and_loses_none_of_it(int? ours, int ourStars, int? theirs, int theirStars, int best, int stars)
    {
        // Both stores open before either saves, so neither has the other's records in memory and
        // can get them only from the file at save time.
        var a = ProgressStore.Open(_data.FullName, "/levels", SettingsStore.InMemory());
        var b = ProgressStore.Open(_data.FullName, "/levels", SettingsStore.InMemory());
        Record(b, "001-both.json", theirs, theirStars);
        Record(b, "002-theirs.json", 2, 3);
        b.SetInt(Key, 7);
        // Best and stars merge separately: in the first row 5 swipes with 2 stars meet 3 swipes
        // with 1 star, giving 3 and 2. In the last row the best of 0 is dropped, yet its 3 stars
        // still count.
        Record(a, "001-both.json", ours, ourStars);
        Record(a, "003-ours.json", 1, 3);
        a.SetInt(Key, 2);

        var levels = Read(FileOf("/levels"))["levels"]!;
        Assert.Equal($$"""{"solved":true,"best":{{best}},"stars":{{stars}}}""", levels["001-both.json"]!.ToJsonString());
        Assert.Equal("""{"solved":true,"best":2,"stars":3}""", levels["002-theirs.json"]!.ToJsonString());
        Assert.Equal("""{"solved":true,"best":1,"stars":3}""", levels["003-ours.json"]!.ToJsonString());
        // The level to play next is the last saver's own, not a merge.
        Assert.Equal(2, (int?)Read(FileOf("/levels"))[Key]);
    }

    // Copies saving at the same moments, each its own levels: the folder's lock lets one
    // read-merge-replace through at a time, so the file ends with every record.
    [Fact]
    public void Copies_saving_side_by_side_keep_every_record()
    {
        // Each copy writes its own run of names, copy 2 for example 050 to 074, so together they
        // cover 000 to 099 without overlap and a missing name means a lost record.
        const int copies = 4, each = 25;
        var stores = Enumerable.Range(0, copies).Select(_ => ProgressStore.Open(_data.FullName, "/levels", SettingsStore.InMemory())).ToArray();
        Parallel.For(0, copies, new ParallelOptions { MaxDegreeOfParallelism = copies }, copy =>
        {
            for (var i = 0; i < each; i++)
            {
                Record(stores[copy], $"{(copy * each) + i:000}.json", 1 + copy, 3);
            }
        });

        var levels = Read(FileOf("/levels"))["levels"]!.AsObject();
        Assert.Equal(Enumerable.Range(0, copies * each).Select(n => $"{n:000}.json"), levels.Select(l => l.Key).Order(StringComparer.Ordinal));
        // No temporary file may be left behind once the saves are done.
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(FileOf("/levels"))!, "*.tmp"));
    }

    // The window's store writes behind: a save returns at once even while another copy holds the
    // folder's lock, saves made meanwhile fold into one, and a flush leaves the newest on disk.
    [Fact]
    public void Writing_behind_never_waits_on_the_disk_and_the_flush_leaves_the_newest_state()
    {
        var store = ProgressStore.Open(_data.FullName, "/levels", SettingsStore.InMemory());
        store.WriteBehind();
        // Stands in for another copy in the middle of a save; until this block ends, the store's
        // background write cannot get through.
        using (var held = SaveLock.Take(_data.FullName, out var why))
        {
            Assert.True(held.Held, why);
            for (var i = 1; i <= 20; i++)
            {
                Record(store, $"{i:000}.json", i, 3);
                store.SetInt(Key, i);
            }

            // Still waiting on the lock held here.
            Assert.False(store.Flush(TimeSpan.FromMilliseconds(200)));
        }

        // The lock is free now, so the pending write can finish. One write can carry all 20
        // records because they gathered in the store's memory while it waited.
        Assert.True(store.Flush(TimeSpan.FromSeconds(10)));
        var file = Read(FileOf("/levels"));
        Assert.Equal(20, (int?)file[Key]);
        Assert.Equal(20, file["levels"]!.AsObject().Count);
        Assert.Equal("""{"solved":true,"best":20,"stars":3}""", file["levels"]!["020.json"]!.ToJsonString());
    }

    // A card shown in either copy stays shown, whether the store saves at once or writes behind.
    [Fact]
    public void The_cards_shown_are_kept_as_the_union_of_both_copies_also_when_written_behind()
    {
        var behind = ProgressStore.Open(_data.FullName, "/levels", SettingsStore.InMemory());
        var atOnce = ProgressStore.Open(_data.FullName, "/levels", SettingsStore.InMemory());
        behind.WriteBehind();
        behind.Teach("sharks");
        behind.Save();
        // Must finish before the other store saves, so that "sharks" is on disk to be merged; the
        // second store opened earlier and never had it in memory.
        Assert.True(behind.Flush(TimeSpan.FromSeconds(10)));
        atOnce.Teach("sharks-meet");
        atOnce.Save();

        Assert.Equal("""["sharks","sharks-meet"]""", Read(FileOf("/levels"))["taught"]!.ToJsonString());
    }

    /// <summary>
    /// Fills in a level's record and saves the store at once. A null best with no stars stands for
    /// a level not yet won; any other best, even 0, marks it solved.
    /// </summary>
    private static void Record(ProgressStore store, string level, int? best, int stars)
    {
        var record = store.Level(level);
        record.Solved = best is not null || stars > 0;
        record.Best = best;
        record.Stars = stars;
        store.Save();
    }

    /// <summary>
    /// No folder, or the shipped folder's own path even with a trailing slash, gives the shipped
    /// identity. Other folders become full paths without the slash, so one folder spelled two ways
    /// shares one file, while different folders get different files.
    /// </summary>
    [Fact]
    public void The_shipped_folder_named_on_the_command_line_is_the_shipped_set()
    {
        Assert.Equal(ProgressStore.ShippedSet, ProgressStore.IdentityOf(null));
        Assert.Equal(ProgressStore.ShippedSet, ProgressStore.IdentityOf(Path.Combine(Undertow.Game.Content.GameContent.DefaultContentFolder, "levels") + "/"));
        Assert.Equal(Path.GetFullPath("some/levels"), ProgressStore.IdentityOf("some/levels/"));
        Assert.NotEqual(ProgressStore.PathOf("/data", "/a"), ProgressStore.PathOf("/data", "/b"));
    }
}

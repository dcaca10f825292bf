/*
 * Checks how SettingsStore keeps integer and text settings in one JSON file inside a data folder.
 * Tests write through a store, then look at the result through a newly opened store or straight
 * from disk, so values held only in memory cannot pass for saved ones. Damage is set up by writing
 * the file by hand, by throwing from the beforeReplace hook or by blocking a path, and LogCapture
 * shows which warnings came of it. Each test works in its own TempFolder, and the last one covers
 * FileLogSink facing a blocked path of the same kind.
 */
using System.Text.Json;

namespace Undertow.Platform.Tests;

/// <summary>
/// xUnit does not run tests of one collection in parallel with each other. That matters for the
/// last test here, which replaces the process-wide Console.Error.
/// </summary>
[Collection("Environment")]
public sealed class SettingsStoreTests
{
    /// <summary>
    /// A type of its own, so Assert.Throws, which matches the exact type, can only be met by the
    /// exception from the hook.
    /// </summary>
    private sealed class SimulatedCrash : Exception
    {
    }

    /// <summary>
    /// Goes round the store to see what is really on disk. It throws if the file holds any value
    /// that is not an integer, so it does not suit files with text settings.
    /// </summary>
    private static Dictionary<string, int> Read(string file) =>
        JsonSerializer.Deserialize<Dictionary<string, int>>(File.ReadAllText(file))!;

    [Fact]
    public void Values_survive_a_round_trip_and_missing_keys_read_their_default()
    {
        using var folder = new TempFolder();
        var store = SettingsStore.Open(folder.Path);
        store.SetInt("SavedLevel", 3);
        store.SetInt("SoundsSettings", 0);
        store.SetInt("low", int.MinValue);
        store.SetInt("high", int.MaxValue);
        store.SetInt("SavedLevel", 4);

        var again = SettingsStore.Open(folder.Path);
        Assert.Equal(4, again.GetInt("SavedLevel"));
        // The default differs from the stored 0 on purpose: a store that took zero for missing
        // would return 1.
        Assert.Equal(0, again.GetInt("SoundsSettings", 1));
        Assert.True(again.HasKey("SoundsSettings"));
        Assert.Equal(int.MinValue, again.GetInt("low"));
        Assert.Equal(int.MaxValue, again.GetInt("high"));
        Assert.Equal(7, again.GetInt("SoundsSettingsChanged", 7));
        Assert.False(again.HasKey("SoundsSettingsChanged"));
        // Beside it only the lock its saves take, which holds nothing.
        Assert.Equal([SaveLock.FileName, SettingsStore.FileName], Directory.GetFiles(folder.Path).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.Equal(0, new FileInfo(folder.File(SaveLock.FileName)).Length);
    }

    // Two copies of the game on one folder, both opened before either saved: each save keeps the
    // other's changes, and a key one copy never set is never put back to what it read at start.
    [Fact]
    public void Two_stores_on_one_folder_keep_the_last_change_of_each_key()
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File(SettingsStore.FileName), """{ "SoundVolume": 10, "ScreenShake": 1 }""");
        var first = SettingsStore.Open(folder.Path);
        var second = SettingsStore.Open(folder.Path);

        // The second store still remembers SoundVolume as 10 when it saves ScreenShake. Its save
        // must merge only its own change into the file, or the 3 written just before would be
        // lost.
        first.SetInt("SoundVolume", 3);
        second.SetInt("ScreenShake", 0);
        first.SetInt("SoundVolume", 5);
        second.SetInt("WindowWidth", 900);

        Assert.Equal(new Dictionary<string, int> { ["SoundVolume"] = 5, ["ScreenShake"] = 0, ["WindowWidth"] = 900 }, Read(folder.File(SettingsStore.FileName)));
    }

    // The lock is the OS's: a save waits while another holder has it, and goes through once it is let go.
    [Fact]
    public void A_save_waits_for_the_folders_lock()
    {
        using var folder = new TempFolder();
        var store = SettingsStore.Open(folder.Path);
        // SetInt saves before it returns and blocks while the lock is held, so it needs a thread
        // of its own; called here it would wait for a lock this same thread has to release.
        var saving = new Thread(() => store.SetInt("SoundVolume", 4));
        using (var held = SaveLock.Take(folder.Path, out var why))
        {
            Assert.True(held.Held, why);
            saving.Start();
            // Join returns false when the time runs out, which here means the save is still
            // waiting.
            Assert.False(saving.Join(300), "the save went through while the lock was held");
        }

        // The limit turns a save that never gets the lock into a failed test instead of a hang.
        Assert.True(saving.Join(TimeSpan.FromSeconds(10)), "the save never went through");
        Assert.Equal(4, Read(folder.File(SettingsStore.FileName))["SoundVolume"]);
    }

    [Fact]
    public void A_crash_between_writing_the_temporary_file_and_the_rename_leaves_the_old_file_whole()
    {
        using var folder = new TempFolder();
        using var capture = new LogCapture();
        var file = folder.File(SettingsStore.FileName);
        SettingsStore.Open(folder.Path).SetInt("SavedLevel", 3);
        var before = File.ReadAllBytes(file);

        var store = SettingsStore.Open(folder.Path);
        // The hook runs once the temporary file is complete and before it takes the settings
        // file's place, so throwing here leaves both on disk.
        store.beforeReplace = _ => throw new SimulatedCrash();
        Assert.Throws<SimulatedCrash>(() => store.SetInt("SavedLevel", 4));

        Assert.Equal(before, File.ReadAllBytes(file));
        // The new value did reach the temporary file, which shows that the crash fell between the
        // two steps and not before the write.
        Assert.Equal(4, Read(file + ".tmp")["SavedLevel"]);

        // The next run reads the old file and clears the leftover as it opens.
        var next = SettingsStore.Open(folder.Path);
        // The leftover holds 4, but it was never moved into place, so the old 3 counts.
        Assert.Equal(3, next.GetInt("SavedLevel"));
        Assert.False(File.Exists(file + ".tmp"));
        next.SetInt("SavedLevel", 5);
        Assert.Equal(5, Read(file)["SavedLevel"]);
        Assert.False(File.Exists(file + ".tmp"));
        Assert.Empty(capture.Entries);
    }

    /// <summary>
    /// The rows are a cut-off object, an empty file, valid JSON that is not an object (null and an
    /// array) and plain garbage.
    /// </summary>
    [Theory]
    [InlineData("{\"SavedLevel\": 3")]
    [InlineData("")]
    [InlineData("null")]
    [InlineData("[1, 2]")]
    [InlineData("\u0000\u0001garbage")]
    public void An_unreadable_file_is_kept_aside_with_a_warning_and_play_goes_on_on_defaults(string content)
    {
        using var folder = new TempFolder();
        using var capture = new LogCapture();
        var file = folder.File(SettingsStore.FileName);
        File.WriteAllText(file, content);

        var store = SettingsStore.Open(folder.Path);

        Assert.Equal(-1, store.GetInt("SavedLevel", -1));
        // The name set aside has a varying tail, hence the pattern. Single also proves that only
        // one copy was made.
        var aside = Assert.Single(Directory.GetFiles(folder.Path, SettingsStore.FileName + ".unreadable-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        var warning = Assert.Single(capture.Messages(LogLevel.Warning));
        Assert.Contains(file, warning);
        Assert.Contains(aside, warning);

        // Saving afterwards creates a new settings file under the usual name and must not touch
        // the copy set aside.
        store.SetInt("SavedLevel", 2);
        Assert.Equal(2, Read(file)["SavedLevel"]);
        Assert.Equal(content, File.ReadAllText(aside));
    }

    /// <summary>
    /// The rows are a word, a fraction, a number far beyond the int range, an array and null, each
    /// sitting between two good values that have to survive.
    /// </summary>
    [Theory]
    [InlineData("\"three\"")]
    [InlineData("1.5")]
    [InlineData("1e20")]
    [InlineData("[3]")]
    [InlineData("null")]
    public void A_value_that_cannot_be_read_is_left_out_with_a_warning_naming_it_and_the_rest_is_kept(string bad)
    {
        using var folder = new TempFolder();
        using var capture = new LogCapture();
        var file = folder.File(SettingsStore.FileName);
        var text = $"{{\"SoundsSettings\": 0, \"SavedLevel\": {bad}, \"WindowWidth\": 900}}";
        File.WriteAllText(file, text);

        var store = SettingsStore.Open(folder.Path);

        Assert.Equal(0, store.GetInt("SoundsSettings", 1));
        Assert.Equal(900, store.GetInt("WindowWidth"));
        Assert.False(store.HasKey("SavedLevel"));
        var warning = Assert.Single(capture.Messages(LogLevel.Warning));
        Assert.Contains("\"SavedLevel\"", warning);
        Assert.Contains(file, warning);
        // Opening alone copies nothing, since the file on disk still holds the bad value.
        Assert.Empty(Directory.GetFiles(folder.Path, "*unreadable*"));

        // The first write leaves the bad value out, but only after the file as it was is copied aside.
        store.SetInt("SoundsSettings", 1);
        Assert.Equal(new Dictionary<string, int> { ["SoundsSettings"] = 1, ["WindowWidth"] = 900 }, Read(file));
        var copy = Assert.Single(Directory.GetFiles(folder.Path, SettingsStore.FileName + ".unreadable-values-*"));
        Assert.Equal(text, File.ReadAllText(copy));
        // The file was rewritten without the bad value by the save before, so a second save has
        // nothing to preserve and must not add another copy.
        store.SetInt("SoundsSettings", 0);
        Assert.Single(Directory.GetFiles(folder.Path, SettingsStore.FileName + ".unreadable-values-*"));
    }

    [Fact]
    public void A_text_value_the_player_set_by_hand_is_read_and_kept_through_the_game_s_saves()
    {
        using var folder = new TempFolder();
        using var capture = new LogCapture();
        var file = folder.File(SettingsStore.FileName);
        File.WriteAllText(file, "{\"SoundVolume\": 4, \"analyticsEndpoint\": \"nats://127.0.0.1:4222\"}");

        var store = SettingsStore.Open(folder.Path);
        store.SetInt("SoundVolume", 7);

        // Read from a newly opened store, so the text must have gone through the save of
        // SoundVolume and back from disk.
        Assert.Equal("nats://127.0.0.1:4222", SettingsStore.Open(folder.Path).GetText("analyticsEndpoint"));
        Assert.Equal(7, SettingsStore.Open(folder.Path).GetInt("SoundVolume"));
        Assert.Empty(capture.Messages(LogLevel.Warning));
        Assert.Empty(Directory.GetFiles(folder.Path, "*unreadable*"));
    }

    [Fact]
    public void A_leading_byte_order_mark_is_read_as_any_other_file_is()
    {
        using var folder = new TempFolder();
        using var capture = new LogCapture();
        // Written as raw bytes because File.WriteAllText adds no byte order mark by default; the
        // first three bytes are the UTF-8 mark.
        File.WriteAllBytes(folder.File(SettingsStore.FileName), [0xEF, 0xBB, 0xBF, .. "{\"SavedLevel\": 7}"u8]);

        Assert.Equal(7, SettingsStore.Open(folder.Path).GetInt("SavedLevel"));
        Assert.Empty(capture.Entries);
    }

    [Theory]
    [InlineData("the data folder is a file")]
    [InlineData("the temporary file cannot be made")]
    public void An_unwritable_data_folder_gets_a_warning_keeps_the_session_and_overwrites_nothing(string fault)
    {
        using var folder = new TempFolder();
        using var capture = new LogCapture();
        var dataFolder = folder.Path;
        string untouched;
        if (fault == "the data folder is a file")
        {
            // A regular file stands where the folder should be, so nothing can be created beneath
            // it.
            dataFolder = folder.File("data");
            untouched = dataFolder;
            File.WriteAllText(dataFolder, "not a folder");
        }
        else
        {
            untouched = folder.File(SettingsStore.FileName);
            File.WriteAllText(untouched, "{\"SavedLevel\": 3}");
            // A directory occupies the temporary file's name. The settings file can still be read,
            // but a save fails before it could replace anything.
            Directory.CreateDirectory(untouched + ".tmp");
        }

        var before = File.ReadAllBytes(untouched);
        var store = SettingsStore.Open(dataFolder);
        // Two saves fail, yet only one warning is expected below, while both values stay readable
        // for the session.
        store.SetInt("SavedLevel", 8);
        store.SetInt("SoundsSettings", 1);

        Assert.Equal(8, store.GetInt("SavedLevel"));
        Assert.Equal(1, store.GetInt("SoundsSettings"));
        Assert.Equal(before, File.ReadAllBytes(untouched));
        var warning = Assert.Single(capture.Messages(LogLevel.Warning));
        Assert.Contains(Path.Combine(dataFolder, SettingsStore.FileName), warning);
        Assert.Contains("cannot be written", warning);
    }

    [Fact]
    public void A_log_file_that_cannot_be_written_is_reported_once_and_logging_goes_on()
    {
        using var folder = new TempFolder();
        var blocked = folder.File("data");
        File.WriteAllText(blocked, "not a folder");
        // The log's parent is a regular file, so the path cannot be opened for writing.
        var path = Path.Combine(blocked, "undertow.log");
        var console = new StringWriter();
        var original = Console.Error;
        Console.SetError(console);
        try
        {
            // Disposed inside the try, before the console is restored, so a message written while
            // closing is captured too.
            using var sink = new FileLogSink(path);
            sink.Write(new LogEntry(LogLevel.Info, "still playing", null));
        }
        finally
        {
            // Console.Error belongs to the whole process, so it is put back even when the sink
            // throws.
            Console.SetError(original);
        }

        Assert.Contains(path, console.ToString());
        Assert.Equal("not a folder", File.ReadAllText(blocked));
    }
}

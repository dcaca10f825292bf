/*
 * Tests the analytics outbox, which keeps calls as numbered rows in a SQLite file, and the JSON
 * conversion of their parameters. Rows are written through an open outbox and read back from the
 * file, including after it has been closed and opened again. The fault cases spoil the folder or
 * the file before opening and expect one warning and no exception. Tests that touch the disk each
 * make a TempDataFolder, so they share no state.
 */
using System.Globalization;
using System.Text.Json;
using Microsoft.Data.Sqlite;
using Undertow.Desktop.Reporting;
using Undertow.Platform;
using Undertow.Platform.Services;

namespace Undertow.Desktop.Tests.Reporting;

public sealed class AnalyticsOutboxTests
{
    [Fact]
    public void Rows_come_back_in_call_order_with_their_parameters_and_survive_a_restart()
    {
        using var folder = new TempDataFolder();
        var loop = new Dictionary<string, object?> { ["level"] = 3 };
        // The dictionary now contains itself, so a serializer that followed every value without a
        // limit would never finish.
        loop["self"] = loop;
        using (var outbox = AnalyticsOutbox.Open(folder.Path))
        {
            outbox.Write("game-analytics", "initialize");
            outbox.Write("publisher-kit", "level_started", new Dictionary<string, object?> { ["level"] = 0, ["score"] = null });
            outbox.Write("social", "level_complete", new Dictionary<string, object?>
            {
                ["valueToSum"] = 1f,
                ["parameters"] = new Dictionary<string, object?> { ["level"] = 4, ["name"] = "Mind the net" },
            });
            outbox.Write("attribution", "odd", loop);
        }

        // The first outbox was disposed at the end of its block, so this opens an existing, closed
        // file, as a restart of the program would.
        using (var again = AnalyticsOutbox.Open(folder.Path))
        {
            again.Write("crash", "after-restart");
        }

        var rows = AnalyticsOutbox.ReadAll(folder.Outbox);
        Assert.Equal(
            new[] { "game-analytics/initialize", "publisher-kit/level_started", "social/level_complete", "attribution/odd", "crash/after-restart" },
            rows.Select(r => r.Service + "/" + r.Name));
        // The fifth row was written after reopening. Its id of 5 shows that the numbering carries
        // on and that opening keeps the earlier rows.
        Assert.Equal(new long[] { 1, 2, 3, 4, 5 }, rows.Select(r => r.Id));
        // A call without parameters is stored as an empty object rather than null, so a reader can
        // parse the column for each row.
        Assert.Equal("{}", rows[0].Parameters);
        Assert.Equal("""{"level":0,"score":null}""", rows[1].Parameters);

        using var social = JsonDocument.Parse(rows[2].Parameters);
        Assert.Equal(1, social.RootElement.GetProperty("valueToSum").GetDouble());
        Assert.Equal(4, social.RootElement.GetProperty("parameters").GetProperty("level").GetInt32());
        Assert.Equal("Mind the net", social.RootElement.GetProperty("parameters").GetProperty("name").GetString());

        // A map that holds itself is cut short, not followed for ever.
        using var odd = JsonDocument.Parse(rows[3].Parameters);
        Assert.Equal(3, odd.RootElement.GetProperty("level").GetInt32());

        // RoundtripKind keeps the UTC mark in the stored text. Without it, Parse would convert the
        // time to local and the Kind check would fail.
        var time = DateTime.Parse(rows[0].Time, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind);
        Assert.Equal(DateTimeKind.Utc, time.Kind);
        // The lower bound of zero rejects a time in the future, and five minutes leave room for a
        // slow run.
        Assert.InRange(DateTime.UtcNow - time, TimeSpan.Zero, TimeSpan.FromMinutes(5));
    }

    [Fact]
    public void The_file_is_kept_in_write_ahead_mode()
    {
        using var folder = new TempDataFolder();
        // Opening and closing without a write is enough, because SQLite records write-ahead mode
        // in the database file and a later connection finds it there.
        using (AnalyticsOutbox.Open(folder.Path))
        {
        }

        // Without pooling, disposing the connection really closes the file, so no handle is left
        // on it when the temporary folder is removed.
        using var connection = new SqliteConnection($"Data Source={folder.Outbox};Pooling=False");
        connection.Open();
        using var pragma = connection.CreateCommand();
        pragma.CommandText = "PRAGMA journal_mode";
        Assert.Equal("wal", pragma.ExecuteScalar());
    }

    [Theory]
    [InlineData(3, "3")]
    [InlineData("four", "\"four\"")]
    [InlineData(true, "true")]
    [InlineData(null, "null")]
    [InlineData(1.5f, "1.5")]
    [InlineData(double.NaN, "\"NaN\"")]
    [InlineData(HapticImpact.Heavy, "\"Heavy\"")]
    [InlineData(new[] { 1, 2 }, "[1,2]")]
    public void Parameter_values_of_any_kind_become_json(object? value, string json)
    {
        // The value goes in under the key v, so 3 gives {"v":3}. JSON has no NaN number, hence the
        // text "NaN", and an enum is written by its name.
        Assert.Equal("{\"v\":" + json + "}", OutboxJson.Serialize(new Dictionary<string, object?> { ["v"] = value }));
    }

    public enum Fault
    {
        FolderInPlaceOfTheFile,
        DataFolderIsAFile,
        NotADatabase,
        /// <summary>
        /// Unlike the other three, this leaves a valid database in the right place, so the trouble
        /// comes with the first insert.
        /// </summary>
        WritesRefused,
    }

    [Theory]
    [InlineData(Fault.FolderInPlaceOfTheFile)]
    [InlineData(Fault.DataFolderIsAFile)]
    [InlineData(Fault.NotADatabase)]
    [InlineData(Fault.WritesRefused)]
    public void An_outbox_that_cannot_be_opened_or_written_warns_once_and_throws_nothing(Fault fault)
    {
        using var folder = new TempDataFolder();
        var dataFolder = folder.Path;
        switch (fault)
        {
            case Fault.FolderInPlaceOfTheFile:
                // A directory now has the name the database file needs, so SQLite cannot open or
                // create it.
                Directory.CreateDirectory(folder.Outbox);
                break;
            case Fault.DataFolderIsAFile:
                dataFolder = Path.Combine(folder.Path, "plain-file");
                File.WriteAllText(dataFolder, "not a folder");
                break;
            case Fault.NotADatabase:
                File.WriteAllText(folder.Outbox, "these are not the rows you are looking for, and not SQLite either");
                break;
            case Fault.WritesRefused:
                RefuseInserts(folder.Outbox);
                break;
        }

        using var log = new LogCapture();
        using (var outbox = AnalyticsOutbox.Open(dataFolder))
        {
            outbox.Write("game-analytics", "initialize");
            // The second write matters to the test: a warning for each failed write would give two
            // messages, and Assert.Single below would fail.
            outbox.Write("publisher-kit", "level_started", new Dictionary<string, object?> { ["level"] = 0 });
            Assert.False(outbox.IsWriting);
            Assert.Empty(outbox.ReadAll());
        }

        var warning = Assert.Single(log.Messages(LogLevel.Warning));
        // The warning must give the full path of the outbox file, built from the folder passed to
        // Open, which in one case is itself a plain file.
        Assert.Contains(Path.Combine(dataFolder, AnalyticsOutbox.FileName), warning, StringComparison.Ordinal);
        Assert.Empty(log.Messages(LogLevel.Error));
    }

    [Fact]
    public void A_disabled_outbox_creates_nothing()
    {
        using var folder = new TempDataFolder();
        using (var outbox = AnalyticsOutbox.Disabled())
        {
            outbox.Write("game-analytics", "initialize");
            // Reading a disabled outbox gives an empty list even after a write, so callers need
            // not ask first whether it is enabled.
            Assert.Empty(outbox.ReadAll());
        }

        Assert.Empty(Directory.EnumerateFileSystemEntries(folder.Path));
    }

    // A database whose every insert fails, the way a full or revoked disk refuses a write.
    private static void RefuseInserts(string path)
    {
        using var connection = new SqliteConnection($"Data Source={path};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        // The table is created first because a trigger needs one to attach to. RAISE(ABORT) before
        // each insert makes the statement fail and undoes it, so the file opens and reads normally
        // but never gains a row.
        command.CommandText =
            "CREATE TABLE events (id INTEGER PRIMARY KEY, time TEXT NOT NULL, service TEXT NOT NULL, name TEXT NOT NULL, parameters TEXT NOT NULL);" +
            "CREATE TRIGGER refuse BEFORE INSERT ON events BEGIN SELECT RAISE(ABORT, 'disk says no'); END;";
        command.ExecuteNonQuery();
    }
}

using System.Globalization;
using Microsoft.Data.Sqlite;
using Undertow.Platform;

namespace Undertow.Desktop.Reporting;

/// <summary>
/// The SQLite file in the data folder where the local services keep what they were sent, one row
/// per call, as a mobile analytics library keeps its unsent events. Reporting must never cost the
/// player a game: a file that cannot be opened or written gives one warning and the outbox falls
/// silent for the rest of the run. A disabled outbox (reporting off) touches no file at all.
/// </summary>
public sealed class AnalyticsOutbox : IDisposable
{
    public const string FileName = "analytics.db";

    private const string InsertEvent =
        "INSERT INTO events (time, service, name, parameters) VALUES ($time, $service, $name, $parameters)";

    private SqliteConnection? _connection;
    private SqliteCommand? _insert;
    private bool _failed;

    private AnalyticsOutbox(string? path) => FilePath = path;

    /// <summary>The database file, or null for a disabled outbox.</summary>
    public string? FilePath { get; }

    /// <summary>True while rows are being kept: opened, not disabled, not failed, not closed.</summary>
    public bool IsWriting => _connection is not null;

    /// <summary>Opens (or creates) the outbox in <paramref name="dataFolder"/>; a failure is a warning, never an exception.</summary>
    public static AnalyticsOutbox Open(string dataFolder)
    {
        var outbox = new AnalyticsOutbox(Path.Combine(dataFolder, FileName));
        outbox.Connect(dataFolder);
        return outbox;
    }

    /// <summary>An outbox that keeps nothing and creates no file: reporting is off.</summary>
    public static AnalyticsOutbox Disabled() => new(null);

    /// <summary>Keeps one row: the service that received the call, the call's name and its parameters.</summary>
    public void Write(string service, string name, IReadOnlyDictionary<string, object?>? parameters = null)
    {
        if (_insert is null)
        {
            return;
        }

        string json;
        try
        {
            json = OutboxJson.Serialize(parameters);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            // A key JSON cannot carry costs this row its parameters, not the outbox.
            json = OutboxJson.Empty;
            Log.Warning($"Analytics outbox {FilePath}: the parameters of {service} \"{name}\" cannot be written as JSON ({e.Message}); the row is kept without them.");
        }

        try
        {
            _insert.Parameters["$time"].Value = Now();
            _insert.Parameters["$service"].Value = service ?? string.Empty;
            _insert.Parameters["$name"].Value = name ?? string.Empty;
            _insert.Parameters["$parameters"].Value = json;
            _insert.ExecuteNonQuery();
        }
        catch (Exception e)
        {
            Fail("cannot be written", e);
        }
    }

    /// <summary>Every row kept so far, in id order (tests and tools; the game never reads); empty when the outbox keeps nothing.</summary>
    public IReadOnlyList<OutboxRow> ReadAll() =>
        _connection is null ? Array.Empty<OutboxRow>() : ReadRows(_connection);

    /// <summary>Every row of the outbox file at <paramref name="databasePath"/>, in id order (tools, and tests after a run); throws when the file cannot be read.</summary>
    public static IReadOnlyList<OutboxRow> ReadAll(string databasePath)
    {
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = databasePath,
            Mode = SqliteOpenMode.ReadOnly,
            Pooling = false,
        };
        using var connection = new SqliteConnection(builder.ToString());
        connection.Open();
        return ReadRows(connection);
    }

    /// <summary>Closes the file; later calls keep nothing.</summary>
    public void Dispose() => Close();

    /// <summary>The levels whose first completion the kit has put on its user-acquisition channel, in any earlier run too.</summary>
    internal HashSet<long> LoadAnnouncedLevels()
    {
        var levels = new HashSet<long>();
        if (_connection is null)
        {
            return levels;
        }

        try
        {
            using var select = _connection.CreateCommand();
            select.CommandText = "SELECT level FROM ua_announced";
            using var reader = select.ExecuteReader();
            while (reader.Read())
            {
                levels.Add(reader.GetInt64(0));
            }
        }
        catch (Exception e)
        {
            Fail("cannot be read", e);
        }

        return levels;
    }

    /// <summary>Remembers that the first completion of <paramref name="level"/> has been announced.</summary>
    internal void RememberAnnouncedLevel(long level)
    {
        if (_connection is null)
        {
            return;
        }

        try
        {
            using var insert = _connection.CreateCommand();
            insert.CommandText = "INSERT OR IGNORE INTO ua_announced (level, time) VALUES ($level, $time)";
            insert.Parameters.AddWithValue("$level", level);
            insert.Parameters.AddWithValue("$time", Now());
            insert.ExecuteNonQuery();
        }
        catch (Exception e)
        {
            Fail("cannot be written", e);
        }
    }

    private void Connect(string dataFolder)
    {
        try
        {
            Directory.CreateDirectory(dataFolder);
            var builder = new SqliteConnectionStringBuilder
            {
                DataSource = FilePath,
                Mode = SqliteOpenMode.ReadWriteCreate,
                // One connection for the whole run: a pooled one would keep the file open after Dispose.
                Pooling = false,
                // Another copy of the game writing at the same moment may hold the file briefly; a
                // frame must not wait half a minute for it.
                DefaultTimeout = 2,
            };
            _connection = new SqliteConnection(builder.ToString());
            _connection.Open();
            Execute("PRAGMA journal_mode = 'wal'");
            Execute(
                "CREATE TABLE IF NOT EXISTS events (" +
                "id INTEGER PRIMARY KEY, time TEXT NOT NULL, service TEXT NOT NULL, name TEXT NOT NULL, parameters TEXT NOT NULL)");
            Execute("CREATE TABLE IF NOT EXISTS ua_announced (level INTEGER PRIMARY KEY, time TEXT NOT NULL)");

            _insert = _connection.CreateCommand();
            _insert.CommandText = InsertEvent;
            _insert.Parameters.Add("$time", SqliteType.Text);
            _insert.Parameters.Add("$service", SqliteType.Text);
            _insert.Parameters.Add("$name", SqliteType.Text);
            _insert.Parameters.Add("$parameters", SqliteType.Text);
            _insert.Prepare();
        }
        catch (Exception e)
        {
            Fail("cannot be opened", e);
        }
    }

    private void Execute(string sql)
    {
        using var command = _connection!.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private static List<OutboxRow> ReadRows(SqliteConnection connection)
    {
        var rows = new List<OutboxRow>();
        using var select = connection.CreateCommand();
        select.CommandText = "SELECT id, time, service, name, parameters FROM events ORDER BY id";
        using var reader = select.ExecuteReader();
        while (reader.Read())
        {
            rows.Add(new OutboxRow(reader.GetInt64(0), reader.GetString(1), reader.GetString(2), reader.GetString(3), reader.GetString(4)));
        }

        return rows;
    }

    private void Fail(string what, Exception e)
    {
        Close();
        if (_failed)
        {
            return;
        }

        _failed = true;
        Log.Warning($"Analytics outbox {FilePath} {what} ({Describe(e)}); play goes on and nothing more is recorded this run.");
    }

    // UTC with milliseconds, so that the text sorts as the time does.
    private static string Now() => DateTime.UtcNow.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);

    private void Close()
    {
        _insert?.Dispose();
        _insert = null;
        _connection?.Dispose();
        _connection = null;
    }

    private static string Describe(Exception e) => e.Message;
}

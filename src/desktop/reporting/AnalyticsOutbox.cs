using System.Globalization;
using Microsoft.Data.Sqlite;
using Undertow.Platform;

namespace Undertow.Desktop.Reporting;

/// <summary>
/// The SQLite file in the data folder where the local services keep what they were sent, one row
/// per call, as a mobile analytics library keeps its unsent events. Reporting must never cost the
/// player a game, nor a frame: the file is opened (and, when another process holds its lock,
/// waited for) and written on a background chain of work, so start-up never waits on it; rows
/// given meanwhile are kept and written once it opens, in the order given. A file that cannot be
/// opened or written gives one warning (on the caller's thread, at its next call) and the outbox
/// falls silent for the rest of the run. A disabled outbox (reporting off) touches no file at all.
/// </summary>
public sealed class AnalyticsOutbox : IDisposable
{
    public const string FileName = "analytics.db";

    /// <summary>The most design events the file keeps: past it the oldest go first (the reports of the other services are always kept).</summary>
    public const int MaxDesignRows = 200_000;

    // How often (in design rows written) the bound is looked at.
    private const int BoundEvery = 1_000;

    private const string InsertEvent =
        "INSERT INTO events (time, service, name, parameters) VALUES ($time, $service, $name, $parameters)";

    // How long closing waits for rows still on their way before it lets them go.
    private static readonly TimeSpan s_closeWait = TimeSpan.FromSeconds(10);

    private readonly object _gate = new();
    private Task _tail = Task.CompletedTask;
    private Task _opened = Task.CompletedTask;
    // Touched only by the chain of work (or once it has stopped).
    private SqliteConnection? _connection;
    private SqliteCommand? _insert;
    private HashSet<long>? _announced;
    private volatile bool _failed;
    private volatile string? _failure;
    private bool _reported;
    private bool _closed;
    private string? _installId;
    private int _designSinceBound;
    private long _droppedDesignRows;
    private volatile string? _notice;
    private volatile bool _sharing = true;
    private string? _dataFolder;
    private int _maxDesignRows = MaxDesignRows;

    private AnalyticsOutbox(string? path) => FilePath = path;

    /// <summary>Called whenever a row has been written (on the outbox's own chain): a forwarder listens for it.</summary>
    public event Action? RowWritten;

    /// <summary>
    /// Whether the player shares play data: while false nothing is written (the calls are dropped),
    /// and an outbox opened paused creates its file only once this turns true.
    /// </summary>
    public bool Sharing
    {
        get => _sharing;
        set
        {
            if (value == _sharing || FilePath is null)
            {
                return;
            }

            _sharing = value;
            if (value)
            {
                StartOpening();
            }
        }
    }

    /// <summary>This install's random id (no name, no machine data), kept in the file; null until it is open.</summary>
    public string? InstallId
    {
        get
        {
            _opened.Wait();
            return _installId;
        }
    }

    /// <summary>The database file, or null for a disabled outbox.</summary>
    public string? FilePath { get; }

    /// <summary>True while rows are being kept: opened, not disabled, not failed, not closed (waits for the rows on their way first).</summary>
    public bool IsWriting
    {
        get
        {
            Flush();
            return _connection is not null && !_failed;
        }
    }

    /// <summary>
    /// Called once at start-up: starts opening (or creating) the outbox in <paramref name="dataFolder"/>
    /// and returns at once; a failure is a warning, never an exception.
    /// </summary>
    public static AnalyticsOutbox Open(string dataFolder, bool sharing = true) => Open(dataFolder, sharing, MaxDesignRows);

    /// <summary>An outbox that keeps at most <paramref name="maxDesignRows"/> design events (tests of the bound).</summary>
    internal static AnalyticsOutbox Open(string dataFolder, bool sharing, int maxDesignRows)
    {
        var outbox = new AnalyticsOutbox(Path.Combine(dataFolder, FileName)) { _dataFolder = dataFolder, _sharing = sharing, _maxDesignRows = maxDesignRows };
        if (sharing)
        {
            outbox.StartOpening();
        }

        return outbox;
    }

    private void StartOpening()
    {
        lock (_gate)
        {
            if (_closed || _dataFolder is not { } folder)
            {
                return;
            }

            _dataFolder = null;
            _opened = Task.Run(() => Connect(folder));
            _tail = _opened;
        }
    }

    /// <summary>An outbox that keeps nothing and creates no file: reporting is off.</summary>
    public static AnalyticsOutbox Disabled() => new(null);

    /// <summary>Waits until every row given so far is written (or the outbox has failed); tests and tools.</summary>
    public void Flush()
    {
        Task tail;
        lock (_gate)
        {
            tail = _tail;
        }

        tail.Wait();
        ReportFailure();
    }

    /// <summary>Keeps one row: the service that received the call, the call's name and its parameters.</summary>
    public void Write(string service, string name, IReadOnlyDictionary<string, object?>? parameters = null)
    {
        if (FilePath is null || !_sharing)
        {
            return;
        }

        ReportFailure();
        if (_failed)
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

        // The time of the call, not of the write.
        var time = Now();
        Enqueue(() =>
        {
            try
            {
                _insert!.Parameters["$time"].Value = time;
                _insert.Parameters["$service"].Value = service ?? string.Empty;
                _insert.Parameters["$name"].Value = name ?? string.Empty;
                _insert.Parameters["$parameters"].Value = json;
                _insert.ExecuteNonQuery();
                RowWritten?.Invoke();
            }
            catch (Exception e)
            {
                Fail("cannot be written", e);
            }
        });
    }

    /// <summary>
    /// Keeps one design event: <paramref name="parameters"/> (handed over: the caller keeps no hold
    /// on it) gets this install's id as "install" and is written as the row's parameters.
    /// </summary>
    public void WriteDesign(string service, string name, Dictionary<string, object?> parameters)
    {
        if (FilePath is null || !_sharing)
        {
            return;
        }

        ReportFailure();
        if (_failed)
        {
            return;
        }

        var time = Now();
        Enqueue(() =>
        {
            try
            {
                parameters["install"] = _installId;
                _insert!.Parameters["$time"].Value = time;
                _insert.Parameters["$service"].Value = service;
                _insert.Parameters["$name"].Value = name;
                _insert.Parameters["$parameters"].Value = OutboxJson.Serialize(parameters);
                _insert.ExecuteNonQuery();
                if (++_designSinceBound >= Math.Min(BoundEvery, Math.Max(1, _maxDesignRows / 10)))
                {
                    _designSinceBound = 0;
                    KeepBound(service);
                }

                RowWritten?.Invoke();
            }
            catch (Exception e)
            {
                Fail("cannot be written", e);
            }
        });
    }

    /// <summary>The file's design rows past <see cref="MaxDesignRows"/> go, oldest first; the count is said in the log.</summary>
    private void KeepBound(string service)
    {
        using var trim = _connection!.CreateCommand();
        trim.CommandText =
            "DELETE FROM events WHERE id IN (SELECT id FROM events WHERE service = $service ORDER BY id LIMIT " +
            "max(0, (SELECT count(*) FROM events WHERE service = $service) - $max))";
        trim.Parameters.AddWithValue("$service", service);
        trim.Parameters.AddWithValue("$max", _maxDesignRows);
        var dropped = trim.ExecuteNonQuery();
        if (dropped > 0)
        {
            _droppedDesignRows += dropped;
            _notice = $"Analytics outbox {FilePath}: past {_maxDesignRows:N0} design events, the oldest {dropped:N0} made room ({_droppedDesignRows:N0} this run).";
        }
    }

    /// <summary>Every row kept so far, in id order (tests and tools; the game never reads); empty when the outbox keeps nothing.</summary>
    public IReadOnlyList<OutboxRow> ReadAll()
    {
        IReadOnlyList<OutboxRow> rows = Array.Empty<OutboxRow>();
        if (FilePath is not null)
        {
            Enqueue(() => rows = ReadRows(_connection!));
            Flush();
        }

        return rows;
    }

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

    /// <summary>Writes what is still on its way (waiting a bounded time), then closes the file; later calls keep nothing.</summary>
    public void Dispose()
    {
        Task tail;
        lock (_gate)
        {
            if (_closed)
            {
                return;
            }

            _closed = true;
            tail = _tail;
        }

        if (tail.Wait(s_closeWait))
        {
            Close();
        }

        ReportFailure();
    }

    /// <summary>
    /// The levels whose first completion the kit has put on its user-acquisition channel, in any
    /// earlier run too; read as the file opens, so the first call may wait for the opening.
    /// </summary>
    internal HashSet<long> LoadAnnouncedLevels()
    {
        _opened.Wait();
        ReportFailure();
        return _announced is null ? new HashSet<long>() : new HashSet<long>(_announced);
    }

    /// <summary>Remembers that the first completion of <paramref name="level"/> has been announced.</summary>
    internal void RememberAnnouncedLevel(long level)
    {
        if (FilePath is null || _failed || !_sharing)
        {
            return;
        }

        var time = Now();
        Enqueue(() =>
        {
            try
            {
                using var insert = _connection!.CreateCommand();
                insert.CommandText = "INSERT OR IGNORE INTO ua_announced (level, time) VALUES ($level, $time)";
                insert.Parameters.AddWithValue("$level", level);
                insert.Parameters.AddWithValue("$time", time);
                insert.ExecuteNonQuery();
            }
            catch (Exception e)
            {
                Fail("cannot be written", e);
            }
        });
    }

    /// <summary>Puts work on the chain after everything given before it; it runs only while the file is open.</summary>
    private void Enqueue(Action work)
    {
        lock (_gate)
        {
            if (_closed)
            {
                return;
            }

            _tail = _tail.ContinueWith(
                _ =>
                {
                    if (!_failed && _connection is not null)
                    {
                        work();
                    }
                },
                CancellationToken.None,
                TaskContinuationOptions.None,
                TaskScheduler.Default);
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
            Execute("CREATE TABLE IF NOT EXISTS install (id TEXT NOT NULL)");
            using (var read = _connection.CreateCommand())
            {
                read.CommandText = "SELECT id FROM install LIMIT 1";
                _installId = read.ExecuteScalar() as string;
            }

            if (_installId is null)
            {
                _installId = Guid.NewGuid().ToString("N");
                using var keep = _connection.CreateCommand();
                keep.CommandText = "INSERT INTO install (id) VALUES ($id)";
                keep.Parameters.AddWithValue("$id", _installId);
                keep.ExecuteNonQuery();
            }

            _insert = _connection.CreateCommand();
            _insert.CommandText = InsertEvent;
            _insert.Parameters.Add("$time", SqliteType.Text);
            _insert.Parameters.Add("$service", SqliteType.Text);
            _insert.Parameters.Add("$name", SqliteType.Text);
            _insert.Parameters.Add("$parameters", SqliteType.Text);
            _insert.Prepare();

            var announced = new HashSet<long>();
            using (var select = _connection.CreateCommand())
            {
                select.CommandText = "SELECT level FROM ua_announced";
                using var reader = select.ExecuteReader();
                while (reader.Read())
                {
                    announced.Add(reader.GetInt64(0));
                }
            }

            _announced = announced;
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

    // On the chain: the warning waits for the caller's thread, where the log is written.
    private void Fail(string what, Exception e)
    {
        Close();
        if (_failed)
        {
            return;
        }

        _failure = $"Analytics outbox {FilePath} {what} ({Describe(e)}); play goes on and nothing more is recorded this run.";
        _failed = true;
    }

    private void ReportFailure()
    {
        if (_notice is { } notice)
        {
            _notice = null;
            Log.Info(notice);
        }

        if (_failure is { } failure && !_reported)
        {
            _reported = true;
            Log.Warning(failure);
        }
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

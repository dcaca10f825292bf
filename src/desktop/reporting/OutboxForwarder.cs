using System.Buffers;
using Microsoft.Data.Sqlite;
using NATS.Client.Core;
using NATS.Client.JetStream;
using NATS.Client.JetStream.Models;
using Undertow.Desktop.Playtest;
using Undertow.Platform;

namespace Undertow.Desktop.Reporting;

/// <summary>
/// Carries the outbox's rows, in id order, to the event stream, on a task of its own: never on the
/// frame's thread, never waited for by it. Each row is published with the install and its id as the
/// message id, so the stream's duplicate window drops a resend; a row counts as delivered only when
/// the stream has acknowledged it, and the last delivered id is kept in the outbox file, so a row is
/// sent at least once across runs, losses of the network and restarts of the servers. While the
/// stream cannot be reached the forwarder waits, longer each time (up to ten seconds), and the
/// rows wait in the outbox.
/// </summary>
public sealed class OutboxForwarder : IDisposable
{
    /// <summary>Rows read and published together.</summary>
    public const int BatchSize = 1024;

    private static readonly TimeSpan s_firstBackoff = TimeSpan.FromMilliseconds(250);
    private static readonly TimeSpan s_lastBackoff = TimeSpan.FromSeconds(10);
    private static readonly TimeSpan s_idlePoll = TimeSpan.FromSeconds(2);

    private readonly AnalyticsOutbox _outbox;
    private readonly string _urls;
    private readonly int _servers;
    private readonly string _stream;
    private readonly CancellationTokenSource _stop = new();
    private readonly SemaphoreSlim _written = new(0, 1);
    private readonly Task _run;
    private long _forwarded;
    private long _delivered;
    private volatile string? _state;

    private OutboxForwarder(AnalyticsOutbox outbox, string urls, int servers, string stream)
    {
        _outbox = outbox;
        _urls = urls;
        _servers = servers;
        _stream = stream;
        outbox.RowWritten += OnRowWritten;
        _run = Task.Run(RunAsync);
    }

    /// <summary>Rows the stream has acknowledged this run.</summary>
    public long Forwarded => Interlocked.Read(ref _forwarded);

    /// <summary>The id of the last row the stream has acknowledged (in any run).</summary>
    public long LastDelivered => Interlocked.Read(ref _delivered);

    /// <summary>
    /// Called once at start-up when an endpoint is set: starts forwarding <paramref name="outbox"/>'s
    /// rows to <paramref name="endpoint"/> (nats://host:port, comma-separated for a cluster's servers).
    /// </summary>
    /// <exception cref="ArgumentException">The endpoint is not one.</exception>
    public static OutboxForwarder Start(AnalyticsOutbox outbox, string endpoint, string stream = StreamNames.Stream)
    {
        if (!StreamNames.TryParseEndpoint(endpoint, out var urls, out var servers, out var why))
        {
            throw new ArgumentException($"analytics endpoint {endpoint}: {why}", nameof(endpoint));
        }

        return new OutboxForwarder(outbox, urls, servers, stream);
    }

    /// <summary>Waits until every row written so far is delivered, or <paramref name="timeout"/> passes (tests and tools).</summary>
    public bool WaitDelivered(TimeSpan timeout)
    {
        _outbox.Flush();
        var deadline = DateTime.UtcNow + timeout;
        var last = LastRowId();
        while (DateTime.UtcNow < deadline)
        {
            if (LastDelivered >= last)
            {
                return true;
            }

            Thread.Sleep(20);
        }

        return LastDelivered >= last;
    }

    /// <summary>Stops forwarding; rows not yet delivered stay in the outbox for the next run.</summary>
    public void Dispose()
    {
        _outbox.RowWritten -= OnRowWritten;
        _stop.Cancel();
        try
        {
            _run.Wait(TimeSpan.FromSeconds(5));
        }
        catch (AggregateException)
        {
        }

        _stop.Dispose();
        if (_state is { } state)
        {
            Log.Info(state);
        }
    }

    private void OnRowWritten()
    {
        if (_written.CurrentCount == 0)
        {
            try
            {
                _written.Release();
            }
            catch (SemaphoreFullException)
            {
            }
        }
    }

    private long LastRowId()
    {
        using var connection = Open(SqliteOpenMode.ReadOnly);
        using var select = connection.CreateCommand();
        select.CommandText = "SELECT coalesce(max(id), 0) FROM events";
        return (long)select.ExecuteScalar()!;
    }

    private SqliteConnection Open(SqliteOpenMode mode)
    {
        var builder = new SqliteConnectionStringBuilder { DataSource = _outbox.FilePath, Mode = mode, Pooling = false, DefaultTimeout = 5 };
        var connection = new SqliteConnection(builder.ToString());
        connection.Open();
        return connection;
    }

    private async Task RunAsync()
    {
        var cancel = _stop.Token;
        if (_outbox.FilePath is null || _outbox.InstallId is not { } install)
        {
            return;
        }

        SqliteConnection database;
        try
        {
            database = Open(SqliteOpenMode.ReadWrite);
            using var create = database.CreateCommand();
            create.CommandText = "CREATE TABLE IF NOT EXISTS forwarded (stream TEXT PRIMARY KEY, last_id INTEGER NOT NULL)";
            create.ExecuteNonQuery();
            Interlocked.Exchange(ref _delivered, ReadWatermark(database));
        }
        catch (SqliteException e)
        {
            _state = $"Analytics forwarding off: the outbox cannot be read ({e.Message}).";
            return;
        }

        using (database)
        {
            var backoff = s_firstBackoff;
            var failures = 0;
            while (!cancel.IsCancellationRequested)
            {
                try
                {
                    await using var nats = new NatsConnection(new NatsOpts
                    {
                        Url = _urls,
                        Name = "undertow",
                        ConnectTimeout = TimeSpan.FromSeconds(5),
                        RequestTimeout = TimeSpan.FromSeconds(5),
                        MaxReconnectRetry = 3,
                    });
                    await nats.ConnectAsync();
                    var js = new NatsJSContext(nats);
                    await EnsureStream(js, cancel);
                    if (failures > 0)
                    {
                        Log.Info($"Analytics stream {_urls} reached again after {failures} tries; forwarding goes on.");
                    }

                    failures = 0;
                    backoff = s_firstBackoff;
                    await ForwardAsync(js, database, install, cancel);
                }
                catch (OperationCanceledException) when (cancel.IsCancellationRequested)
                {
                    break;
                }
                catch (Exception e) when (e is NatsException or NatsJSException or TimeoutException or OperationCanceledException or SqliteException or NatsJSApiException)
                {
                    if (failures++ == 0)
                    {
                        _state = $"Analytics stream {_urls} cannot be reached ({e.Message}); rows wait in the outbox and forwarding is tried again, less often each time.";
                    }

                    try
                    {
                        await Task.Delay(backoff, cancel);
                    }
                    catch (OperationCanceledException)
                    {
                        break;
                    }

                    backoff = TimeSpan.FromTicks(Math.Min(backoff.Ticks * 2, s_lastBackoff.Ticks));
                }
            }
        }
    }

    private async Task EnsureStream(NatsJSContext js, CancellationToken cancel)
    {
        try
        {
            await js.GetStreamAsync(_stream, cancellationToken: cancel);
        }
        catch (NatsJSApiException e) when (e.Error.Code == 404)
        {
            await js.CreateStreamAsync(new StreamConfig(_stream, [StreamNames.SubjectPrefix + ">"])
            {
                DuplicateWindow = StreamNames.DuplicateWindow,
                NumReplicas = Math.Min(3, _servers),
                Storage = StreamConfigStorage.File,
            }, cancel);
        }
    }

    private async Task ForwardAsync(NatsJSContext js, SqliteConnection database, string install, CancellationToken cancel)
    {
        var rows = new List<OutboxRow>(BatchSize);
        var acks = new List<Task<PubAckResponse>>(BatchSize);
        var buffer = new ArrayBufferWriter<byte>(512);
        while (!cancel.IsCancellationRequested)
        {
            rows.Clear();
            ReadBatch(database, LastDelivered, rows);
            if (rows.Count == 0)
            {
                await _written.WaitAsync(s_idlePoll, cancel);
                continue;
            }

            acks.Clear();
            foreach (var row in rows)
            {
                StreamMessage.Write(buffer, install, row);
                acks.Add(js.PublishAsync(
                    StreamNames.SubjectPrefix + row.Service,
                    buffer.WrittenSpan.ToArray(),
                    opts: new NatsJSPubOpts { MsgId = StreamMessage.IdOf(install, row.Id) },
                    cancellationToken: cancel).AsTask());
            }

            // Acknowledged in order: the watermark moves over every row up to the first that failed.
            var delivered = LastDelivered;
            Exception? failed = null;
            for (var i = 0; i < acks.Count; i++)
            {
                try
                {
                    var ack = await acks[i];
                    // A duplicate is a row the stream already has (its acknowledgement was lost): delivered.
                    if (!ack.Duplicate)
                    {
                        ack.EnsureSuccess();
                    }

                    if (failed is null)
                    {
                        delivered = rows[i].Id;
                        Interlocked.Increment(ref _forwarded);
                    }
                }
                catch (NatsJSDuplicateMessageException)
                {
                    if (failed is null)
                    {
                        delivered = rows[i].Id;
                    }
                }
                catch (Exception e) when (e is NatsException or NatsJSException or TimeoutException or OperationCanceledException)
                {
                    failed ??= e;
                }
            }

            if (delivered > LastDelivered)
            {
                WriteWatermark(database, delivered);
                Interlocked.Exchange(ref _delivered, delivered);
            }

            if (failed is not null)
            {
                throw failed is OperationCanceledException && !cancel.IsCancellationRequested ? new TimeoutException(failed.Message, failed) : failed;
            }
        }
    }

    private static void ReadBatch(SqliteConnection database, long after, List<OutboxRow> into)
    {
        using var select = database.CreateCommand();
        select.CommandText = "SELECT id, time, service, name, parameters FROM events WHERE id > $after ORDER BY id LIMIT $limit";
        select.Parameters.AddWithValue("$after", after);
        select.Parameters.AddWithValue("$limit", BatchSize);
        using var reader = select.ExecuteReader();
        while (reader.Read())
        {
            into.Add(new OutboxRow(reader.GetInt64(0), reader.GetString(1), reader.GetString(2), reader.GetString(3), reader.GetString(4)));
        }
    }

    private long ReadWatermark(SqliteConnection database)
    {
        using var select = database.CreateCommand();
        select.CommandText = "SELECT last_id FROM forwarded WHERE stream = $stream";
        select.Parameters.AddWithValue("$stream", _stream);
        return select.ExecuteScalar() is long id ? id : 0;
    }

    private void WriteWatermark(SqliteConnection database, long id)
    {
        using var upsert = database.CreateCommand();
        upsert.CommandText = "INSERT INTO forwarded (stream, last_id) VALUES ($stream, $id) ON CONFLICT(stream) DO UPDATE SET last_id = excluded.last_id";
        upsert.Parameters.AddWithValue("$stream", _stream);
        upsert.Parameters.AddWithValue("$id", id);
        upsert.ExecuteNonQuery();
    }
}

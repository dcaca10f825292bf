/*
 * Sends outboxes through OutboxForwarder to real servers started for each test, then checks the
 * result in two ways: by the report read from the stream and by the server's own message count.
 * The order is to fill an outbox, start a forwarder on it, wait until everything is delivered and
 * only then count. Between them the tests resend rows, keep the server down while events are
 * recorded, and kill a cluster node midway; the totals must come out exact each time.
 */
using System.Text.Json;
using NATS.Client.Core;
using NATS.Client.JetStream;
using Spectre.Console;
using Undertow.Desktop.Playtest;
using Undertow.Desktop.Reporting;
using Undertow.Desktop.Tests.Reporting;
using static Undertow.Desktop.Tests.Playtest.PlayerOutbox;

namespace Undertow.Desktop.Tests.Playtest;

/// <summary>
/// The outbox forwarded to a real event stream on loopback, and the report read back from it:
/// every event once, whatever the servers do meanwhile.
/// </summary>
[Collection(StreamCollection.Name)]
public sealed class StreamForwardingTests
{
    /// <summary>
    /// An upper limit for a delivery, not a pause: long enough for reconnecting and for a cluster
    /// to settle, while a delivery that is stuck still fails the test.
    /// </summary>
    private static readonly TimeSpan s_deliver = TimeSpan.FromSeconds(120);

    [StreamFact]
    public void The_report_from_the_stream_is_the_report_from_the_files_and_a_second_run_or_a_resend_adds_nothing()
    {
        using var folder = new TempDataFolder();
        using var server = StreamServer.Start(folder.Path);
        var players = new[]
        {
            Data(folder, "a", Start(1, 2), Won(1, 2, 4, 10, hints: 1), Start(2, 5), Lost(2, 5, 1), Left(2, 5, "quit")),
            Data(folder, "b", Start(1, 2), Lost(1, 2, 1), Won(1, 2, 2, 8)),
        };

        foreach (var data in players)
        {
            Forward(data, server.Url);
        }

        var fromStream = ReportJson(null, server.Url);
        var fromFiles = ReportJson(players.Select(p => Path.Combine(p, AnalyticsOutbox.FileName)).ToArray(), null);
        // The whole JSON text is compared, so any difference in a figure, or in the order of the
        // levels, fails.
        Assert.Equal(fromFiles, fromStream);
        Assert.Equal(2, JsonDocument.Parse(fromStream).RootElement.GetProperty("players").GetInt32());
        var sent = Messages(server.Url);
        // Five events from a and three from b make 8, and each outbox adds its initialize row,
        // which is forwarded too although the report does not count it as an event.
        Assert.Equal(8 + 2, sent); // each file: the game's initialize row beside its design rows

        // Another run forwards nothing again; a lost acknowledgement (the delivered mark put back) resends, and the stream drops it.
        Forward(players[0], server.Url);
        // The outbox must be closed here, as it is once Forward returns. The run before this one
        // finds the mark up to date and has nothing to send; the run after it sends all of a's
        // rows again.
        ResetWatermark(players[0]);
        Forward(players[0], server.Url);
        Assert.Equal(sent, Messages(server.Url));
        Assert.Equal(fromFiles, ReportJson(null, server.Url));
    }

    [StreamFact]
    public void A_stream_down_for_the_whole_game_gets_every_row_once_it_is_back_and_the_game_never_waits_for_it()
    {
        using var folder = new TempDataFolder();
        // The port is picked before any server exists, because the forwarder needs the address now
        // and the server must later come up on that same one.
        var port = StreamServerPort();
        var data = Path.Combine(folder.Path, "player");
        Directory.CreateDirectory(data);
        using var outbox = AnalyticsOutbox.Open(data);
        using var forwarder = OutboxForwarder.Start(outbox, $"nats://127.0.0.1:{port}");
        var design = new LocalDesignAnalytics(outbox, "shipped");
        for (var i = 1; i <= 300; i++)
        {
            design.Record(Start(i, 2));
        }

        outbox.Flush();
        // The rows are in the outbox but nothing listens on the port, so the wait has to run out
        // and return false.
        Assert.False(forwarder.WaitDelivered(TimeSpan.FromSeconds(2)));

        using var server = StreamServer.Start(folder.Path, port);
        Assert.True(forwarder.WaitDelivered(s_deliver), $"delivered up to {forwarder.LastDelivered}");
        // Exactly 300: no initialize row is written here, so each message is one of the recorded
        // starts.
        Assert.Equal(300, Messages(server.Url));
    }

    [StreamFact]
    public void A_three_node_cluster_that_loses_a_node_while_a_game_forwards_counts_every_event_exactly_once()
    {
        using var folder = new TempDataFolder();
        var nodes = StreamServer.Cluster(folder.Path, 3);
        try
        {
            // All the nodes are listed, so the client still has two addresses to turn to when the
            // first node is gone.
            var endpoint = string.Join(',', nodes.Select(n => n.Url));
            var data = Path.Combine(folder.Path, "player");
            Directory.CreateDirectory(data);
            const int Levels = 3000;
            using (var outbox = AnalyticsOutbox.Open(data))
            {
                using var forwarder = OutboxForwarder.Start(outbox, endpoint);
                var design = new LocalDesignAnalytics(outbox, "shipped");
                // Every event has its own level number, so a lost one leaves a gap in the levels.
                // Node 0 is killed after event 1000 and started again after event 2000; the two
                // nodes left are still a majority of three. Recording goes on throughout.
                for (var i = 1; i <= Levels; i++)
                {
                    design.Record(Start(i, 2));
                    if (i == Levels / 3)
                    {
                        outbox.Flush();
                        // The flush just before puts the first 1000 rows in the outbox, so there
                        // is work for the forwarder around the moment the node dies.
                        nodes[0].Kill();
                    }
                    else if (i == 2 * Levels / 3)
                    {
                        // Run reuses the node's port and store folder, so it rejoins as the same
                        // member with what it had stored.
                        nodes[0].Run();
                    }
                }

                Assert.True(forwarder.WaitDelivered(s_deliver), $"delivered up to {forwarder.LastDelivered}");
            }

            var report = JsonDocument.Parse(ReportJson(null, endpoint)).RootElement;
            Assert.Equal(Levels, report.GetProperty("events").GetInt32());
            Assert.Equal(Levels, report.GetProperty("levels").GetArrayLength());
            Assert.All(report.GetProperty("levels").EnumerateArray(), l => Assert.Equal(1, l.GetProperty("started").GetInt32()));
            // The message count is checked beside the report because the report could hide a
            // duplicate that it drops while reading.
            Assert.Equal(Levels, Messages(endpoint));
        }
        finally
        {
            // The servers are separate processes and would outlive a failed assertion if they were
            // not ended here.
            foreach (var node in nodes)
            {
                node.Dispose();
            }
        }
    }

    /// <summary>
    /// Write leaves a file named after the player, but AnalyticsOutbox.Open looks in a folder for
    /// its own file name, so the file is moved into a folder where it can be opened as that
    /// player's data again.
    /// </summary>
    private static string Data(TempDataFolder folder, string name, params Platform.Services.DesignEvent[] events)
    {
        var file = Write(folder.Path, name, events);
        var data = Path.Combine(folder.Path, name + "-data");
        Directory.CreateDirectory(data);
        File.Move(file, Path.Combine(data, AnalyticsOutbox.FileName));
        return data;
    }

    /// <summary>
    /// Records nothing new: the forwarder works through what the outbox already holds beyond its
    /// delivered mark. Both are closed on return, the forwarder first, so the database can then be
    /// edited or read.
    /// </summary>
    private static void Forward(string data, string endpoint)
    {
        using var outbox = AnalyticsOutbox.Open(data);
        using var forwarder = OutboxForwarder.Start(outbox, endpoint);
        Assert.True(forwarder.WaitDelivered(s_deliver), $"delivered up to {forwarder.LastDelivered}");
    }

    private static void ResetWatermark(string data)
    {
        using var connection = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Path.Combine(data, AnalyticsOutbox.FileName)};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        // Row ids start at 1, so a mark of 0 makes every row count as undelivered.
        command.CommandText = "UPDATE forwarded SET last_id = 0";
        command.ExecuteNonQuery();
    }

    /// <summary>
    /// Callers give either files or a stream address and null for the other. A run that does not
    /// end in Ok fails here with the command's error text, so a partial report is never compared.
    /// </summary>
    private static string ReportJson(string[]? files, string? stream)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var console = AnsiConsole.Create(new AnsiConsoleSettings { Ansi = AnsiSupport.No, Out = new AnsiConsoleOutput(new StringWriter()) });
        var code = ReportCommand.Run(files ?? [], stream, ReportFormat.Json, null, console, output, error);
        Assert.True(code == ExitCode.Ok, error.ToString());
        return output.ToString();
    }

    private static long Messages(string endpoint)
    {
        var urls = endpoint;
        // Running on the thread pool keeps the awaits off the test's synchronization context, so
        // blocking on the result cannot deadlock.
        return Task.Run(async () =>
        {
            await using var connection = new NatsConnection(new NatsOpts { Url = urls });
            var js = new NatsJSContext(connection);
            var stream = await js.GetStreamAsync(StreamNames.Stream);
            // The number of messages the stream holds now, so a resent row that was stored twice
            // would raise it.
            return (long)stream.Info.State.Messages;
        }).GetAwaiter().GetResult();
    }

    private static int StreamServerPort()
    {
        // Port 0 lets the system choose a free port. The listener closes on return, so connections
        // to that port are refused until a server starts there.
        using var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        return ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
    }
}

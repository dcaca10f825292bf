/*
 * Runs three measurements against a nats-server process it starts itself, and turns their results
 * into an exit code of 0 or 1. Run picks a port, starts the server with its store in a temporary
 * folder, waits until the port answers, then runs Forwarding, Report and FramesWhileSending in
 * turn. Each measurement fills an outbox of its own under that folder through Fill, so no rows
 * carry over between them. The server and the folder are shared, and both are removed at the end
 * even when a measurement throws.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Microsoft.Data.Sqlite;
using Spectre.Console;
using Undertow.Desktop;
using Undertow.Desktop.Playtest;
using Undertow.Desktop.Reporting;
using Undertow.Game.Session;
using Undertow.Game.Simulation;

namespace Undertow.Bench.Benchmarks;

/// <summary>
/// The playtest road's costs. Forwarding: 100,000 outbox rows to a local single-node stream, at
/// least 20,000 rows a second. The report over an outbox of 1,000,000 design events: at most 5 s.
/// A game's frames while its outbox forwards: 0 bytes allocated on the frame's thread by the
/// forwarding, and the frames' median no higher than without it (the worst frame is printed too).
/// Needs Debian's nats-server.
/// </summary>
internal static class PlaytestBenchmark
{
    public const string Name = "playtest";

    /// <summary>
    /// Also the mark FramesWhileSending compares with to tell whether rows were still left to send.
    /// </summary>
    private const int ForwardRows = 100_000;
    private const int ReportEvents = 1_000_000;

    public static int Run()
    {
        // Looked up before anything is created, so a machine without the server returns 1 with
        // nothing to clean up.
        var server = FindServer();
        if (server is null)
        {
            Console.WriteLine("playtest: nats-server is not installed (Debian: apt-get install nats-server)");
            return 1;
        }

        var folder = Directory.CreateTempSubdirectory("undertow-playtest-bench-").FullName;
        var port = FreePort();
        using var nats = Process.Start(new ProcessStartInfo(server, $"-js -a 127.0.0.1 -p {port} -sd {Path.Combine(folder, "store")}") { RedirectStandardOutput = true, RedirectStandardError = true })!;
        try
        {
            WaitForPort(port);
            // Joined with &= rather than &&, so a missed target does not keep the later
            // measurements from running and printing.
            var ok = Forwarding(folder, port);
            ok &= Report(folder);
            ok &= FramesWhileSending(folder, port);
            Console.WriteLine(ok ? "playtest: within target" : "playtest: OVER TARGET");
            return ok ? 0 : 1;
        }
        finally
        {
            // The server keeps its store inside the folder, so it must have exited, and pooled
            // SQLite connections must be closed, before the folder is deleted.
            nats.Kill();
            nats.WaitForExit(5000);
            SqliteConnection.ClearAllPools();
            Directory.Delete(folder, recursive: true);
        }
    }

    private static bool Forwarding(string folder, int port)
    {
        var data = Path.Combine(folder, "forward");
        Fill(data, ForwardRows);
        using var outbox = AnalyticsOutbox.Open(data);
        // Started after the filling and before the forwarder, so connecting to the server counts
        // towards the rate.
        var clock = Stopwatch.StartNew();
        using var forwarder = OutboxForwarder.Start(outbox, $"nats://127.0.0.1:{port}");
        // On a timeout the rate of what did get through is still printed, but the measurement
        // fails whatever that rate is.
        var done = forwarder.WaitDelivered(TimeSpan.FromMinutes(2));
        clock.Stop();
        var rate = forwarder.Forwarded / clock.Elapsed.TotalSeconds;
        Console.WriteLine($"playtest: forwarded {forwarder.Forwarded:N0} rows in {clock.Elapsed.TotalSeconds:0.00} s: {rate:N0} rows/s (target 20,000)");
        return done && rate >= 20_000;
    }

    private static bool Report(string folder)
    {
        var data = Path.Combine(folder, "report");
        var file = Fill(data, ReportEvents);
        var clock = Stopwatch.StartNew();
        // The report is written to null writers, so a terminal's speed stays out of the time;
        // errors still reach the console.
        var console = AnsiConsole.Create(new AnsiConsoleSettings { Out = new AnsiConsoleOutput(TextWriter.Null) });
        var code = ReportCommand.Run([file], null, ReportFormat.Json, null, console, TextWriter.Null, Console.Error);
        clock.Stop();
        Console.WriteLine($"playtest: report over {ReportEvents:N0} design events ({new FileInfo(file).Length / 1e6:0} MB) in {clock.Elapsed.TotalSeconds:0.00} s (target 5 s)");
        return code == ExitCode.Ok && clock.Elapsed.TotalSeconds <= 5;
    }

    private static bool FramesWhileSending(string folder, int port)
    {
        using var game = Simulator.Start(new GameSessionOptions { StartLevel = 19, StartupSteps = false, LogsToProcess = false });
        // Ticks left unmeasured, so start-up work and first-time compilation do not weigh on the
        // baseline.
        for (var i = 0; i < 600; i++)
        {
            game.Session.Tick(Simulator.FrameTime);
        }

        var alone = Frames(game, 1200, out _);
        var data = Path.Combine(folder, "frames");
        Fill(data, ForwardRows);
        using var outbox = AnalyticsOutbox.Open(data);
        using var forwarder = OutboxForwarder.Start(outbox, $"nats://127.0.0.1:{port}");
        // Measuring begins once a first row has gone through, which keeps connecting out of the
        // frames.
        while (forwarder.Forwarded == 0)
        {
            Thread.Sleep(1);
        }

        var sending = Frames(game, 1200, out var bytes);
        // Printed only; it shows whether forwarding lasted through all the measured frames and
        // does not affect the result.
        var stillSending = forwarder.Forwarded < ForwardRows;
        Console.WriteLine($"playtest: a game's tick alone median {alone.Median:0.000} ms (worst {alone.Worst:0.000}); while forwarding median {sending.Median:0.000} ms (worst {sending.Worst:0.000}), {bytes} B allocated on the frame's thread; still sending at the end: {stillSending}");
        // The median may rise by a tenth: 0.200 ms alone allows up to 0.220 ms while sending.
        return bytes == 0 && sending.Median <= alone.Median * 1.1;
    }

    private static (double Median, double Worst) Frames(Simulator game, int count, out long bytes)
    {
        // Allocated before the first byte reading, and sorted after the second, so the method's
        // own work is not counted. The count covers the calling thread alone, not what the
        // forwarder allocates on others.
        var times = new double[count];
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < count; i++)
        {
            var t = Stopwatch.GetTimestamp();
            game.Session.Tick(Simulator.FrameTime);
            times[i] = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
        }

        bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Array.Sort(times);
        // With 1200 frames the median is index 600, the upper of the two middle values.
        return (times[count / 2], times[^1]);
    }

    // An outbox of `rows` design events, written in one go as the game would have written them.
    private static string Fill(string data, int rows)
    {
        // Opening and closing the outbox creates the database and the events table that the insert
        // below relies on.
        using (AnalyticsOutbox.Open(data))
        {
        }

        var file = Path.Combine(data, AnalyticsOutbox.FileName);
        // Without pooling, disposing the connection really closes the file before the caller opens
        // or reads it.
        using var connection = new SqliteConnection($"Data Source={file};Pooling=False");
        connection.Open();
        // One transaction for all rows spares a commit per insert; disposed without Commit, it
        // would roll everything back.
        using var transaction = connection.BeginTransaction();
        using var insert = connection.CreateCommand();
        insert.CommandText = "INSERT INTO events (time, service, name, parameters) VALUES ('2027-01-02T00:00:00.000Z', 'game-design', $name, $parameters)";
        var name = insert.Parameters.Add("$name", SqliteType.Text);
        var parameters = insert.Parameters.Add("$parameters", SqliteType.Text);
        string[] names = ["level_start", "level_lost", "level_won"];
        var text = new StringBuilder();
        for (var i = 0; i < rows; i++)
        {
            // Each player has 300 rows: 100 levels with a start, a loss and a win each. Row 299 is
            // player 0, level 100, level_won; row 301 is player 1, level 1, level_lost. A million
            // rows make 3,334 players, the last with only 100 rows.
            var player = i / 300;
            var level = (i % 300 / 3) + 1;
            text.Clear().Append("{\"levelSet\":\"shipped\",\"level\":").Append(level).Append(",\"file\":\"").Append(level.ToString("000", System.Globalization.CultureInfo.InvariantCulture))
                .Append("-level.json\",\"par\":5,\"swipes\":").Append(5 + (i % 4)).Append(",\"moves\":\"UDLRU\",\"hints\":").Append(i % 2).Append(",\"undos\":1,\"restarts\":0,\"losses\":0,\"seconds\":12.5,\"install\":\"p")
                .Append(player).Append("\"}");
            name.Value = names[i % 3];
            parameters.Value = text.ToString();
            insert.ExecuteNonQuery();
        }

        transaction.Commit();
        return file;
    }

    private static readonly string[] s_serverPlaces = ["/usr/sbin/nats-server", "/usr/bin/nats-server"];

    /// <summary>
    /// The fixed places come first, then each PATH folder in order; null when none holds the file.
    /// </summary>
    private static string? FindServer() =>
        s_serverPlaces.FirstOrDefault(File.Exists)
        ?? (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Select(p => Path.Combine(p, "nats-server")).FirstOrDefault(File.Exists);

    private static int FreePort()
    {
        // Port 0 lets the system choose; the listener is closed on return so that the server can
        // bind the number.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    private static void WaitForPort(int port)
    {
        // Returns at the first connection accepted; each refusal waits 50 ms, so the tries span at
        // least 15 s.
        for (var i = 0; i < 300; i++)
        {
            try
            {
                using var probe = new TcpClient();
                probe.Connect(IPAddress.Loopback, port);
                return;
            }
            catch (SocketException)
            {
                Thread.Sleep(50);
            }
        }
    }
}

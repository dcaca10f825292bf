/*
 * Runs the report command in process over outboxes written by PlayerOutbox and checks its exit
 * code, its output and its errors. Players gives three small histories whose figures can be
 * checked by hand; the JSON, CSV and table outputs are all held to them. Other cases damage a
 * database on purpose and require that none of its rows count while a good one beside it still
 * does. Report stands in for the command line, turning option strings into the arguments of
 * ReportCommand.Run.
 */
using System.Text.Json;
using Microsoft.Data.Sqlite;
using Spectre.Console;
using Undertow.Desktop.Playtest;
using Undertow.Desktop.Tests.Reporting;
using static Undertow.Desktop.Tests.Playtest.PlayerOutbox;

namespace Undertow.Desktop.Tests.Playtest;

/// <summary>`report` over hand-made outboxes whose answers are worked out by hand, and the files it must refuse whole.</summary>
public sealed class PlaytestReportTests
{
    // Three players. Level 1 (par 2): A wins in 4 swipes with a hint and two undos in 10 s, B wins
    // at par in 6 s, C loses once and quits. Level 2 (par 5): A loses twice then wins at par in 30 s,
    // B quits. Level 3: A leaves it for the level select.
    private static string[] Players(string folder) =>
    [
        Write(folder, "a", Start(1, 2), Won(1, 2, 4, 10, hints: 1, undos: 2), Start(2, 5), Lost(2, 5, 1), Lost(2, 5, 2), Won(2, 5, 5, 30), Start(3, 4), Left(3, 4, "level-select")),
        Write(folder, "b", Start(1, 2), Won(1, 2, 2, 6), Start(2, 5), Left(2, 5, "quit")),
        Write(folder, "c", Start(1, 2), Lost(1, 2, 1), Left(1, 2, "quit")),
    ];

    [Fact]
    public void The_figures_of_each_level_are_the_ones_worked_out_by_hand_and_a_file_read_twice_counts_once()
    {
        using var folder = new TempDataFolder();
        var files = Players(folder.Path);
        // The first player's file is passed twice; if it were counted twice there would be 4
        // players, and every figure of levels 1 to 3 would shift.
        var (code, json, _) = Report([.. files, files[0]], "--json");

        Assert.Equal(ExitCode.Ok, code);
        using var document = JsonDocument.Parse(json);
        var root = document.RootElement;
        Assert.Equal(3, root.GetProperty("players").GetInt32());
        var levels = root.GetProperty("levels").EnumerateArray().ToArray();
        Assert.Equal(3, levels.Length);

        // level, started, won, lost players, losses, left, stopped here
        var counts = levels.Select(l => (l.GetProperty("level").GetInt32(), l.GetProperty("started").GetInt32(), l.GetProperty("won").GetInt32(),
            l.GetProperty("lostPlayers").GetInt32(), l.GetProperty("losses").GetInt32(), l.GetProperty("left").GetInt32(), l.GetProperty("stoppedHere").GetInt32()));
        // Level 1 reads: 3 started, A and B won, C lost once, left and stopped there. On level 2
        // A's two losses make one lost player but two losses. Level 3 has only A, who left it.
        Assert.Equal([(1, 3, 2, 1, 1, 1, 1), (2, 2, 1, 1, 2, 1, 1), (3, 1, 0, 0, 0, 1, 1)], counts);

        var first = levels[0];
        var overPar = first.GetProperty("swipesOverPar");
        // Only winners count: A took 4 swipes against a par of 2 and B took 2, so the values are 2
        // and 0. Their median is 1, and the quartiles, interpolated between the two, are 0.5 and
        // 1.5.
        Assert.Equal((1.0, 0.5, 1.5), (overPar.GetProperty("median").GetDouble(), overPar.GetProperty("lower").GetDouble(), overPar.GetProperty("upper").GetDouble()));
        // Hints and undos are shared among all who started, not only the winners: 1 hint / 3
        // players = 0.333 and 2 undos / 3 players = 0.667.
        Assert.Equal(0.333, first.GetProperty("hintsPerPlayer").GetDouble());
        Assert.Equal(0.667, first.GetProperty("undosPerPlayer").GetDouble());
        // The middle of the two winning times, 10 s and 6 s; C, who never won, adds none.
        Assert.Equal(8.0, first.GetProperty("medianSeconds").GetDouble());
        // Nobody won level 3, so there is no spread to give, and the property is present as null
        // rather than 0.
        Assert.Equal(JsonValueKind.Null, levels[2].GetProperty("swipesOverPar").ValueKind);
    }

    [Fact]
    public void A_folder_reads_every_outbox_in_it_and_the_table_and_csv_say_the_same()
    {
        using var folder = new TempDataFolder();
        Players(folder.Path);
        var (code, csv, _) = Report([], "--csv", "--from", folder.Path);

        Assert.Equal(ExitCode.Ok, code);
        var lines = csv.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        // A header and one line for each of the three levels.
        Assert.Equal(4, lines.Length);
        // The same figures as in the JSON, but hints and undos are rounded to two decimals here
        // instead of three.
        Assert.Equal("shipped,1,001-level.json,2,3,2,1,1,1,1,0.5,1.5,0.33,0.67,8,1", lines[1]);

        var table = new StringWriter();
        // The table goes to the console it is given, not to the output writer, so that writer can
        // be a null one.
        Assert.Equal(ExitCode.Ok, ReportCommand.Run([], folder.Path, ReportFormat.Table, null, Console(table), TextWriter.Null, TextWriter.Null));
        Assert.Contains("3 players", table.ToString());
        Assert.Contains("001-level", table.ToString());
    }

    // Each damaged or foreign file is named and skipped whole; the good player beside it is counted alone.
    [Theory]
    [InlineData("text", "not a SQLite database")]
    [InlineData("empty", "not a SQLite database")]
    [InlineData("foreign", "no events table of the outbox's shape")]
    [InlineData("bad-row", "row 3: its parameters cannot be read")]
    [InlineData("half-row", "row 3: its parameters lack one of")]
    [InlineData("truncated", "cannot be read")]
    public void A_damaged_or_foreign_file_is_named_and_skipped_whole(string kind, string why)
    {
        using var folder = new TempDataFolder();
        var good = Write(folder.Path, "good", Start(1, 2), Won(1, 2, 2, 6));
        var bad = Path.Combine(folder.Path, kind + ".db");
        switch (kind)
        {
            case "text":
                System.IO.File.WriteAllText(bad, "level,won\n1,3\n");
                break;
            case "empty":
                System.IO.File.WriteAllBytes(bad, []);
                break;
            case "foreign":
                // Opening the connection creates the file, so this is a valid SQLite database
                // whose events table has other columns than the outbox's.
                Execute(bad, "CREATE TABLE events (id INTEGER PRIMARY KEY, kind TEXT)");
                break;
            case "bad-row" or "half-row":
                System.IO.File.Copy(Write(folder.Path, "other", Start(1, 2), Won(1, 2, 3, 9)), bad);
                // Row 1 is the initialize report, row 2 the start and row 3 the win. The first
                // update leaves JSON cut off in the middle of a name, the second leaves valid JSON
                // without the other fields. Row 2 stays readable in both, so the counts below show
                // that a file with one bad row loses its good rows too.
                Execute(bad, kind == "bad-row"
                    ? "UPDATE events SET parameters = '{\"level\": 1, \"swip' WHERE id = 3"
                    : "UPDATE events SET parameters = '{\"level\": 1}' WHERE id = 3");
                break;
            case "truncated":
                // 200 events make the file several pages long, so its first half still begins with
                // a proper SQLite header and the damage only shows when the missing pages are
                // needed.
                var whole = System.IO.File.ReadAllBytes(Write(folder.Path, "cut", Enumerable.Range(1, 200).Select(i => Start(i, 2)).ToArray()));
                System.IO.File.WriteAllBytes(bad, whole[..(whole.Length / 2)]);
                break;
        }

        var (code, json, error) = Report([good, bad], "--json");

        // A skipped file makes the run fail, yet the report on the remaining files is still
        // written and parses.
        Assert.Equal(ExitCode.Failed, code);
        Assert.Contains($"{bad} skipped", error);
        Assert.Contains(why, error);
        using var document = JsonDocument.Parse(json);
        Assert.Equal(1, document.RootElement.GetProperty("players").GetInt32());
        // The good player's start and win; the initialize row in the same file is not counted as
        // an event.
        Assert.Equal(2, document.RootElement.GetProperty("events").GetInt32());
    }

    [Fact]
    public void Wrong_command_lines_are_usage_errors()
    {
        using var folder = new TempDataFolder();
        Assert.Equal(ExitCode.Usage, Report([]).Code);
        Assert.Equal(ExitCode.Usage, Report([], "--from", Path.Combine(folder.Path, "none")).Code);
        Assert.Equal(ExitCode.Usage, Report([""]).Code);
        // The address is recognised as a stream but its port is not a number. That counts as a
        // failed read, not as a usage error like the cases above.
        Assert.Equal(ExitCode.Failed, Report([], "--from", "nats://127.0.0.1:1x").Code);
    }

    /// <summary>
    /// The table's console is thrown away here, so Output holds only what the command writes for
    /// JSON or CSV.
    /// </summary>
    private static (int Code, string Output, string Error) Report(string[] files, params string[] options)
    {
        // The value of --from is the option right after it, so a caller must pass both; without
        // the option the source is null and only the files are read.
        var from = Array.IndexOf(options, "--from") is var i and >= 0 ? options[i + 1] : null;
        var format = options.Contains("--csv") ? ReportFormat.Csv : options.Contains("--json") ? ReportFormat.Json : ReportFormat.Table;
        var output = new StringWriter();
        var error = new StringWriter();
        var code = ReportCommand.Run(files, from, format, null, Console(new StringWriter()), output, error);
        return (code, output.ToString(), error.ToString());
    }

    private static IAnsiConsole Console(StringWriter writer)
    {
        var console = AnsiConsole.Create(new AnsiConsoleSettings
        {
            Ansi = AnsiSupport.No,
            Interactive = InteractionSupport.No,
            Out = new AnsiConsoleOutput(writer),
        });
        // Without a fixed width the table's layout would depend on where the tests run, and a
        // narrow one could wrap the text that the table test looks for.
        console.Profile.Width = 240;
        return console;
    }

    private static void Execute(string file, string sql)
    {
        // With pooling off, disposing the connection really closes the file, so it can be read,
        // copied or deleted straight afterwards.
        using (var connection = new SqliteConnection($"Data Source={file};Pooling=False"))
        {
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = sql;
            command.ExecuteNonQuery();
        }
    }
}

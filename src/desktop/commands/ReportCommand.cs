/*
 * Builds the `report` command and runs it. The action set in Create hands the parsed options, the
 * console and the output writers to Run, which checks the arguments before it reads anything. Run
 * then gathers rows from a stream, a folder or named files into one PlaytestReport and asks it for
 * the per-level figures once, after the last row is in. The same list of figures feeds the table,
 * CSV or JSON and, if asked for, the plot. Refusals, skipped files and the plot's own message go
 * to the error writer, so standard output carries just the report.
 */
using System.CommandLine;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Spectre.Console;
using Undertow.Desktop.Playtest;

namespace Undertow.Desktop;

/// <summary>
/// `undertow report`: the per-level playtest report over players' outboxes (files, a folder of
/// them) or the event stream they forward to. A file that is damaged or not an outbox is named
/// and skipped whole.
/// </summary>
internal static class ReportCommand
{
    public static Command Create()
    {
        // Zero files is allowed here because --from can supply the input instead; Run refuses the
        // case where neither is given.
        var files = new Argument<string[]>("outbox") { Description = "Outbox files (analytics.db) of players or testers.", Arity = ArgumentArity.ZeroOrMore };
        var from = new Option<string?>("--from") { Description = "A folder of outbox files (every *.db in it), or the event stream: nats://host:port[,nats://host:port...].", HelpName = "DIR|URL" };
        var csv = new Option<bool>("--csv") { Description = "The table as CSV on standard output." };
        var json = new Option<bool>("--json") { Description = "The report as JSON on standard output." };
        var plot = new Option<string?>("--plot") { Description = "Draw the funnel across the set and the swipes against par into a PNG (the designer's build).", HelpName = "FILE" };
        var stream = new Option<string>("--stream") { Description = "The stream to read with --from nats://...", DefaultValueFactory = _ => StreamNames.Stream };

        var command = new Command("report", "Where players stop, how many swipes they take against par, their hints, undos and time, per level.");
        command.Arguments.Add(files);
        command.Options.Add(from);
        command.Options.Add(csv);
        command.Options.Add(json);
        command.Options.Add(plot);
        command.Options.Add(stream);
        // The lambda runs only when the command is invoked, and Run's return value becomes the
        // exit code. With both --csv and --json given, CSV wins, as it is tested first.
        command.SetAction(parse => Run(
            parse.GetValue(files) ?? [],
            parse.GetValue(from),
            parse.GetValue(csv) ? ReportFormat.Csv : parse.GetValue(json) ? ReportFormat.Json : ReportFormat.Table,
            parse.GetValue(plot),
            AnsiConsole.Console,
            Console.Out,
            Console.Error,
            parse.GetValue(stream) ?? StreamNames.Stream));
        return command;
    }

    /// <summary>
    /// The console and both writers are parameters, so a caller can capture what is printed. Usage
    /// means the arguments were refused; Failed means the stream, at least one file or the plot
    /// could not be handled.
    /// </summary>
    internal static int Run(IReadOnlyList<string> files, string? from, ReportFormat format, string? plot, IAnsiConsole console, TextWriter output, TextWriter error, string stream = StreamNames.Stream)
    {
        // Checked before any input is read, so a build without the designer's tools refuses at
        // once rather than after printing a report with no plot.
        if (plot is not null && !DesignerTools.Included)
        {
            error.WriteLine(DesignerTools.NotIncluded("report --plot"));
            return ExitCode.Usage;
        }

        if (plot is { Length: 0 } || from is { Length: 0 } || files.Any(f => f.Length == 0))
        {
            error.WriteLine("report: a path is empty.");
            return ExitCode.Usage;
        }

        var report = new PlaytestReport();
        var paths = new List<string>(files);
        // A stream does not replace the named files: `paths` still holds them, and the loop below
        // adds their rows to the same report. If the stream cannot be read, the run ends here and
        // prints no figures at all, unlike a damaged file, which is only skipped.
        if (from is not null && StreamSource.IsStream(from))
        {
            if (!StreamSource.TryRead(from, stream, report, out var why))
            {
                error.WriteLine($"report: {from}: {why}");
                return ExitCode.Failed;
            }
        }
        else if (from is not null)
        {
            if (!Directory.Exists(from))
            {
                error.WriteLine(File.Exists(from) ? $"report: --from {from}: a file, not a folder (name outbox files without --from)." : $"report: --from {from}: no such folder.");
                return ExitCode.Usage;
            }

            // The folder's files follow the ones named on the command line, so both can be
            // combined in one report.
            paths.AddRange(OutboxFileReader.FilesIn(from));
        }

        // Only a call with no source at all is refused. A folder that yields no files passes,
        // giving a report with no levels and \"0 of 0 files\".
        if (from is null && paths.Count == 0)
        {
            error.WriteLine("report: name outbox files, or a folder or stream with --from.");
            return ExitCode.Usage;
        }

        var read = 0;
        foreach (var path in paths)
        {
            // Rows join the report only after the whole file was read successfully; otherwise the
            // reason is printed and `read` falls behind `paths.Count`, which later decides the
            // exit code.
            if (OutboxFileReader.TryRead(path, out var rows, out var why))
            {
                report.Add(rows);
                read++;
            }
            else
            {
                error.WriteLine($"report: {path} skipped: {why}.");
            }
        }

        var levels = report.Levels();
        switch (format)
        {
            case ReportFormat.Csv:
                WriteCsv(levels, output);
                break;
            case ReportFormat.Json:
                WriteJson(report, levels, output);
                break;
            default:
                if (!console.Profile.Capabilities.Interactive)
                {
                    // Piped or logged: no terminal to fit, so each level keeps its row on one line.
                    console.Profile.Width = Math.Max(console.Profile.Width, 200);
                }

                console.Write(Table(levels));
                console.WriteLine(Legend);
                // With a stream the summary names the stream alone, even when files were read as
                // well; otherwise it counts files, as in \"2 of 3 files\".
                var source = from is not null && StreamSource.IsStream(from) ? from : $"{read} of {paths.Count} files";
                console.WriteLine($"{report.Players} players, {report.Rows:N0} design events, {levels.Count} levels ({source})");
                break;
        }

        // Drawn after the report is written, so a plot that cannot be saved costs the exit code
        // but not the figures already printed.
        if (plot is not null)
        {
            try
            {
                DesignerTools.SaveReport(plot, levels, $"Playtest: {report.Players} players, {levels.Count} levels", Path.Combine(Undertow.Game.Content.GameContent.DefaultContentFolder, "fonts"));
                error.WriteLine($"plot written to {Path.GetFullPath(plot)}");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                error.WriteLine($"report: --plot {plot}: cannot be written: {e.Message}");
                return ExitCode.Failed;
            }
        }

        // One skipped file is enough for Failed, though the report over the rest has been printed:
        // three paths with one damaged gives 2 against 3. With a stream and no files it is 0
        // against 0, which is Ok.
        return read == paths.Count ? ExitCode.Ok : ExitCode.Failed;
    }

    /// <summary>
    /// Explains the table's headings in words, so a change to a column's meaning or name in Table
    /// has to be made here too.
    /// </summary>
    private const string Legend =
        "began, won, left: players; lost: players/boards lost; over par: a win's swipes less par, median (quartiles);\n"
        + "hints, undos: per player who began it; time: median seconds to a win; stop: players whose last level it is, not won";

    private static Table Table(IReadOnlyList<LevelFigures> levels)
    {
        var table = new Table().Border(TableBorder.Rounded);
        // The set column appears only when the figures span more than one set; with one it would
        // repeat the same name in every row.
        var sets = levels.Select(l => l.LevelSet).Distinct().Count();
        string[] headings = ["#", "level", "par", "began", "won", "lost", "left", "over par", "hints", "undos", "time", "stop"];
        if (sets > 1)
        {
            table.AddColumn(new TableColumn("set"));
        }

        foreach (var heading in headings)
        {
            table.AddColumn(new TableColumn(heading).RightAligned());
        }

        // Picks the level name's column, which moves from index 1 to 2 when the set column comes
        // first. Names read better from the left and must not wrap.
        table.Columns[sets > 1 ? 2 : 1].LeftAligned().NoWrap();
        foreach (var l in levels)
        {
            var cells = new List<string>();
            if (sets > 1)
            {
                cells.Add(l.LevelSet);
            }

            // The order must match `headings`, since cells are tied to columns by position alone.
            // A missing par, swipe figure or time shows as \"-\", so it is not mistaken for zero.
            cells.AddRange(
            [
                Whole(l.Level), Path.GetFileNameWithoutExtension(l.File), l.Par is { } par ? Whole(par) : "-", Whole(l.Started), Whole(l.Won),
                $"{Whole(l.LostPlayers)}/{Whole(l.Losses)}", Whole(l.Left),
                l.SwipesOverPar is { } s ? $"{Number(s.Median)} ({Number(s.Lower)}-{Number(s.Upper)})" : "-",
                Number(l.HintsPerPlayer), Number(l.UndosPerPlayer), l.MedianSeconds is { } t ? $"{Number(t)}s" : "-", Whole(l.StoppedHere),
            ]);
            // Text objects are used because plain strings would be parsed as Spectre markup, and a
            // square bracket in a file or set name would then be read as a tag.
            table.AddRow(cells.Select(c => new Text(c)).ToArray());
        }

        return table;
    }

    private static void WriteCsv(IReadOnlyList<LevelFigures> levels, TextWriter output)
    {
        // Sixteen columns, in the same order as the appends below; a column added to one must be
        // added to the other.
        output.WriteLine("set,level,file,par,started,won,lost_players,losses,left,swipes_over_par_median,swipes_over_par_lower,swipes_over_par_upper,hints_per_player,undos_per_player,median_seconds,stopped_here");
        var line = new StringBuilder();
        foreach (var l in levels)
        {
            line.Clear();
            // Missing values become empty fields, keeping each row at sixteen. Without swipe
            // figures the \",,\" stands for three empty fields, the separators around them being
            // appended separately.
            line.Append(Csv(l.LevelSet)).Append(',').Append(Whole(l.Level)).Append(',').Append(Csv(l.File)).Append(',')
                .Append(l.Par is { } par ? Whole(par) : "").Append(',').Append(Whole(l.Started)).Append(',').Append(Whole(l.Won)).Append(',')
                .Append(Whole(l.LostPlayers)).Append(',').Append(Whole(l.Losses)).Append(',').Append(Whole(l.Left)).Append(',')
                .Append(l.SwipesOverPar is { } s ? $"{Number(s.Median)},{Number(s.Lower)},{Number(s.Upper)}" : ",,").Append(',')
                .Append(Number(l.HintsPerPlayer)).Append(',').Append(Number(l.UndosPerPlayer)).Append(',')
                .Append(l.MedianSeconds is { } t ? Number(t) : "").Append(',').Append(Whole(l.StoppedHere));
            output.WriteLine(line.ToString());
        }
    }

    private static void WriteJson(PlaytestReport report, IReadOnlyList<LevelFigures> levels, TextWriter output)
    {
        using var buffer = new MemoryStream();
        // The JSON writer emits UTF-8 bytes while `output` takes text, hence the buffer. This
        // inner block has to close before the buffer is read, because disposing the writer flushes
        // what it still holds.
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("players", report.Players);
            w.WriteNumber("events", report.Rows);
            w.WriteStartArray("levels");
            foreach (var l in levels)
            {
                w.WriteStartObject();
                w.WriteString("set", l.LevelSet);
                w.WriteNumber("level", l.Level);
                w.WriteString("file", l.File);
                if (l.Par is { } par)
                {
                    w.WriteNumber("par", par);
                }
                else
                {
                    // Written as null rather than left out, so a level's object has the same keys
                    // whether or not it has a par.
                    w.WriteNull("par");
                }

                w.WriteNumber("started", l.Started);
                w.WriteNumber("won", l.Won);
                w.WriteNumber("lostPlayers", l.LostPlayers);
                w.WriteNumber("losses", l.Losses);
                w.WriteNumber("left", l.Left);
                if (l.SwipesOverPar is { } s)
                {
                    w.WriteStartObject("swipesOverPar");
                    w.WriteNumber("median", s.Median);
                    w.WriteNumber("lower", s.Lower);
                    w.WriteNumber("upper", s.Upper);
                    w.WriteEndObject();
                }
                else
                {
                    w.WriteNull("swipesOverPar");
                }

                // Rounded to keep long fractions out of the file: one hint among three players
                // gives 0.333 here, against 0.33 in the table and CSV.
                w.WriteNumber("hintsPerPlayer", Math.Round(l.HintsPerPlayer, 3));
                w.WriteNumber("undosPerPlayer", Math.Round(l.UndosPerPlayer, 3));
                if (l.MedianSeconds is { } t)
                {
                    w.WriteNumber("medianSeconds", Math.Round(t, 2));
                }
                else
                {
                    w.WriteNull("medianSeconds");
                }

                w.WriteNumber("stoppedHere", l.StoppedHere);
                w.WriteEndObject();
            }

            w.WriteEndArray();
            w.WriteEndObject();
        }

        output.WriteLine(Encoding.UTF8.GetString(buffer.ToArray()));
    }

    private static string Whole(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// At most two decimals and no trailing zeros: 2 gives \"2\", 2.5 gives \"2.5\". The invariant
    /// culture keeps the decimal sign a point, so a number cannot split a CSV field.
    /// </summary>
    private static string Number(double value) => value.ToString("0.##", CultureInfo.InvariantCulture);

    /// <summary>
    /// Quotes a field only if it holds a comma or a quote, doubling inner quotes: a\"b,c becomes
    /// \"a\"\"b,c\".
    /// </summary>
    private static string Csv(string text) => text.Contains(',') || text.Contains('"') ? $"\"{text.Replace("\"", "\"\"")}\"" : text;
}

/*
 * Lays the check's rows out as console tables, which `CheckCommand.Run` writes to the console when
 * no JSON is asked for. `Levels` gives the result of each file, and `Analysis` adds the deeper
 * figures, using `Slack` to put the pieces that change nothing into words. Both first declare the
 * columns and then add cells by position, so a heading and its cell must be added, moved or
 * removed together. A row lacking data is still shown, with dashes.
 */
using Spectre.Console;
using Spectre.Console.Rendering;
using Undertow.Game.Content;
using Undertow.Game.Solver;

namespace Undertow.Desktop;

/// <summary>The tables `check` draws: one row per level, and with `--analysis` what the analysis found.</summary>
internal static class CheckTables
{
    public static Table Levels(List<CheckRow> rows)
    {
        // Decided over all the rows before the columns are made, since a single problem gives the
        // whole table an eleventh column.
        var problems = rows.Exists(r => r.Problem is not null);
        var table = new Table().Border(TableBorder.Rounded);
        foreach (var heading in new[] { "#", "file", "name", "size", "sharks", "nets", "placeholders", "par", "shortest wins", "states explored" })
        {
            table.AddColumn(new TableColumn(heading).RightAligned());
        }

        // Positions in the heading list above, counted from 0: file, name and par. They must be
        // renumbered when a heading is put in before them.
        table.Columns[1].LeftAligned();
        table.Columns[2].LeftAligned();
        table.Columns[7].LeftAligned();
        if (problems)
        {
            table.AddColumn(new TableColumn("problem"));
        }

        foreach (var row in rows)
        {
            var level = row.Level;
            // The cells are `Text`, not markup strings, so a square bracket in a file name, level
            // name or problem is printed as it is and not parsed as a style.
            var cells = new List<IRenderable>
            {
                new Text(row.Index.ToString()),
                new Text(row.File),
                new Text(level?.Name ?? "-"),
                new Text(level is null ? "-" : $"{level.Width}x{level.Height}"),
                new Text(level is null ? "-" : Count(level, s => s.Doll == DollKind.Shark).ToString()),
                new Text(level is null ? "-" : Count(level, s => s.Kind == SquareKind.Fishnet).ToString()),
                new Text(level is null ? "-" : Count(level, s => s.Kind == SquareKind.Placeholder).ToString()),
                new Text(row.Result is { Status: SolveStatus.Won } won ? $"{won.Moves.Count} ({won.Letters}){(row.ParWritten ? " written" : "")}" : "-"),
                new Text(row.Result is { Status: SolveStatus.Won } counted ? SolveCommand.Wins(counted) : "-"),
                new Text(row.Result?.StatesExplored.ToString() ?? "-"),
            };
            // Must follow the same flag as the column: Spectre refuses a row with more cells than
            // the table has columns.
            if (problems)
            {
                cells.Add(new Text(row.Problem ?? "", row.Problem is null ? Style.Plain : new Style(Color.Red)));
            }

            table.AddRow(cells);
        }

        return table;
    }

    /// <summary>Per level what the analysis found; the pieces that change nothing named by their squares.</summary>
    public static Table Analysis(List<CheckRow> rows)
    {
        var table = new Table().Border(TableBorder.Rounded).Title("analysis");
        foreach (var heading in new[] { "#", "file", "par", "first swipes that win", "forced", "traps", "dead ends", "difficulty", "sharks and nets that change nothing", "placeholders that matter" })
        {
            table.AddColumn(new TableColumn(heading).RightAligned());
        }

        table.Columns[1].LeftAligned();
        table.Columns[8].LeftAligned();
        foreach (var row in rows)
        {
            // Ten cells, one for each heading, keep a level without an analysis in its place in
            // the list.
            if (row.Analysis is not { } analysis)
            {
                table.AddRow(new Text(row.Index.ToString()), new Text(row.File), new Text("-"), new Text("-"), new Text("-"), new Text("-"), new Text("-"), new Text("-"), new Text("-"), new Text("-"));
                continue;
            }

            // Kept as a list because it is counted twice: 2 that matter among 5 reads "2 of 5",
            // and a level with none reads "0 of 0".
            var placeholders = analysis.Pieces.Where(p => p.Kind == PieceKind.Placeholder).ToList();
            table.AddRow(
                new Text(row.Index.ToString()),
                new Text(row.File),
                new Text(analysis.IsWinnable ? analysis.Par.ToString() : "-"),
                new Text(analysis.FirstSwipesThatWin.ToString()),
                new Text(analysis.ForcedSteps.ToString()),
                new Text(analysis.Traps.ToString()),
                new Text(analysis.DeadEnds + (analysis.Unknown > 0 ? $" (+{analysis.Unknown} unknown)" : "")),
                new Text(analysis.Difficulty.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture)),
                new Text(Slack(row.Level!, analysis)),
                new Text($"{placeholders.Count(p => p.Matters)} of {placeholders.Count}"));
        }

        return table;
    }

    /// <summary>"shark 3,1; net 0,2 (decoy, 2 traps)": the sharks and nets that change nothing, a declared decoy with the traps it sets.</summary>
    internal static string Slack(LevelDefinition level, LevelAnalysis analysis)
    {
        // Only the decoy note depends on the level. A piece that is not declared gets its kind and
        // square alone, and a decoy that removes no traps reads "0 traps".
        var slack = analysis.SlackPieces.Select(p =>
        {
            var decoy = level.Decoys.Contains((p.X, p.Z)) ? $" (decoy, {p.TrapsRemoved} {(p.TrapsRemoved == 1 ? "trap" : "traps")})" : "";
            return $"{(p.Kind == PieceKind.Shark ? "shark" : "net")} {p.X},{p.Z}{decoy}";
        }).ToList();
        return slack.Count == 0 ? "none" : string.Join("; ", slack);
    }

    /// <summary>
    /// Walks the whole board once per call, so `Levels` makes three passes for a level, one each
    /// for sharks, nets and placeholders.
    /// </summary>
    private static int Count(LevelDefinition level, Func<LevelSquare, bool> test)
    {
        var count = 0;
        foreach (var square in level.Squares)
        {
            count += test(square) ? 1 : 0;
        }

        return count;
    }
}

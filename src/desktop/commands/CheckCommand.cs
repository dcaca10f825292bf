using System.CommandLine;
using System.Diagnostics;
using Spectre.Console;
using Spectre.Console.Rendering;
using Undertow.Game.Content;
using Undertow.Game.Input;
using Undertow.Game.Solver;
using Undertow.Game.Teaching;

namespace Undertow.Desktop;

/// <summary>`undertow check`: reads every level file on its own, solves each, and tabulates them.</summary>
internal static class CheckCommand
{
    public static Command Create()
    {
        var command = new Command("check", "Check that every level file loads and can be won, that a stored par is the shortest win, and that every shark and net matters (or is a declared decoy that sets a trap); print each level's shortest win.");
        var shared = LevelOptions.AddTo(command, "Check only level N, 1 for the first file in name order");
        var plot = new Option<string?>("--plot") { Description = "Draw par and boards searched per level into FILE (.png; in the designer's build).", HelpName = "FILE" }.Checked(PathOption.Wants.File);
        var writePar = new Option<bool>("--write-par") { Description = "Store each level's shortest win as its \"par\" in its file (one line added or changed; the rest of the file is kept)." };
        var analysis = new Option<bool>("--analysis") { Description = "Also analyse each level: what every shark, net and placeholder changes, the forced steps, traps and dead ends along the shortest win, and the difficulty estimate." };
        var json = new Option<bool>("--json") { Description = "Print one JSON object (with --analysis, the analysis too) instead of the tables." };
        var curve = new Option<bool>("--curve") { Description = $"Also fail when a level is easier than the one before it in a stretch that climbs (the folder's {SetOrder.FileName} says where stretches begin; without it the whole set climbs)." };
        command.Options.Add(plot);
        command.Options.Add(writePar);
        command.Options.Add(analysis);
        command.Options.Add(json);
        command.Options.Add(curve);
        command.SetAction(parseResult => Run(
            parseResult.GetValue(shared.Levels),
            AnsiConsole.Console,
            level: parseResult.GetValue(shared.Level),
            plot: parseResult.GetValue(plot),
            writePar: parseResult.GetValue(writePar),
            analysis: parseResult.GetValue(analysis),
            json: parseResult.GetValue(json) ? Console.Out : null,
            climb: parseResult.GetValue(curve)));
        return command;
    }

    /// <returns>0 when every level loads and can be won and no stored par is wrong, 1 otherwise (or when the plot cannot be written), 2 for a level that does not exist or a plot asked of the players' build.</returns>
    /// <param name="json">Where the JSON report goes in place of the tables and progress; null for the tables.</param>
    internal static int Run(string? levelsFolder, IAnsiConsole console, SolverLimits? limits = null, string? contentFolder = null, int? level = null, TextWriter? error = null, string? plot = null, bool writePar = false, bool analysis = false, TextWriter? json = null, bool climb = false)
    {
        limits ??= SolverLimits.Default;
        error ??= Console.Error;
        if (plot is not null && !DesignerTools.Included)
        {
            // Said before any level is checked: the plot was what was asked for.
            error.WriteLine(DesignerTools.NotIncluded("check --plot"));
            return ExitCode.Usage;
        }

        var content = Path.GetFullPath(contentFolder ?? GameContent.DefaultContentFolder);
        var folder = Path.GetFullPath(levelsFolder ?? Path.Combine(content, "levels"));
        string[] files;
        SetOrder? order;
        try
        {
            // Without the scene no level can be played: one message, not one per level.
            GameContent.CheckScene(content);
            // The order the game plays them in, so the numbers are those of `simulate --level`.
            files = LevelLoader.Files(folder);
            order = SetOrder.Read(folder);
        }
        catch (ContentException e)
        {
            return LevelOptions.Fault(error, e);
        }

        if (LevelOptions.CheckLevel(level, files.Length, folder, error) is not ExitCode.Ok and var usage)
        {
            return usage;
        }

        if (climb && level is not null)
        {
            error.WriteLine("undertow: check: --curve holds a whole set's order to its climb; leave out --level.");
            return ExitCode.Usage;
        }

        var first = level ?? 1;
        if (level is not null)
        {
            files = [files[first - 1]];
        }

        var clock = Stopwatch.StartNew();
        var checker = new Checker(folder, content, limits, first, writePar, analysis, climb);
        var found = new Row?[files.Length];
        var gate = new object();
        try
        {
            if (json is not null)
            {
                CheckAll(checker, files, found, _ => { });
            }
            else if (console.Profile.Capabilities.Interactive)
            {
                console.Progress().AutoClear(true).Start(progress =>
                {
                    var task = progress.AddTask("checking levels", maxValue: files.Length);
                    CheckAll(checker, files, found, i =>
                    {
                        lock (gate)
                        {
                            task.Description = found[i]!.File;
                            task.Increment(1);
                        }
                    });
                });
            }
            else
            {
                // Piped or logged: no terminal to fit, so the table keeps its rows on one line each,
                // and the lines come in level order whichever level finishes first.
                console.Profile.Width = Math.Max(console.Profile.Width, 200);
                var next = 0;
                CheckAll(checker, files, found, _ =>
                {
                    lock (gate)
                    {
                        for (; next < found.Length && found[next] is { } row; next++)
                        {
                            console.WriteLine($"{row.Index,3}/{files.Length} {row.Problem ?? $"{row.File}: par {row.Result!.Moves.Count}{(row.ParWritten ? " (written)" : "")}, {row.Result.StatesExplored} states explored"}");
                        }
                    }
                });
            }
        }
        catch (SceneFault fault)
        {
            // scene.json changed while the levels were being checked.
            return LevelOptions.Fault(error, fault.Content);
        }

        var rows = found.Select(r => r!).ToList();
        if (level is null && rows.TrueForAll(r => r.Level is not null))
        {
            // Faults no one file shows: two levels that would share a player's record.
            foreach (var fault in LevelLoader.SetFaults(rows.ConvertAll(r => r.Level!)))
            {
                var at = rows.FindIndex(r => r.Level!.FilePath == fault.File);
                rows[at] = rows[at] with { Problem = rows[at].Problem ?? Checker.Describe(fault) };
            }
        }

        var failed = rows.Count(r => r.Problem is not null);
        IReadOnlyList<string> teaching = [];
        IReadOnlyList<string> teachingSummary = [];
        if (level is null && rows.TrueForAll(r => r.Level is not null))
        {
            // The whole set: each mechanic taught once, where the set first uses it.
            var set = rows.ConvertAll(r => r.Level!);
            var uses = rows.ConvertAll(r => r.Uses);
            teachingSummary = TeachingCheck.Summary(set, uses);
            teaching = TeachingCheck.Faults(set, uses);
        }

        // Asked for only: a set may be ordered by anything but difficulty.
        var breaks = climb && rows.TrueForAll(r => r.Level is not null)
            ? CurveCheck.Breaks(order, rows.ConvertAll(r => new CurveCheck.Point(r.Index, r.File, r.Difficulty))).ConvertAll(CurveCheck.Describe)
            : [];
        if (climb && breaks.Count == 0 && rows.TrueForAll(r => r.Level is not null))
        {
            teachingSummary = [.. teachingSummary, CurveCheck.Summary(order, rows.Count)];
        }

        var teachingFaults = teaching.Count + breaks.Count;
        if (json is not null)
        {
            json.WriteLine(CheckJson.Of(rows.Select(r => new CheckJson.Level(r.Index, r.File, r.Level, r.Result, r.Analysis, r.Problem)), failed == 0 && teachingFaults == 0));
            return failed == 0 && teachingFaults == 0 ? ExitCode.Ok : ExitCode.Failed;
        }

        console.Write(Table(rows));
        if (analysis)
        {
            console.Write(AnalysisTable(rows));
        }

        var curve = rows.Where(r => r.Result is { Status: SolveStatus.Won })
            .Select(r => new CurvePoint(r.Index, $"{r.Level!.Width}x{r.Level.Height}", r.Result!.Moves.Count, r.Result.StatesExplored))
            .ToList();
        if (console.Profile.Capabilities.Interactive && curve.Count > 0)
        {
            console.Write(CurveChart.Of(curve));
        }

        if (plot is not null && Plot(plot, curve, folder, content, console) is { } plotFault)
        {
            error.WriteLine(plotFault);
            return ExitCode.Failed;
        }

        foreach (var line in teachingSummary)
        {
            console.WriteLine(line);
        }

        foreach (var fault in teaching.Concat(breaks))
        {
            console.WriteLine(fault);
        }

        var written = rows.Count(r => r.ParWritten);
        if (written > 0)
        {
            console.WriteLine($"par written into {written} level file(s)");
        }

        console.WriteLine(failed > 0
            ? $"{failed} of {rows.Count} levels cannot be played or won, store a wrong par, or have a shark or net that changes nothing ({clock.Elapsed.TotalSeconds:0.0} s)"
            : teachingFaults > 0
                ? $"{rows.Count} levels, every one loads and can be won, but {(breaks.Count == 0 ? $"{teachingFaults} fault(s) in what the set teaches" : teaching.Count == 0 ? $"{breaks.Count} break(s) in the climb" : $"{teaching.Count} fault(s) in what the set teaches and {breaks.Count} break(s) in the climb")} ({clock.Elapsed.TotalSeconds:0.0} s)"
                : $"{rows.Count} levels, every one loads and can be won ({clock.Elapsed.TotalSeconds:0.0} s)");
        return failed == 0 && teachingFaults == 0 ? ExitCode.Ok : ExitCode.Failed;
    }

    /// <summary>Draws the curve into <paramref name="file"/>; the reason when it cannot be written.</summary>
    private static string? Plot(string file, List<CurvePoint> curve, string folder, string content, IAnsiConsole console)
    {
        try
        {
            var set = folder == Path.GetFullPath(Path.Combine(content, "levels")) ? "the shipped levels" : Path.GetFileName(folder);
            DesignerTools.SaveCurve(file, curve, $"Difficulty curve of {set}: {curve.Count} levels", Path.Combine(content, "fonts"));
            console.WriteLine($"plot written to {Path.GetFullPath(file)}");
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"undertow: check: --plot {file}: cannot be written: {e.Message}";
        }
    }

    /// <summary>Checks every file on all cores, each level in a world of its own; <paramref name="done"/> hears of each as it finishes.</summary>
    private static void CheckAll(Checker checker, string[] files, Row?[] found, Action<int> done)
    {
        try
        {
            Parallel.For(0, files.Length, i =>
            {
                found[i] = checker.Check(i, files[i]);
                done(i);
            });
        }
        catch (AggregateException e) when (e.InnerExceptions.FirstOrDefault(x => x is SceneFault) is { } fault)
        {
            throw fault;
        }
    }

    private static Table Table(List<Row> rows)
    {
        var problems = rows.Exists(r => r.Problem is not null);
        var table = new Table().Border(TableBorder.Rounded);
        foreach (var heading in new[] { "#", "file", "name", "size", "sharks", "nets", "placeholders", "par", "shortest wins", "states explored" })
        {
            table.AddColumn(new TableColumn(heading).RightAligned());
        }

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
            if (problems)
            {
                cells.Add(new Text(row.Problem ?? "", row.Problem is null ? Style.Plain : new Style(Color.Red)));
            }

            table.AddRow(cells);
        }

        return table;
    }

    /// <summary>Per level what the analysis found; the pieces that change nothing named by their squares.</summary>
    private static Table AnalysisTable(List<Row> rows)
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
            if (row.Analysis is not { } analysis)
            {
                table.AddRow(new Text(row.Index.ToString()), new Text(row.File), new Text("-"), new Text("-"), new Text("-"), new Text("-"), new Text("-"), new Text("-"), new Text("-"), new Text("-"));
                continue;
            }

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
        var slack = analysis.SlackPieces.Select(p =>
        {
            var decoy = level.Decoys.Contains((p.X, p.Z)) ? $" (decoy, {p.TrapsRemoved} {(p.TrapsRemoved == 1 ? "trap" : "traps")})" : "";
            return $"{(p.Kind == PieceKind.Shark ? "shark" : "net")} {p.X},{p.Z}{decoy}";
        }).ToList();
        return slack.Count == 0 ? "none" : string.Join("; ", slack);
    }

    private static int Count(LevelDefinition level, Func<LevelSquare, bool> test)
    {
        var count = 0;
        foreach (var square in level.Squares)
        {
            count += test(square) ? 1 : 0;
        }

        return count;
    }

    private sealed record Row(int Index, string File, LevelDefinition? Level, SolveResult? Result, string? Problem, bool ParWritten = false)
    {
        public LevelAnalysis? Analysis { get; init; }

        /// <summary>The difficulty estimate, when the climb is checked.</summary>
        public double? Difficulty { get; init; }

        /// <summary>The mechanics the shortest win uses; null when the level has none.</summary>
        public IReadOnlySet<Mechanic>? Uses { get; init; }
    }

    /// <summary>scene.json itself is at fault.</summary>
    private sealed class SceneFault(ContentException inner) : Exception(inner.Message, inner)
    {
        public ContentException Content => inner;
    }

    /// <summary>Checks the files of <paramref name="folder"/>, the first of them being level <paramref name="first"/> of the set.</summary>
    private sealed class Checker(string folder, string content, SolverLimits limits, int first, bool writePar, bool analyse, bool climb)
    {
        public Row Check(int position, string file)
        {
            var row = Solve(position, file);
            if (row.Level is null || row.Result is null)
            {
                return row;
            }

            // The levels are checked side by side already; the pieces of the heavy ones, which
            // come last, are spread over the cores the light ones have left.
            var analysis = analyse ? LevelAnalysis.Of(row.Level, limits, Environment.ProcessorCount, row.Result) : null;
            row = row with { Analysis = analysis };
            if (climb && row.Result.Status == SolveStatus.Won)
            {
                row = row with { Difficulty = (analysis ?? LevelAnalysis.AlongTheWin(row.Level, limits, row.Result)).Difficulty };
            }

            if (row.Result.Status != SolveStatus.Won)
            {
                return row;
            }

            var pieces = analysis?.Pieces ?? LevelAnalysis.SharksAndNets(row.Level, row.Result, limits, Environment.ProcessorCount);
            return SlackFault(row.Level, pieces) is { } slack ? row with { Problem = row.Problem is null ? slack : $"{row.Problem}; {slack}" } : row;
        }

        /// <summary>
        /// The sharks and nets that change nothing a player must find, by square, unless declared a
        /// decoy that sets a trap; null when every one matters.
        /// </summary>
        internal static string? SlackFault(LevelDefinition level, IEnumerable<PieceAnalysis> pieces)
        {
            var slack = new List<string>();
            var idle = new List<string>();
            foreach (var piece in pieces)
            {
                if (piece.Kind == PieceKind.Placeholder || piece.Matters)
                {
                    continue;
                }

                var what = $"the {(piece.Kind == PieceKind.Shark ? "shark" : "net")} at {piece.X},{piece.Z}";
                if (!level.Decoys.Contains((piece.X, piece.Z)))
                {
                    slack.Add(what);
                }
                else if (!piece.RemovesTrap)
                {
                    idle.Add(what);
                }
            }

            var faults = new List<string>();
            if (slack.Count > 0)
            {
                faults.Add($"{string.Join(", ", slack)} {(slack.Count == 1 ? "changes" : "change")} nothing: taken off, the level is won in as many swipes and as many ways; take {(slack.Count == 1 ? "it" : "them")} off, or name {(slack.Count == 1 ? "it" : "them")} in \"decoys\" if {(slack.Count == 1 ? "it sets" : "they set")} a trap");
            }

            if (idle.Count > 0)
            {
                faults.Add($"{string.Join(", ", idle)}, named in \"decoys\", {(idle.Count == 1 ? "changes" : "change")} nothing and {(idle.Count == 1 ? "sets" : "set")} no trap: no swipe along the shortest win loses because of {(idle.Count == 1 ? "it" : "them")}");
            }

            return faults.Count == 0 ? null : $"{level.FileName}: {string.Join("; ", faults)}";
        }

        private Row Solve(int position, string file)
        {
            var index = first + position;
            var name = Path.GetFileName(file);
            LevelDefinition level;
            try
            {
                // Each check reads its own tutorials: the levels are checked side by side.
                level = LevelLoader.Load(file, Path.Combine(content, "tutorials"), new Dictionary<string, Tutorial>(StringComparer.Ordinal));
            }
            catch (ContentException e)
            {
                return new Row(index, name, null, null, Describe(e));
            }

            try
            {
                // The level is solved on the rules model, but the game it is played in must load too.
                _ = GameContent.WithLevels([level], folder, content);
            }
            catch (ContentException e)
            {
                throw new SceneFault(e);
            }

            var result = BoardSolver.For(level).Solve(limits);
            var uses = result.Status == SolveStatus.Won ? MechanicUse.Along(level, result.Moves) : null;

            var problem = result.Status switch
            {
                SolveStatus.Won => null,
                SolveStatus.NoWin => $"{name}: cannot be won: none of the boards the swipes reach wins",
                _ => $"{name}: no win within {limits.MaxStates} boards and {limits.MaxDepth} swipes",
            };
            var par = result.Moves.Count;
            if (problem is not null || level.Par == par)
            {
                return new Row(index, name, level, result, problem) { Uses = uses };
            }

            if (!writePar)
            {
                return level.Par is { } stored
                    ? new Row(index, name, level, result, $"{name}: stores par {stored}, but the shortest win is {par} swipes ({result.Letters}); `check --write-par` puts it right") { Uses = uses }
                    : new Row(index, name, level, result, null) { Uses = uses };
            }

            try
            {
                ParWriter.Write(file, par);
                return new Row(index, name, level, result, null, ParWritten: true) { Uses = uses };
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ContentException)
            {
                return new Row(index, name, level, result, $"{name}: the par cannot be written: {e.Message}") { Uses = uses };
            }
        }

        internal static string Describe(ContentException e)
        {
            var file = Path.GetFileName(e.File);
            return e.Line > 0 ? $"{file}: line {e.Line}: {e.Fault}" : $"{file}: {e.Fault}";
        }
    }
}

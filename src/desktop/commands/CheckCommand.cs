using System.CommandLine;
using System.Diagnostics;
using Spectre.Console;
using Undertow.Game.Content;
using Undertow.Game.Solver;

namespace Undertow.Desktop;

/// <summary>
/// `undertow check`: its options, and the order of the work, each step done by a type of its own:
/// every file checked (<see cref="LevelCheck"/>, its par by <see cref="ParCheck"/>, shown going by
/// <see cref="CheckProgress"/>), the set as a whole (<see cref="SetCheck"/>), then the report
/// (<see cref="CheckJson"/>, <see cref="CheckTables"/>, <see cref="CheckPlot"/>). Every option is
/// declared in <see cref="Create"/> and handed to <see cref="Run"/> by name, so a new one goes in these two places.
/// </summary>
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
        var checker = new LevelCheck(folder, content, limits, first, writePar, analysis, climb);
        List<CheckRow> rows;
        try
        {
            rows = CheckProgress.Run(checker, files, console, quiet: json is not null);
        }
        catch (SceneFault fault)
        {
            // scene.json changed while the levels were being checked.
            return LevelOptions.Fault(error, fault.Content);
        }

        var wholeSet = level is null;
        rows = SetCheck.SharedRecords(rows, wholeSet);
        var failed = rows.Count(r => r.Problem is not null);
        var (teachingSummary, teaching) = SetCheck.Teaching(rows, wholeSet);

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

        console.Write(CheckTables.Levels(rows));
        if (analysis)
        {
            console.Write(CheckTables.Analysis(rows));
        }

        var curve = CheckPlot.Curve(rows);
        CheckPlot.Chart(console, curve);
        if (plot is not null && CheckPlot.Write(plot, curve, folder, content, console) is { } plotFault)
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
}

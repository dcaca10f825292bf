/*
 * Searches one level for its shortest winning swipes, from the start or from the board that the
 * --after swipes leave. Run parses those swipes, loads the level, replays them through the
 * solver's own Play to get a state, and hands that state to Solve. Wins and Describe turn the
 * result into text. The exit code is Ok only for a found win, so a script can tell solved from
 * unsolved.
 */
using System.CommandLine;
using System.Diagnostics;
using Undertow.Game.Input;
using Undertow.Game.Simulation;
using Undertow.Game.Solver;

namespace Undertow.Desktop;

/// <summary>`undertow solve`: the shortest winning swipe sequence of one level.</summary>
internal static class SolveCommand
{
    public static Command Create()
    {
        var after = new Option<string?>("--after") { Description = "Solve from the board these swipes leave (U, D, L, R), played from the level's start.", HelpName = "MOVES" };

        var command = new Command("solve", "Find the shortest sequence of swipes that wins a level, and how many of that length win.");
        var shared = LevelOptions.AddTo(command, "The level to solve, 1 for the first file in name order; default 1");
        command.Options.Add(after);
        command.SetAction(parseResult => Run(parseResult.GetValue(shared.Levels), parseResult.GetValue(shared.Level) ?? 1, Console.Out, Console.Error, after: parseResult.GetValue(after)));
        return command;
    }

    /// <summary>
    /// Null limits fall back to SolverLimits.Default; Create passes none, so the command itself
    /// runs with the default bound.
    /// </summary>
    internal static int Run(string? levelsFolder, int level, TextWriter output, TextWriter error, SolverLimits? limits = null, string? after = null)
    {
        InputController.MoveDirection[] played;
        try
        {
            played = MoveLetters.Parse(after ?? "");
        }
        catch (FormatException e)
        {
            error.WriteLine($"solve: --after: {e.Message}.");
            return ExitCode.Usage;
        }

        // The pattern tests and names the code at once: failed holds what Load returned when that
        // is not Ok.
        if (LevelOptions.Load(levelsFolder, level, error, out var content) is not ExitCode.Ok and var failed)
        {
            return failed;
        }

        limits ??= SolverLimits.Default;
        // Started before the solver is built, so the printed time covers setup and the replay of
        // the --after swipes as well as the search.
        var clock = Stopwatch.StartNew();
        var definition = content.Levels[level - 1];
        var solver = BoardSolver.For(definition);
        var from = solver.Initial;
        foreach (var direction in played)
        {
            var swipe = solver.Play(from, direction);
            // A swipe that wins or loses leaves nothing to solve, so it is a usage error even when
            // it is the last one given.
            if (swipe.Outcome != LevelOutcome.None)
            {
                error.WriteLine($"solve: --after {after}: the level is {(swipe.Outcome == LevelOutcome.Won ? "won" : "lost")} by then.");
                return ExitCode.Usage;
            }

            from = swipe.State;
        }

        var result = solver.Solve(limits, from);
        output.WriteLine($"Level {level}: {definition.Name} ({definition.FileName})");
        output.WriteLine(Describe(result, limits));
        if (result.Status == SolveStatus.Won)
        {
            output.WriteLine($"shortest wins: {Wins(result)}");
        }

        output.WriteLine($"states explored: {result.StatesExplored} in {clock.Elapsed.TotalSeconds:0.00} s");
        // A proven lack of a win and a search that hit its bound both return Failed; Describe's
        // line tells them apart.
        return result.Status == SolveStatus.Won ? ExitCode.Ok : ExitCode.Failed;
    }

    /// <summary>How many swipe sequences of the shortest length win; the count stops at the solver's cap.</summary>
    internal static string Wins(SolveResult result) =>
        result.ShortestWins >= BoardSolver.WinCountCap ? $"{BoardSolver.WinCountCap}+" : result.ShortestWins.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>One line on what a search found.</summary>
    internal static string Describe(SolveResult result, SolverLimits limits) => result.Status switch
    {
        SolveStatus.Won => $"shortest win: {result.Letters} ({result.Moves.Count} {(result.Moves.Count == 1 ? "swipe" : "swipes")})",
        SolveStatus.NoWin => "no win: every board the swipes reach was searched and none wins",
        _ => $"no win within the bound ({limits.MaxStates} boards, {limits.MaxDepth} swipes)",
    };
}

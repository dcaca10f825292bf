/*
 * Plays a list of swipes on one level without a window and prints the steps taken and the outcome.
 * Create declares the options and passes their parsed values to Run, which writes to the two
 * writers it is given. Run parses the swipes, loads the level, plays and reports in that order,
 * and a failure in parsing or loading returns its exit code before anything reaches output.
 */
using System.CommandLine;
using Undertow.Game.Input;
using Undertow.Game.Session;
using Undertow.Game.Simulation;

namespace Undertow.Desktop;

/// <summary>`undertow simulate`: plays swipes on a level headless and prints what happened.</summary>
internal static class SimulateCommand
{
    public static Command Create()
    {
        var moves = new Option<string>("--moves") { Description = "The swipes to play, one letter each: U, D, L, R.", DefaultValueFactory = _ => "" };
        var json = new Option<bool>("--json") { Description = "Print one JSON object instead of a table." };

        var command = new Command("simulate", "Play swipes on a level without a window and print where every doll ends up.");
        var shared = LevelOptions.AddTo(command, "The level to play, 1 for the first file in name order; default 1");
        command.Options.Add(moves);
        command.Options.Add(json);
        command.SetAction(parseResult => Run(
            parseResult.GetValue(shared.Levels),
            parseResult.GetValue(shared.Level) ?? 1,
            parseResult.GetValue(moves) ?? "",
            parseResult.GetValue(json),
            Console.Out,
            Console.Error));
        return command;
    }

    internal static int Run(string? levelsFolder, int level, string moves, bool json, TextWriter output, TextWriter error)
    {
        InputController.MoveDirection[] directions;
        try
        {
            directions = MoveLetters.Parse(moves);
        }
        catch (FormatException e)
        {
            error.WriteLine($"simulate: --moves: {e.Message}.");
            return ExitCode.Usage;
        }

        if (LevelOptions.Load(levelsFolder, level, error, out var content) is not ExitCode.Ok and var failed)
        {
            return failed;
        }

        var steps = new List<SimulationStep>(directions.Length);
        LevelOutcome outcome;
        // The level number counts from 1 but StartLevel and Levels count from 0, so level 3 is
        // index 2.
        using (var simulation = Simulator.Start(new GameSessionOptions { Content = content, StartLevel = level - 1, StartupSteps = false }))
        {
            foreach (var direction in directions)
            {
                steps.Add(simulation.Play(direction));
                // The step is added before this test, so the swipe that ends the level is reported
                // and later ones are dropped: five letters with a win on the third give three
                // steps.
                if (simulation.Outcome != LevelOutcome.None)
                {
                    break;
                }
            }

            outcome = simulation.Outcome;
        }

        var definition = content.Levels[level - 1];
        output.Write(json
            ? SimulationReport.Json(level, outcome, steps) + Environment.NewLine
            : SimulationReport.Table(level, definition, outcome, steps));
        // A lost or undecided level also returns Ok; the outcome is in the printed report.
        return ExitCode.Ok;
    }
}

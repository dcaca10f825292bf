using System.CommandLine;
using Undertow.Desktop.Window;

namespace Undertow.Desktop;

/// <summary>The program: `undertow` plays in a window; the subcommands are the headless tools.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        StartupReport.MainEntered();
        var root = new RootCommand("Undertow: a swipe puzzle. Without a subcommand it opens the game's window.");
        PlayCommand.Configure(root);
        root.Subcommands.Add(SimulateCommand.Create());
        root.Subcommands.Add(SolveCommand.Create());
        root.Subcommands.Add(CheckCommand.Create());
        root.Subcommands.Add(GenerateCommand.Create());
        root.Subcommands.Add(EditCommand.Create());
        root.Subcommands.Add(CodeCommand.Create());
        root.Subcommands.Add(ReportCommand.Create());
        var parse = root.Parse(args);
        if (parse.Errors.Count > 0)
        {
            // Every command says a wrong command line the same way, and exits 2 for it.
            foreach (var error in parse.Errors)
            {
                Console.Error.WriteLine($"undertow: {error.Message}");
            }

            Console.Error.WriteLine("Run 'undertow --help' for the commands and options.");
            return ExitCode.Usage;
        }

        return parse.Invoke();
    }
}

using System.CommandLine;

namespace Undertow.Desktop;

/// <summary>The program: `undertow` plays in a window; the subcommands are the headless tools.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var root = new RootCommand("Undertow: a swipe puzzle. Without a subcommand it opens the game's window.");
        PlayCommand.Configure(root);
        root.Subcommands.Add(SimulateCommand.Create());
        root.Subcommands.Add(SolveCommand.Create());
        root.Subcommands.Add(CheckCommand.Create());
        return root.Parse(args).Invoke();
    }
}

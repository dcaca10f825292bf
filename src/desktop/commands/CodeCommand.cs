using System.CommandLine;
using Undertow.Game.Content;
using Undertow.Game.Input;
using Undertow.Game.Workshop;

namespace Undertow.Desktop;

/// <summary>`undertow code`: a level as a line of text to paste into a message, and from there into the editor (Ctrl+V).</summary>
internal static class CodeCommand
{
    public static Command Create()
    {
        var file = new Argument<string>("FILE") { Description = "The level file to print the code of." };
        var command = new Command("code", "Print a level's code: its board and name in one short line of text, with a checksum; the editor pastes it with Ctrl+V.");
        command.Arguments.Add(file);
        command.SetAction(parse => Run(parse.GetValue(file)!, Console.Out, Console.Error));
        return command;
    }

    /// <returns>0 with the code printed; 1 when the file does not load; 2 when it is missing.</returns>
    internal static int Run(string file, TextWriter output, TextWriter error)
    {
        var path = Path.GetFullPath(file);
        if (!File.Exists(path))
        {
            error.WriteLine($"undertow: code: {path} does not exist.");
            return ExitCode.Usage;
        }

        try
        {
            // Only a level the game takes gets a code: a code is for handing a level on.
            var tutorials = Path.Combine(GameContent.DefaultContentFolder, "tutorials");
            var level = LevelLoader.Load(path, tutorials, new Dictionary<string, Tutorial>(StringComparer.Ordinal));
            output.WriteLine(LevelCode.Encode(BoardGrid.Of(level), level.Name));
            return ExitCode.Ok;
        }
        catch (ContentException e)
        {
            error.WriteLine($"undertow: {e.Short(path)}");
            return ExitCode.Failed;
        }
    }
}

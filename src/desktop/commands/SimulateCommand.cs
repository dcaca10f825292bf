using System.CommandLine;

namespace Undertow.Desktop;

/// <summary>`undertow simulate`: plays swipes on a level headless and prints what happened.</summary>
internal static class SimulateCommand
{
    public static Command Create()
    {
        var command = new Command("simulate", "Play swipes on a level without a window and print where every doll ends up.");
        command.SetAction(_ =>
        {
            Console.Error.WriteLine("simulate: not built yet");
            return 2;
        });
        return command;
    }
}

using Undertow.Desktop.Editor;
using Undertow.Game.Content;
using Undertow.Game.Workshop;
using Undertow.Platform;

namespace Undertow.Desktop;

/// <summary>`undertow edit --set DIR`: the set view over a level folder.</summary>
internal static class EditSetCommand
{
    /// <returns><see cref="ExitCode.Usage"/> for a folder that is not there; <see cref="ExitCode.Failed"/> for one whose levels or order cannot be read, or with no window; else the window's code.</returns>
    public static int Run(string folder, EditorOptions options, TextWriter error)
    {
        var path = Path.GetFullPath(folder);
        if (!Directory.Exists(path))
        {
            error.WriteLine($"undertow: edit --set {folder}: the folder does not exist.");
            return ExitCode.Usage;
        }

        // A save of the order the view was killed in left its temporary file: order.txt itself is whole.
        AtomicFile.ClearLeftovers(Path.Combine(path, SetOrder.FileName));
        LevelSet set;
        GameContent scene;
        try
        {
            set = LevelSet.Open(path);
            // The scene frames and dresses every picture, and its tutorials are what a level may name.
            scene = GameContent.WithLevels([], path);
        }
        catch (ContentException e)
        {
            error.WriteLine($"undertow: {e.Message}");
            return ExitCode.Failed;
        }

        if (!DisplayCheck.HasDisplay(out var why))
        {
            error.WriteLine($"undertow: no display to open a window on ({why}).");
            return ExitCode.Failed;
        }

        var console = new ConsoleLogSink(LogLevel.Info);
        Log.AddSink(console);
        try
        {
            using var window = new SetViewWindow(options, set, scene);
            if (!window.Load(out var reason))
            {
                error.WriteLine($"undertow: {reason}.");
                return ExitCode.Failed;
            }

            return window.Run();
        }
        finally
        {
            Log.RemoveSink(console);
        }
    }
}

/*
 * Defines the `edit` command line and opens one level file in the editor window. The parse action
 * settles the window size, then which of FILE and --set was given, and passes a folder to
 * EditSetCommand.Run and a file to Run. Run calls Open for the document and scene before it looks
 * for a display, so a wrong path or an unreadable scene is reported on a machine with no screen
 * too. Each refusal writes one reason to the error output and returns the exit code at once.
 */
using System.CommandLine;
using Undertow.Desktop.Editor;
using Undertow.Desktop.Window;
using Undertow.Game.Content;
using Undertow.Game.Workshop;
using Undertow.Platform;

namespace Undertow.Desktop;

/// <summary>`undertow edit`: the level editor, on one level file.</summary>
internal static class EditCommand
{
    public static Command Create()
    {
        // FILE may be left out because --set takes its place; the parser cannot express that
        // pairing, so the action below checks it.
        var file = new Argument<string?>("FILE") { Description = "The level file to edit (with --new, the one to make).", Arity = ArgumentArity.ZeroOrOne }.Checked("edit", PathOption.Wants.File);
        var set = new Option<string?>("--set") { Description = "Show the level set in DIR instead: every level as a picture beside the difficulty curve, to order, add to and cut, and to open in the editor.", HelpName = "DIR" }.Checked(PathOption.Wants.Folder);
        var fresh = new Option<string?>("--new") { Description = "Start a new level of this size, WIDTHxHEIGHT; FILE is written only when saved.", HelpName = "WxH" };
        var dataDir = new Option<string>("--data-dir") { Description = "Where screenshots (F12) go (as for play).", HelpName = "DIR" }.Checked(PathOption.Wants.Folder);
        var frames = NumberOption.Create("--frames", 1, 1_000_000, "Run N frames, then quit");
        var screenshot = new Option<string>("--screenshot") { Description = "Save the last frame to FILE (.png) and quit; with --frames N, after N frames (default 30).", HelpName = "FILE" }.Checked(PathOption.Wants.File);
        var window = new Option<string?>("--window") { Description = "Open the window at this size, WIDTHxHEIGHT (default 1280x720).", HelpName = "WxH" };
        var command = new Command("edit", "Edit a level in a window: paint the board, see at once whether and how it can be won, set its name, par, tutorial, teaching, decoys and camera (Tab), play it, save it.");
        command.Arguments.Add(file);
        foreach (var option in new Option[] { fresh, set, dataDir, frames, screenshot, window })
        {
            command.Options.Add(option);
        }

        command.SetAction(parse =>
        {
            (int, int)? size = null;
            // Without --window the size stays null and the editor options carry no size of their
            // own.
            if (parse.GetValue(window) is { } text)
            {
                // The parse comes first so that w and h hold both numbers when the minimums are
                // tested; "800x" or "800" already fails there.
                if (!GenerateCommand.TryParseSize(text, out var w, out var h) || w < WindowSettings.MinWidth || h < WindowSettings.MinHeight)
                {
                    Console.Error.WriteLine($"undertow: --window {text}: give WIDTHxHEIGHT, at least {WindowSettings.MinWidth}x{WindowSettings.MinHeight}.");
                    return ExitCode.Usage;
                }

                // Past the screen the library's window cannot be made, and it says so only as an X error.
                var known = DisplayCheck.TryScreenSize(out var screenWidth, out var screenHeight);
                // When the screen's size cannot be learned, MaxSide bounds both sides instead, and
                // the message below then says "any window" rather than "the screen".
                var (maxWidth, maxHeight) = known ? (screenWidth, screenHeight) : (WindowSettings.MaxSide, WindowSettings.MaxSide);
                if (w > maxWidth || h > maxHeight)
                {
                    Console.Error.WriteLine($"undertow: --window {text}: larger than {(known ? "the screen" : "any window")}, {maxWidth}x{maxHeight}; give at most that.");
                    return ExitCode.Usage;
                }

                size = (w, h);
            }

            var shot = parse.GetValue(screenshot);
            // A screenshot needs a last frame, so --screenshot alone runs 30 frames. With --frames
            // 5 as well it runs 5, and with neither option Frames is null.
            var options = new EditorOptions
            {
                DataDirectory = DataFolder.Resolve(parse.GetValue(dataDir)),
                Frames = parse.GetValue(frames) ?? (shot is not null ? 30 : null),
                ScreenshotPath = shot,
                WindowSize = size,
            };
            var folder = parse.GetValue(set);
            var path = parse.GetValue(file);
            // The first test is true when both FILE and --set are given and when neither is, so
            // exactly one passes. The second refuses --new beside --set, since --new needs a FILE
            // to name the level.
            if ((folder is null) == (path is null) || (folder is not null && parse.GetValue(fresh) is not null))
            {
                // A null folder here means neither was given; otherwise --set came together with
                // FILE or --new, and the message says which to drop.
                Console.Error.WriteLine(folder is null
                    ? "undertow: edit: give the level FILE to edit, or --set DIR for a whole set."
                    : "undertow: edit: --set DIR shows a whole set; give it without FILE or --new (a new level is made from the set view with N).");
                return ExitCode.Usage;
            }

            // The check above leaves exactly one of folder and path non-null, which is why path
            // needs no test of its own here.
            return folder is not null ? EditSetCommand.Run(folder, options, Console.Error) : Run(path!, parse.GetValue(fresh), options, Console.Error);
        });
        return command;
    }

    /// <summary>Opens the document (a file that does not load opens with what of it can be read, and its fault), then the window.</summary>
    internal static int Run(string file, string? newSize, EditorOptions options, TextWriter error)
    {
        // Made absolute first, because Open takes the containing folder from this path, and a bare
        // file name would give an empty one.
        var path = Path.GetFullPath(file);
        // The pattern matches a code other than Ok and binds it to code in the same step. Past
        // this block Open returned Ok, so document and scene are both set, which the window's
        // constructor below relies on.
        if (Open(path, newSize, error, out var document, out var scene) is not ExitCode.Ok and var code)
        {
            return code;
        }

        if (!DisplayCheck.HasDisplay(out var why))
        {
            error.WriteLine($"undertow: no display to open a window on ({why}).");
            return ExitCode.Failed;
        }

        // The sink goes in before the window is made, so that what is logged during its
        // construction and loading reaches the console. The window is disposed on leaving the try
        // block, before the finally removes the sink, so messages from its closing are shown as
        // well.
        var console = new ConsoleLogSink(LogLevel.Info);
        Log.AddSink(console);
        try
        {
            using var window = new EditorWindow(options, document!, scene!);
            // Run may only follow a Load that succeeded; on failure the reason goes out and the
            // using still disposes the window.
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

    /// <returns><see cref="ExitCode.Ok"/> with the document and the scene; <see cref="ExitCode.Usage"/> for a wrong size or a missing file; <see cref="ExitCode.Failed"/> when the scene cannot be read.</returns>
    internal static int Open(string path, string? newSize, TextWriter error, out LevelDocument? document, out GameContent? scene)
    {
        // Both are cleared first so that each early return below leaves them null; callers may use
        // them only after Ok.
        document = null;
        scene = null;
        // A save the editor was killed in left its temporary file: the level file itself is whole.
        AtomicFile.ClearLeftovers(path);
        if (newSize is not null)
        {
            // The parser takes any digits, so zero and oversized sides are refused here: 0x5
            // parses but fails the lower bound.
            if (!GenerateCommand.TryParseSize(newSize, out var width, out var height) || width is < 1 or > LevelDocument.MaxSide || height is < 1 or > LevelDocument.MaxSide)
            {
                error.WriteLine($"undertow: --new {newSize}: give the size as WIDTHxHEIGHT, from 1x1 to {LevelDocument.MaxSide}x{LevelDocument.MaxSide}.");
                return ExitCode.Usage;
            }

            // An existing level is refused rather than replaced by an empty board at the next
            // save.
            if (File.Exists(path))
            {
                error.WriteLine($"undertow: edit: {path} is there already; open it without --new to edit it.");
                return ExitCode.Usage;
            }

            // The folder has to exist already, and a mistyped one is reported now instead of after
            // the level has been painted.
            if (!Directory.Exists(Path.GetDirectoryName(path)))
            {
                error.WriteLine($"undertow: edit: {Path.GetDirectoryName(path)}: the folder does not exist.");
                return ExitCode.Usage;
            }

            document = LevelDocument.New(path, width, height);
        }
        else if (!File.Exists(path))
        {
            error.WriteLine($"undertow: edit: {path} does not exist; `edit --new WIDTHxHEIGHT {Path.GetFileName(path)}` makes a new level.");
            return ExitCode.Usage;
        }

        try
        {
            // The scene frames and dresses the board, and its tutorials are what a level may name.
            scene = GameContent.WithLevels([], Path.GetDirectoryName(path)!);
            // With --new the document exists already and ??= keeps it; otherwise the file is read
            // here. The scene has to load first, because its content folder is where the tutorials
            // are found.
            document ??= LevelDocument.Open(path, Path.Combine(scene.ContentFolder, "tutorials"));
        }
        catch (ContentException e)
        {
            error.WriteLine($"undertow: {e.Message}");
            // Either may be set by now: the document by --new before the scene failed, or the
            // scene before the document failed. Clearing both keeps the rule that a caller gets
            // the pair or nothing.
            document = null;
            scene = null;
            return ExitCode.Failed;
        }

        // A fault in the level file does not count as failure: the method still returns Ok, and
        // Run goes on to open the window so the level can be repaired there.
        if (document.OpenFault is { } fault)
        {
            // Said on the console too: the window shows what of the board could be read, and the file stays as it is until saved.
            error.WriteLine($"undertow: {fault}");
            foreach (var note in document.ReadNotes)
            {
                error.WriteLine($"undertow: {document.FilePath}: {note}");
            }
        }

        return ExitCode.Ok;
    }
}

using System.Diagnostics;
using System.Text;
using Microsoft.Data.Sqlite;
using Spectre.Console;
using Undertow.Desktop.Rendering;
using Undertow.Desktop.Window;
using Undertow.Game.Content;
using Undertow.Game.Progress;

namespace Undertow.Desktop.Tests;

/// <summary>
/// Bad input of every kind, one row each: the file (or setup), the fault put in it, and what the
/// player is told. Each row goes through the stages it concerns: the content loader, `check`, and
/// a short run of the program's window. No row may end in an exception, a crash or a hang.
/// </summary>
public sealed class FaultInjectionTests : IDisposable
{
    /// <summary>Where a row puts its fault.</summary>
    public enum Target
    {
        /// <summary>A level file, 002-bad.json, beside a good one.</summary>
        Level,

        /// <summary>The tutorial t.json that a good level names.</summary>
        Tutorial,

        /// <summary>content/scene.json.</summary>
        Scene,

        /// <summary>settings.json in the data folder.</summary>
        Settings,

        /// <summary>The progress file of the level folder played.</summary>
        Progress,

        /// <summary>The regular face among the fonts beside the program.</summary>
        Font,

        /// <summary>analytics.db in the data folder, held by another process.</summary>
        Outbox,

        /// <summary>The program's command line.</summary>
        Arguments,

        /// <summary>undertow.log in the data folder.</summary>
        Log,

        /// <summary>content/resources/RampRenderSettings.json, loaded as the game loads it.</summary>
        RampSettings,

        /// <summary>content/resources/SdkInitializer.json, loaded as the game loads it.</summary>
        SdkSteps,
    }

    /// <summary>What stands at the target instead of a plain file.</summary>
    public enum Kind
    {
        Bytes,
        Fifo,
        LinkToDevice,
        Folder,
        Oversized,

        /// <summary>A good file, and beside it the temporary file of a save that was killed (".tmp"; ".saving" for a level).</summary>
        Leftover,

        /// <summary>A regular file on a file system with no room left (a small tmpfs, filled).</summary>
        FullDisk,

        /// <summary>A good file, and a folder under the name its save's temporary file takes (".tmp"): the save cannot be written.</summary>
        TempTaken,
    }

    private const string Good = """{ "name": "Good", "grid": [". E", ". C"] }""";
    private static readonly byte[] Bom = [0xEF, 0xBB, 0xBF];

    /// <summary>
    /// The table. A row's message is what it must say (null: nothing is wrong, the input is taken);
    /// its line is the line the fault is reported at, 0 for the whole file; window rows run the
    /// program, and open its window unless the program refuses the row's command line before it.
    /// </summary>
    private static readonly FaultRow[] Rows =
    [
        // Text that is not UTF-8, anywhere in content: a loader error with the place, never an exception.
        new("invalid UTF-8 in a level's name", Target.Level, Kind.Bytes, [.. "{ \"name\": \"caf"u8, 0xFF, .. "\",\n  \"grid\": [\"C . E\"] }"u8], 1, "holds a byte that is not UTF-8 (0xFF)", Window: true),
        new("invalid UTF-8 in a grid row", Target.Level, Kind.Bytes, [.. "{ \"grid\": [\"C . E\",\n  \". "u8, 0xC3, 0x28, .. " .\"] }"u8], 2, "holds a byte that is not UTF-8 (0xC3)", Window: true),
        new("a level saved as UTF-16", Target.Level, Kind.Bytes, [0xFF, 0xFE, .. Encoding.Unicode.GetBytes(Good)], 1, "is UTF-16 text", Window: false),
        new("an escape naming half a character", Target.Level, Kind.Bytes, "{ \"name\": \"\\ud800\", \"grid\": [\"C . E\"] }"u8.ToArray(), 1, "names no character", Window: false, Edit: true, Column: 12),
        new("a grid row holding half a character", Target.Level, Kind.Bytes, "{ \"name\": \"Half\",\n  \"grid\": [\"C . \\udc00E\"] }"u8.ToArray(), 2, "names no character", Window: false, Edit: true, Column: 17),
        new("invalid UTF-8 in a tutorial", Target.Tutorial, Kind.Bytes, [.. "{ \"swipeDirections\": [\"Vert"u8, 0xFE, .. "\"], \"arrowSides\": [\"Up\"] }"u8], 1, "holds a byte that is not UTF-8 (0xFE)", Window: false),
        new("invalid UTF-8 in scene.json", Target.Scene, Kind.Bytes, [.. "{\n \"input\": { \"x\": \""u8, 0x80, .. "\" }\n}"u8], 2, "holds a byte that is not UTF-8 (0x80)", Window: false),

        // One rule for a byte-order mark: taken, in every file the game reads.
        new("a level with a byte-order mark", Target.Level, Kind.Bytes, [.. Bom, .. Encoding.UTF8.GetBytes(Good)], 0, null, Window: true),
        new("a tutorial with a byte-order mark", Target.Tutorial, Kind.Bytes, [.. Bom, .. "{ \"swipeDirections\": [\"Vertical\"], \"arrowSides\": [\"Up\"] }"u8], 0, null, Window: false),
        new("scene.json with a byte-order mark", Target.Scene, Kind.Bytes, [.. Bom, .. "{ \"input\": { \"swipeDetectDistance\": 40 } }"u8], 0, null, Window: false),
        new("settings.json with a byte-order mark", Target.Settings, Kind.Bytes, [.. Bom, .. "{ \"SoundsSettings\": 0 }"u8], 0, null, Window: true),

        // Bounded content: boards the game draws and solves at speed, files of a stated size.
        new("a level with 300 sharks", Target.Level, Kind.Bytes, Grid(20, 16, shark: true), 5, "doll 65; a board has at most 64", Window: true),
        new("a 200 x 200 grid", Target.Level, Kind.Bytes, Grid(200, 200, shark: false), 1, "the grid has 200 rows; a board has at most 24", Window: true),
        new("a row of 25 squares", Target.Level, Kind.Bytes, Grid(25, 3, shark: false), 2, "grid row 1 has 25 squares; a board has at most 24 in a row", Window: false),
        new("a level file of 300 KiB", Target.Level, Kind.Oversized, [], 0, "larger than the 256 KiB", Window: false),
        new("a scene number past a float's range", Target.Scene, Kind.Bytes, "{\n \"input\": { \"swipeDetectDistance\": 1e39 } }"u8.ToArray(), 2, "\"input.swipeDetectDistance\" is 1E+39, beyond the largest number", Window: false),
        new("a number too large for any setting", Target.Level, Kind.Bytes, "{ \"grid\": [\"C . E\"],\n  \"camera\": { \"position\": [1e400, 9, -5], \"euler\": [60, 0, 0] } }"u8.ToArray(), 2, "a number too large to use", Window: false),
        new("lists nested 200 deep", Target.Level, Kind.Bytes, Encoding.UTF8.GetBytes("{ \"grid\": " + new string('[', 200) + new string(']', 200) + " }"), 1, "is not valid JSON", Window: false),

        // Only regular files are opened: a FIFO would wait for ever, /dev/zero would never end.
        new("a level that is a FIFO", Target.Level, Kind.Fifo, [], 0, "is a FIFO (named pipe), not a regular file", Window: true),
        new("a level that links to /dev/zero", Target.Level, Kind.LinkToDevice, [], 0, "is a character device, not a regular file", Window: true),
        new("a folder named like a level, which is no level", Target.Level, Kind.Folder, [], 0, null, Window: false),
        new("a tutorial that is a FIFO", Target.Tutorial, Kind.Fifo, [], 0, "is a FIFO (named pipe), not a regular file", Window: false),
        new("scene.json that is a folder", Target.Scene, Kind.Folder, [], 0, "is a folder, not the scene file", Window: false),

        // Broken JSON and broken levels, as ever: the file, the line, the fault.
        new("an empty level file", Target.Level, Kind.Bytes, [], 0, "is empty", Window: false),
        new("a level cut short", Target.Level, Kind.Bytes, "{ \"grid\": [\"C . E\",\n"u8.ToArray(), 2, "is not valid JSON", Window: false),
        new("a key given twice", Target.Level, Kind.Bytes, "{ \"grid\": [\"C . E\"],\n  \"grid\": [\"C E\"] }"u8.ToArray(), 2, "\"grid\" is given twice", Window: false),
        new("NUL bytes in a level", Target.Level, Kind.Bytes, [.. "{ \"grid\": [\"C . E\"] "u8, 0, 0, .. "}"u8], 1, "is not valid JSON", Window: false),
        new("a level teaching a mechanic there is none of", Target.Level, Kind.Bytes, "{ \"grid\": [\"C . E\"],\n  \"teaches\": [\"nets\"] }"u8.ToArray(), 2, "\"teaches\" names \"nets\", which is no mechanic", Window: false),

        // A decoy names a shark or a net by its square, as `simulate` prints it (z from the bottom).
        new("a decoy on a plain cell", Target.Level, Kind.Bytes, "{ \"grid\": [\"E . S\", \"C . F\"],\n  \"decoys\": [[2, 1], [1, 0]] }"u8.ToArray(), 2, "decoy [1, 0] names neither a shark nor a net (grid row 2, square 2)", Window: false),
        new("a decoy off the board", Target.Level, Kind.Bytes, "{ \"grid\": [\"E . S\", \"C . F\"],\n  \"decoys\": [[2, 2]] }"u8.ToArray(), 2, "decoy [2, 2] is off the board", Window: false),
        new("a decoy that is not a square", Target.Level, Kind.Bytes, "{ \"grid\": [\"E . S\", \"C . F\"],\n  \"decoys\": [2, 1] }"u8.ToArray(), 2, "\"decoys\" should be a list of squares, each [x, z]", Window: false),

        // Every section and key of scene.json checked, in one pass, in one style.
        new("a misspelt section of scene.json", Target.Scene, Kind.Bytes, "{\n \"input\": {},\n \"gameControler\": {}\n}"u8.ToArray(), 3, "unknown section \"gameControler\"", Window: false),
        new("a misspelt key outside the feedback section", Target.Scene, Kind.Bytes, "{\n \"board\": {\n  \"dollRadus\": 0.04 }\n}"u8.ToArray(), 3, "unknown key \"board.dollRadus\"", Window: false),
        new("a misspelt key of the ramp settings", Target.RampSettings, Kind.Bytes, "{\n  \"settings\": {\n    \"attenuationPowr\": 2 } }"u8.ToArray(), 3, "unknown key \"settings.attenuationPowr\"", Window: false),
        new("a misspelt key of a start-up step", Target.SdkSteps, Kind.Bytes, "{ \"steps\": [\n  { \"$type\": \"InitializeFacebook\", \"_logGameEvent\": true } ] }"u8.ToArray(), 2, "unknown key \"steps[0]._logGameEvent\"", Window: false),
        new("a misspelt key inside the feedback section", Target.Scene, Kind.Bytes, "{ \"feedback\": {\n \"camera\": { \"ofset\": [0, 1, 2] } } }"u8.ToArray(), 2, "unknown key \"feedback.camera.ofset\"", Window: false),

        // The player's files: a bad value is dropped, not the file; nothing kept is lost.
        new("a settings value that is not a number", Target.Settings, Kind.Bytes, "{ \"SavedLevel\": \"two\", \"SoundsSettings\": 0 }"u8.ToArray(), 0, "\"SavedLevel\" is \"two\", not a whole number", Window: true),
        new("settings.json that does not parse", Target.Settings, Kind.Bytes, "{ \"SavedLevel\": 2"u8.ToArray(), 0, "could not be read", Window: true),
        new("a stored window of 100000 x 100000", Target.Settings, Kind.Bytes, "{ \"WindowWidth\": 100000, \"WindowHeight\": 100000 }"u8.ToArray(), 0, null, Window: true),
        new("settings.json that is a FIFO", Target.Settings, Kind.Fifo, [], 0, "is a FIFO (named pipe), not a regular file", Window: true),
        new("a progress file that does not parse", Target.Progress, Kind.Bytes, "{ \"levelSet\": "u8.ToArray(), 0, "could not be read", Window: true),
        new("a settings key holding half a character", Target.Settings, Kind.Bytes, "{ \"\\ud800\": 1, \"SoundsSettings\": 0 }"u8.ToArray(), 0, "could not be read (it holds an escape that names no character", Window: true),
        new("the largest saved level in settings.json", Target.Settings, Kind.Bytes, "{ \"SavedLevel\": 2147483647 }"u8.ToArray(), 0, "SavedLevel 2147483647 names no board", Window: true, Shipped: true),
        new("the largest saved level in a progress file", Target.Progress, Kind.Bytes, "{ \"levelSet\": SET, \"SavedLevel\": 2147483647 }"u8.ToArray(), 0, "SavedLevel 2147483647 names no board", Window: true),
        new("a saved level below the first", Target.Progress, Kind.Bytes, "{ \"levelSet\": SET, \"SavedLevel\": -1 }"u8.ToArray(), 0, "SavedLevel -1 names no board", Window: true),
        new("settings.json.tmp left by a kill", Target.Settings, Kind.Leftover, "{ \"SoundsSettings\": 0 }"u8.ToArray(), 0, null, Window: true),
        new("a progress file's .tmp left by a kill", Target.Progress, Kind.Leftover, "{ \"levelSet\": SET, \"SavedLevel\": 0 }"u8.ToArray(), 0, null, Window: true),
        new("a level's .saving left by a kill in the editor", Target.Level, Kind.Leftover, Encoding.UTF8.GetBytes(Good), 0, null, Window: false, Edit: true),

        // Every writer of a kept file goes through the one atomic writer: a save that cannot be
        // written is told, and the file stays as it was.
        new("settings.json.tmp taken by a folder", Target.Settings, Kind.TempTaken, "{ \"SoundsSettings\": 0 }"u8.ToArray(), 0, "cannot be written", Window: true),
        new("a progress file's .tmp taken by a folder", Target.Progress, Kind.TempTaken, "{ \"levelSet\": SET, \"SavedLevel\": 0 }"u8.ToArray(), 0, "cannot be written", Window: true),
        new("a par to write where a folder takes the level's .tmp", Target.Level, Kind.TempTaken, "{ \"name\": \"Good\", \"grid\": [\". E\", \". C\"], \"par\": 5 }"u8.ToArray(), 0, "002-bad.json: the par cannot be written", Window: false),

        // The log is the least of what the game keeps: one warning, and play, saving and the exit code go on.
        new("the log that is a FIFO", Target.Log, Kind.Fifo, [], 0, "(it is a FIFO (named pipe), not a regular file)", Window: true),
        new("the log linked to /dev/full", Target.Log, Kind.LinkToDevice, [], 0, "(it is a character device, not a regular file)", Window: true),
        new("the log that is a folder", Target.Log, Kind.Folder, [], 0, "(it is a directory, not a regular file)", Window: true),

        // Native assets are checked before the library sees them.
        new("a font cut in half", Target.Font, Kind.Bytes, [], 0, "is not a font the game can use", Window: true),

        // Start-up does not wait on the outbox; the one warning comes, and play goes on.
        new("analytics.db locked by another process", Target.Outbox, Kind.Bytes, [], 0, "database is locked", Window: true),

        // Every number on the command line is range-checked: a plain message, exit code 2.
        new("--frames past any run", Target.Arguments, Kind.Bytes, "--frames 99999999999"u8.ToArray(), 0, "--frames 99999999999: out of range; give a number from 1 to", Window: true, Display: false),
        new("--level 0", Target.Arguments, Kind.Bytes, "--level 0"u8.ToArray(), 0, "--level 0: out of range", Window: true, Display: false),
        new("--level past the set", Target.Arguments, Kind.Bytes, "--level 3"u8.ToArray(), 0, "--level 3: level 3 does not exist", Window: true),
        new("simulate --level that is no number", Target.Arguments, Kind.Bytes, "simulate --level ten"u8.ToArray(), 0, "--level ten: not a whole number", Window: true, Display: false),
        new("check --level past the set", Target.Arguments, Kind.Bytes, "check --level 3"u8.ToArray(), 0, "--level 3: ", Window: true, Display: false),

        // A path is checked where it is parsed: "" names nothing, a folder is no file. ("" in a row is the empty argument.)
        new("check --levels \"\"", Target.Arguments, Kind.Bytes, "check --levels \"\""u8.ToArray(), 0, "--levels \"\": an empty path names no folder", Window: true, Display: false),
        new("simulate --levels \"\"", Target.Arguments, Kind.Bytes, "simulate --levels \"\""u8.ToArray(), 0, "--levels \"\": an empty path names no folder", Window: true, Display: false),
        new("solve --levels \"\"", Target.Arguments, Kind.Bytes, "solve --levels \"\""u8.ToArray(), 0, "--levels \"\": an empty path names no folder", Window: true, Display: false),
        new("the window's --levels \"\"", Target.Arguments, Kind.Bytes, "--levels \"\""u8.ToArray(), 0, "--levels \"\": an empty path names no folder", Window: true, Display: false),
        new("--screenshot \"\"", Target.Arguments, Kind.Bytes, "--screenshot \"\""u8.ToArray(), 0, "--screenshot \"\": an empty path names no file", Window: true, Display: false),
        new("--frame-report \"\"", Target.Arguments, Kind.Bytes, "--frame-report \"\""u8.ToArray(), 0, "--frame-report \"\": an empty path names no file", Window: true, Display: false),
        new("--data-dir \"\"", Target.Arguments, Kind.Bytes, "--data-dir \"\""u8.ToArray(), 0, "--data-dir \"\": an empty path names no folder", Window: true, Display: false),
        new("edit \"\"", Target.Arguments, Kind.Bytes, "edit \"\""u8.ToArray(), 0, "edit \"\": an empty path names no file", Window: true, Display: false),
        new("edit --new 5x5 \"\"", Target.Arguments, Kind.Bytes, "edit --new 5x5 \"\""u8.ToArray(), 0, "edit \"\": an empty path names no file", Window: true, Display: false),
        new("generate --out \"\"", Target.Arguments, Kind.Bytes, "generate --size 3x3 --out \"\""u8.ToArray(), 0, "--out \"\": an empty path names no folder", Window: true, Display: false),
        new("--frame-report to a folder", Target.Arguments, Kind.Bytes, "--frame-report DIR"u8.ToArray(), 0, "--frame-report DIR: is a folder, not a file", Window: true, Display: false),
        new("edit on a folder", Target.Arguments, Kind.Bytes, "edit DIR"u8.ToArray(), 0, "edit DIR: is a folder, not a file", Window: true, Display: false),
        new("edit with a window past the screen", Target.Arguments, Kind.Bytes, "edit FILE --window 100000x100000"u8.ToArray(), 0, "--window 100000x100000: larger than the screen", Window: true),
    ];

    /// <summary>Rows that need a file system of their own to fill: a tmpfs, which only root may mount.</summary>
    private static readonly FaultRow[] RootRows =
    [
        new("the log on a full disk", Target.Log, Kind.FullDisk, [], 0, "No space left on device", Window: true),
    ];

    private readonly string _dir = GameProcess.TempFolder();
    private bool _mounted;

    public FaultInjectionTests()
    {
        Directory.CreateDirectory(Levels);
        Directory.CreateDirectory(Tutorials);
        Directory.CreateDirectory(Data);
        File.Copy(Path.Combine(GameContent.DefaultContentFolder, "scene.json"), Path.Combine(Content, "scene.json"));
        File.WriteAllText(Path.Combine(Tutorials, "t.json"), """{ "swipeDirections": ["Vertical"], "arrowSides": ["Up"] }""");
        File.WriteAllText(Path.Combine(Levels, "001-good.json"), Good);
    }

    /// <summary>The rows with a stage that needs no display: the loader and `check`, a settings asset, or a command line refused before any window.</summary>
    public static TheoryData<string> Names => [.. Rows.Where(r => (IsContent(r.Target) && r.Kind != Kind.Leftover) || r.Target is Target.RampSettings or Target.SdkSteps || (r.Window && !r.Display)).Select(r => r.Name)];

    /// <summary>The rows that open a window: the program's or the editor's.</summary>
    public static TheoryData<string> WindowNames => [.. Rows.Where(r => (r.Window || r.Edit) && r.Display).Select(r => r.Name)];

    public static TheoryData<string> RootNames => [.. RootRows.Select(r => r.Name)];

    private string Content => Path.Combine(_dir, "content");

    private string Levels => Path.Combine(Content, "levels");

    private string Tutorials => Path.Combine(Content, "tutorials");

    private string Data => Path.Combine(_dir, "data");

    private string FullDisk => Path.Combine(_dir, "full");

    /// <summary>A folder that "DIR" stands for on a row's command line.</summary>
    private string Folder => Path.Combine(_dir, "folder");

    public void Dispose()
    {
        SqliteConnection.ClearAllPools();
        if (_mounted)
        {
            using var umount = Process.Start("umount", ["-l", FullDisk])!;
            umount.WaitForExit();
        }

        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Bad_input_is_told_plainly_and_nothing_crashes_or_hangs(string name) => Run(Rows.Single(r => r.Name == name), window: false);

    [WindowTheory]
    [MemberData(nameof(WindowNames))]
    public void Bad_input_is_told_plainly_by_the_window_and_nothing_crashes_or_hangs(string name) => Run(Rows.Single(r => r.Name == name), window: true);

    [RootTheory(Window = true)]
    [MemberData(nameof(RootNames))]
    public void Bad_input_on_a_file_system_of_its_own_is_told_plainly_too(string name) => Run(RootRows.Single(r => r.Name == name), window: true);

    /// <summary>The row's stages that need no display, or those that open a window (the program's and the editor's).</summary>
    private void Run(FaultRow row, bool window)
    {
        var file = Put(row);
        if (!window && IsContent(row.Target) && row.Kind is not (Kind.Leftover or Kind.TempTaken))
        {
            Load(row, file);
            Check(row);
        }

        if (!window && row.Target == Target.Level && row.Kind == Kind.TempTaken)
        {
            WritePar(row, file);
        }

        if (!window && row.Target is Target.RampSettings or Target.SdkSteps)
        {
            LoadResource(row, file);
        }

        if (row.Display != window)
        {
            return;
        }

        if (row.Edit)
        {
            RunEditor(row, file);
        }

        if (row.Window)
        {
            RunWindow(row, file);
        }
    }

    private static bool IsContent(Target target) => target is Target.Level or Target.Tutorial or Target.Scene;

    /// <summary>The loader: a <see cref="ContentException"/> naming the file, the line and the fault, or the content taken.</summary>
    private void Load(FaultRow row, string file)
    {
        if (row.Message is null)
        {
            Assert.Equal(Directory.GetFiles(Levels, "*.json").Length, GameContent.Load(Levels, Content).Levels.Count);
            return;
        }

        var e = Assert.Throws<ContentException>(() => GameContent.Load(Levels, Content));
        Assert.Equal(file, e.File);
        Assert.Equal(row.Line, e.Line);
        if (row.Column > 0)
        {
            Assert.Equal(row.Column, e.Column);
        }

        Assert.Contains(row.Message, e.Fault, StringComparison.Ordinal);
    }

    /// <summary>A settings asset, loaded as the game loads it: a warning naming the file, the line and the fault, and the asset's defaults stand.</summary>
    private void LoadResource(FaultRow row, string file)
    {
        using var world = new Platform.World { ResourcesRoot = Path.GetDirectoryName(file) };
        using var log = new Platform.LogCapture();
        object? asset = row.Target == Target.RampSettings
            ? Platform.Resources.Load(Game.Feedback.RampRenderSettings.ResourcePath, Game.Content.AssetJsonContext.Default.RampRenderSettings)
            : Platform.Resources.Load(Game.Sdk.SDKInitializer.initializerPath, Game.Content.AssetJsonContext.Default.SdkInitializer);
        Assert.Null(asset);
        var warning = Assert.Single(log.Messages(Platform.LogLevel.Warning));
        Assert.Contains($"{file}:{row.Line}: {row.Message}", warning, StringComparison.Ordinal);
    }

    /// <summary>The level editor on the file: it opens (blank, with the loader's fault and its place, for a file that does not load) and leaves nothing of a killed save behind.</summary>
    private void RunEditor(FaultRow row, string file)
    {
        var (code, stdout, stderr) = GameProcess.Run("edit", file, "--frames", "3", "--data-dir", Data);
        var said = stdout + stderr;
        Assert.True(code == 0, said);
        Assert.DoesNotContain("   at ", said, StringComparison.Ordinal);
        Assert.DoesNotContain("Unhandled exception", said, StringComparison.Ordinal);
        if (row.Message is not null)
        {
            Assert.Contains($"undertow: {file}: line {row.Line}, column {row.Column}: ", stderr, StringComparison.Ordinal);
            Assert.Contains(row.Message, stderr, StringComparison.Ordinal);
        }

        Assert.False(File.Exists(file + ".saving"), "the killed save's temporary file is still there");
        Assert.Equal(row.Bytes, File.ReadAllBytes(file));
    }

    /// <summary>`check --write-par`, in this process, on a par that cannot be written: the level named with the fault, its file as it was, the folder in the way left alone.</summary>
    private void WritePar(FaultRow row, string file)
    {
        var (code, text) = RunCheck(writePar: true);
        Assert.True(code == 1, text);
        Assert.Contains(row.Message!, text, StringComparison.Ordinal);
        Assert.DoesNotContain("   at ", text, StringComparison.Ordinal);
        Assert.Equal(row.Bytes, File.ReadAllBytes(file));
        Assert.True(Directory.Exists(file + ".tmp"), "the folder under the temporary file's name is gone");
    }

    /// <summary>`check`, in this process: the level named in the table with its fault, or every level won.</summary>
    private void Check(FaultRow row)
    {
        var (code, text) = RunCheck(writePar: false);
        if (row.Message is null)
        {
            Assert.True(code == 0, text);
            return;
        }

        Assert.True(code == 1, text);
        var fault = row.Message.Replace(Environment.NewLine, " ", StringComparison.Ordinal);
        Assert.Contains(fault, text.Replace(Environment.NewLine, " ", StringComparison.Ordinal), StringComparison.Ordinal);
        Assert.DoesNotContain("   at ", text, StringComparison.Ordinal);
    }

    private (int Code, string Text) RunCheck(bool writePar)
    {
        var writer = new StringWriter();
        var console = AnsiConsole.Create(new AnsiConsoleSettings
        {
            Ansi = AnsiSupport.No,
            ColorSystem = ColorSystemSupport.NoColors,
            Interactive = InteractionSupport.No,
            Out = new AnsiConsoleOutput(writer),
        });
        var error = new StringWriter();
        var code = CheckCommand.Run(Levels, console, contentFolder: Content, error: error, writePar: writePar);
        return (code, writer.ToString() + error);
    }

    /// <summary>The program itself, a few frames of its window on the level folder (scene and tutorials are the shipped ones).</summary>
    private void RunWindow(FaultRow row, string file)
    {
        var args = Arguments(row);
        using var holder = row.Target == Target.Outbox ? LockOutbox() : null;
        var program = row.Target == Target.Font ? ProgramWithFont(file) : null;
        var (code, stdout, stderr) = program is null ? GameProcess.Run(args) : GameProcess.RunProgram(program, args);
        var said = stdout + stderr;
        Assert.DoesNotContain("   at ", said, StringComparison.Ordinal);
        Assert.DoesNotContain("Unhandled exception", said, StringComparison.Ordinal);
        switch (row.Target)
        {
            case Target.Level:
                if (row.Message is null)
                {
                    Assert.True(code == 0, said);
                }
                else
                {
                    Assert.True(code == 1, said);
                    var where = row.Line > 0 ? $"undertow: {file}:{row.Line}" : $"undertow: {file}: ";
                    Assert.Contains(where, stderr, StringComparison.Ordinal);
                    Assert.Contains(row.Message, stderr, StringComparison.Ordinal);
                }

                break;
            case Target.Arguments:
                Assert.True(code == 2, said);
                Assert.Contains("undertow: " + row.Message!.Replace("DIR", Folder, StringComparison.Ordinal), stderr, StringComparison.Ordinal);
                break;
            default:
                Assert.True(code == 0, said);
                if (row.Message is not null)
                {
                    Assert.Contains("[warning]", stderr, StringComparison.Ordinal);
                    Assert.Contains(row.Message, stderr, StringComparison.Ordinal);
                }

                AfterRun(row, file, stderr);
                break;
        }
    }

    /// <summary>The window's few frames on the level folder; a row's own command line with the folder, and the window's options when it opens one.</summary>
    private string[] Arguments(FaultRow row)
    {
        string[] window = row.Shipped ? ["--mute", "--data-dir", Data] : ["--levels", Levels, "--mute", "--data-dir", Data];
        if (row.Target == Target.Log || row.Kind == Kind.TempTaken)
        {
            // A win, so that the row shows the progress saved with the log gone (or told unsaved).
            return [.. window, "--moves", "U", "--frames", "240"];
        }

        if (row.Target != Target.Arguments)
        {
            return [.. window, "--frames", "5"];
        }

        Directory.CreateDirectory(Folder);
        var own = Encoding.UTF8.GetString(row.Bytes).Split(' ').Select(a => a switch
        {
            "\"\"" => "",
            "DIR" => Folder,
            "FILE" => Path.Combine(Levels, "001-good.json"),
            _ => a,
        }).ToArray();
        if (own[0] is "generate")
        {
            return own;
        }

        if (own[0] is "edit")
        {
            return [.. own, "--frames", "3"];
        }

        if (own[0] is "simulate" or "solve" or "check")
        {
            return own.Contains("--levels") ? own : [.. own, "--levels", Levels];
        }

        // The row's own options stand; the window's fill in the rest.
        List<string> rest = ["--mute"];
        if (!own.Contains("--levels"))
        {
            rest.AddRange(["--levels", Levels]);
        }

        if (!own.Contains("--data-dir"))
        {
            rest.AddRange(["--data-dir", Data]);
        }

        return own.Contains("--frames") ? [.. own, .. rest] : [.. own, .. rest, "--frames", "5"];
    }

    /// <summary>What the player's files look like once the program has run.</summary>
    private void AfterRun(FaultRow row, string file, string stderr)
    {
        if (row.Kind == Kind.Leftover)
        {
            Assert.False(File.Exists(file + ".tmp"), "the killed save's temporary file is still there");
        }

        if (row.Kind == Kind.TempTaken)
        {
            // The save was refused whole: the file as it was, the folder in the way nobody's to take.
            Assert.Equal(Bytes(row), File.ReadAllBytes(file));
            Assert.True(Directory.Exists(file + ".tmp"), "the folder under the temporary file's name is gone");
        }

        if (row.Target == Target.Log)
        {
            // One warning, and the win was saved all the same.
            Assert.Single(stderr.Split('\n'), l => l.Contains("log file", StringComparison.Ordinal));
            var progress = File.ReadAllText(ProgressStore.PathOf(Data, ProgressStore.IdentityOf(Levels)));
            Assert.Contains("\"001-good.json\": {\n      \"solved\": true", progress.Replace("\r\n", "\n", StringComparison.Ordinal), StringComparison.Ordinal);
        }

        if (row.Target == Target.Settings && row.Kind == Kind.Bytes)
        {
            // The window's size was written back within the screen (whatever screen the tests run on);
            // an unreadable file was kept, not lost.
            var settings = System.Text.Json.JsonSerializer.Deserialize<Dictionary<string, int>>(File.ReadAllText(file))!;
            Assert.True(DisplayCheck.TryScreenSize(out var screenWidth, out var screenHeight), "the screen's size could not be told");
            Assert.InRange(settings["WindowWidth"], WindowSettings.MinWidth, Math.Max(WindowSettings.MinWidth, screenWidth));
            Assert.InRange(settings["WindowHeight"], WindowSettings.MinHeight, Math.Max(WindowSettings.MinHeight, screenHeight));
            var kept = Directory.GetFiles(Data, "settings.json.unreadable*");
            Assert.Equal(row.SetsAside, kept.Length == 1);
            if (kept.Length == 1)
            {
                Assert.Equal(row.Bytes, File.ReadAllBytes(kept[0]));
            }
        }

        if (row.Target == Target.Progress && row.SetsAside)
        {
            Assert.Equal(row.Bytes, File.ReadAllBytes(Assert.Single(Directory.GetFiles(Path.GetDirectoryName(file)!, "*.unreadable-*"))));
        }
    }

    /// <summary>Puts the row's fault in place; returns the path of the file at fault.</summary>
    private string Put(FaultRow row)
    {
        var file = row.Target switch
        {
            Target.Level => Path.Combine(Levels, "002-bad.json"),
            Target.Tutorial => Path.Combine(Tutorials, "t.json"),
            Target.Scene => Path.Combine(Content, "scene.json"),
            Target.Settings => Path.Combine(Data, "settings.json"),
            Target.Progress => ProgressStore.PathOf(Data, ProgressStore.IdentityOf(Levels)),
            Target.Font => Path.Combine(_dir, "fonts", "DejaVuSans.ttf"),
            Target.Log => Path.Combine(Data, PlayCommand.LogFileName),
            Target.RampSettings => Path.Combine(Content, "resources", "RampRenderSettings.json"),
            Target.SdkSteps => Path.Combine(Content, "resources", "SdkInitializer.json"),
            _ => Path.Combine(_dir, "unused"),
        };
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        if (row.Target == Target.Tutorial)
        {
            File.WriteAllText(Path.Combine(Levels, "002-tutorial.json"), """{ "name": "Taught", "grid": ["E", "C"], "tutorial": "t" }""");
        }

        File.Delete(file);
        switch (row.Kind)
        {
            case Kind.Fifo:
                using (var mkfifo = Process.Start("mkfifo", file))
                {
                    mkfifo.WaitForExit();
                }

                break;
            case Kind.LinkToDevice:
                File.CreateSymbolicLink(file, row.Target == Target.Log ? "/dev/full" : "/dev/zero");
                break;
            case Kind.Leftover:
                File.WriteAllBytes(file, Bytes(row));
                File.WriteAllBytes(file + (row.Target == Target.Level ? ".saving" : ".tmp"), Bytes(row)[..5]);
                break;
            case Kind.FullDisk:
                Fill(file);
                break;
            case Kind.TempTaken:
                File.WriteAllBytes(file, Bytes(row));
                Directory.CreateDirectory(file + ".tmp");
                break;
            case Kind.Folder:
                Directory.CreateDirectory(file);
                break;
            case Kind.Oversized:
                File.WriteAllText(file, Good + new string(' ', 300 * 1024));
                break;
            default:
                var bytes = row.Target == Target.Font ? HalfAFont() : Bytes(row);
                if (row.Target != Target.Outbox && row.Target != Target.Arguments)
                {
                    File.WriteAllBytes(file, bytes);
                }

                break;
        }

        return file;
    }

    /// <summary>The row's bytes, a progress file's "SET" standing for the identity of the level folder played.</summary>
    private byte[] Bytes(FaultRow row) => row.Target == Target.Progress
        ? Encoding.UTF8.GetBytes(Encoding.UTF8.GetString(row.Bytes).Replace("SET", System.Text.Json.JsonSerializer.Serialize(ProgressStore.IdentityOf(Levels)), StringComparison.Ordinal))
        : row.Bytes;

    /// <summary>Makes <paramref name="file"/> a link to an empty file on a small tmpfs, then fills the tmpfs to the last byte.</summary>
    private void Fill(string file)
    {
        Directory.CreateDirectory(FullDisk);
        using (var mount = Process.Start("mount", ["-t", "tmpfs", "-o", "size=64k", "tmpfs", FullDisk])!)
        {
            mount.WaitForExit();
            Assert.True(mount.ExitCode == 0, "the tmpfs could not be mounted");
        }

        _mounted = true;
        var target = Path.Combine(FullDisk, "undertow.log");
        File.WriteAllBytes(target, []);
        using (var filler = new FileStream(Path.Combine(FullDisk, "filler"), FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 1))
        {
            var block = new byte[4096];
            // Bounded: 64 KiB of room is 16 blocks; the loop stops at the first refusal.
            for (var i = 0; i < 1024; i++)
            {
                try
                {
                    filler.Write(block);
                }
                catch (IOException)
                {
                    break;
                }
            }
        }

        File.CreateSymbolicLink(file, target);
    }

    private static byte[] HalfAFont()
    {
        var font = File.ReadAllBytes(Path.Combine(GameContent.DefaultContentFolder, "fonts", "DejaVuSans.ttf"));
        return font[..(font.Length / 2)];
    }

    /// <summary>
    /// A copy of the program whose fonts folder holds <paramref name="font"/>: the program itself
    /// copied (its folder is where it looks for content), everything else linked.
    /// </summary>
    private string ProgramWithFont(string font)
    {
        var root = Path.Combine(_dir, "program");
        var source = GameProcess.ProgramFolder;
        Directory.CreateDirectory(Path.Combine(root, "content", "fonts"));
        foreach (var entry in Directory.EnumerateFileSystemEntries(source))
        {
            var name = Path.GetFileName(entry);
            if (name == "content")
            {
                continue;
            }

            var target = Path.Combine(root, name);
            if (name == "undertow" || name.StartsWith("undertow.", StringComparison.Ordinal))
            {
                File.Copy(entry, target);
            }
            else
            {
                File.CreateSymbolicLink(target, entry);
            }
        }

        foreach (var entry in Directory.EnumerateFileSystemEntries(Path.Combine(source, "content")))
        {
            if (Path.GetFileName(entry) != "fonts")
            {
                File.CreateSymbolicLink(Path.Combine(root, "content", Path.GetFileName(entry)), entry);
            }
        }

        File.Copy(font, Path.Combine(root, "content", "fonts", TextPainter.RegularFile));
        File.Copy(Path.Combine(source, "content", "fonts", TextPainter.BoldFile), Path.Combine(root, "content", "fonts", TextPainter.BoldFile));
        return Path.Combine(root, Path.GetFileName(GameProcess.Program));
    }

    /// <summary>Another process's write lock on analytics.db, held while the program starts and plays.</summary>
    private LockHolder LockOutbox()
    {
        var holder = Process.Start(new ProcessStartInfo("python3")
        {
            ArgumentList =
            {
                "-c",
                "import sqlite3, sys, time\n" +
                "c = sqlite3.connect(sys.argv[1], isolation_level=None)\n" +
                "c.execute('BEGIN EXCLUSIVE')\nprint('locked', flush=True)\ntime.sleep(60)\n",
                Path.Combine(Data, "analytics.db"),
            },
            RedirectStandardOutput = true,
            UseShellExecute = false,
        })!;
        Assert.Equal("locked", holder.StandardOutput.ReadLine());
        return new LockHolder(holder);
    }

    private static byte[] Grid(int width, int height, bool shark)
    {
        var rows = new List<string>();
        for (var r = 0; r < height; r++)
        {
            var squares = Enumerable.Repeat(shark ? "S" : ".", width).ToArray();
            if (r == height - 1)
            {
                squares[0] = "C";
                squares[^1] = "E";
            }

            rows.Add(string.Join(" ", squares));
        }

        return Encoding.UTF8.GetBytes("{ \"grid\": [\n" + string.Join(",\n", rows.Select(r => $"  \"{r}\"")) + "\n] }");
    }

    private sealed class LockHolder(Process holder) : IDisposable
    {
        public void Dispose()
        {
            holder.Kill();
            holder.WaitForExit();
            holder.Dispose();
        }
    }

    /// <param name="Edit">The row runs through the level editor too.</param>
    /// <param name="Column">The column the loader must give, when it gives one.</param>
    /// <param name="Shipped">The window plays the shipped levels, not the row's folder.</param>
    /// <param name="Display">The program's run opens a window; false where it refuses the row's command line before any.</param>
    private sealed record FaultRow(string Name, Target Target, Kind Kind, byte[] Bytes, int Line, string? Message, bool Window, bool Edit = false, int Column = 0, bool Shipped = false, bool Display = true)
    {
        /// <summary>A player's file the game must keep aside (whole, or copied before a value is dropped).</summary>
        public bool SetsAside => Message is { } m && (m.Contains("could not be read", StringComparison.Ordinal) || m.Contains("not a whole number", StringComparison.Ordinal));
    }
}

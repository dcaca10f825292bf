using System.Globalization;
using Undertow.Game.Content;
using Undertow.Game.Input;
using Undertow.Platform;

namespace Undertow.Game.Workshop;

/// <summary>
/// One level file open in the editor: its board, the edits made to it (undone and redone one
/// stroke at a time) and the file it came from, whose other members are kept when it is saved.
/// The file is written only by <see cref="TrySave"/>, so a file that would not load is never
/// overwritten until the designer says so, and then only with bytes the loader takes (or as a
/// draft under another name). Not thread-safe: the editor's thread owns it.
/// </summary>
public sealed class LevelDocument
{
    /// <summary>The widest and tallest board the editor makes, as the loader takes.</summary>
    public const int MaxSide = ContentLimits.MaxColumns;

    /// <summary>The size a file gets when its grid cannot even be counted.</summary>
    public const int FallbackSide = 5;

    private readonly Stack<Snapshot> _undo = new();
    private readonly Stack<Snapshot> _redo = new();
    private bool _inStroke;
    private bool _strokeChanged;
    private BoardGrid? _saved;
    private string? _savedName;

    // The par the designer set (or took out) stands as the file has it until the board is next changed.
    private bool _parSet;
    private LevelFields? _fields;
    private int _fieldsVersion = -1;

    // What a save splices into: the file's bytes, less any member the designer chose to drop.
    private byte[]? _base;

    private LevelDocument(string file, BoardGrid grid, byte[]? original, string? name, string? openFault, IReadOnlyList<string> notes)
    {
        FilePath = Path.GetFullPath(file);
        Grid = grid;
        Original = original;
        _base = original;
        Name = name;
        OpenFault = openFault;
        ReadNotes = notes;
        // Edits are counted from the board as opened, broken or not: a file never touched has nothing to lose.
        _saved = grid;
        _savedName = name;
    }

    public string FilePath { get; private set; }

    /// <summary>What the board opened from a broken file could not take over (squares read as cells, rows cut); empty otherwise.</summary>
    public IReadOnlyList<string> ReadNotes { get; private set; }

    /// <summary>The file on disk is a draft: written though the loader refuses it, under a name the game does not read.</summary>
    public bool IsDraft => FilePath.EndsWith(DraftExtension, StringComparison.OrdinalIgnoreCase);

    /// <summary>The ending of a draft's name: not ".json", so a level folder holding one still loads.</summary>
    public const string DraftExtension = ".draft";

    public BoardGrid Grid { get; private set; }

    /// <summary>The level's name; null keeps whatever the file says (or lets the loader use the file name).</summary>
    public string? Name { get; private set; }

    /// <summary>The loader's message when the file opened did not load (its board is then blank); null otherwise.</summary>
    public string? OpenFault { get; private set; }

    /// <summary>The file's bytes as last read or saved; its members the editor does not own are written back as they are.</summary>
    public byte[]? Original { get; private set; }

    /// <summary>Counts every change to the board (edit, undo, redo), so a status can tell which board it is of.</summary>
    public int Version { get; private set; }

    /// <summary>The document holds edits the file does not: the board was changed, or a member dropped, since it was opened or saved.</summary>
    public bool IsDirty => _saved is null || !Grid.SameAs(_saved) || !ReferenceEquals(_base, Original) || Name != _savedName;

    /// <summary>The members beside the grid as the next save would write them (name, par, tutorial, teaching, decoys, camera).</summary>
    public LevelFields Fields
    {
        get
        {
            if (_fields is null || _fieldsVersion != Version)
            {
                _fields = LevelFields.Read(ToBytes());
                _fieldsVersion = Version;
            }

            return _fields;
        }
    }

    /// <summary>No file stands on disk for this document yet.</summary>
    public bool IsNew => Original is null;

    public bool CanUndo => _undo.Count > 0;

    public bool CanRedo => _redo.Count > 0;

    /// <summary>A new level of plain cells, not written until saved; its name comes from the file's ("012-the-long-way.json": "The long way").</summary>
    public static LevelDocument New(string file, int width, int height) =>
        new(file, BoardGrid.Blank(width, height), null, NameFromFile(file), null, []);

    /// <summary>A new level of this board and name (a level code pasted), not written until saved.</summary>
    public static LevelDocument New(string file, BoardGrid grid, string name)
    {
        // Nothing of it is on disk: it counts as an edit until saved, so quitting asks first.
        var document = new LevelDocument(file, grid, null, name, null, []);
        document._saved = null;
        return document;
    }

    /// <summary>
    /// Opens a level file. One the loader refuses opens on as much of its grid as can be read (a
    /// blank <see cref="FallbackSide"/> square when none can) with the loader's message in
    /// <see cref="OpenFault"/> and what the board could not take in <see cref="ReadNotes"/>; every
    /// other member stays in the bytes a save splices into.
    /// </summary>
    /// <exception cref="ContentException">The file cannot be read at all.</exception>
    public static LevelDocument Open(string file, string tutorialsFolder)
    {
        var bytes = JsonNode.ReadFile(file);
        try
        {
            var level = LevelLoader.Parse(file, bytes, tutorialsFolder, new Dictionary<string, Tutorial>(StringComparer.Ordinal));
            return new LevelDocument(file, BoardGrid.Of(level), bytes, LevelText.NameIn(bytes), null, []);
        }
        catch (ContentException e)
        {
            var (grid, notes) = ReadableGrid.Read(bytes);
            return new LevelDocument(file, grid ?? BoardGrid.Blank(FallbackSide, FallbackSide), bytes, LevelText.NameIn(bytes), e.Message, notes);
        }
    }

    /// <summary>The top-level member the loader refuses as unknown, when that is the file's fault: one the designer may drop.</summary>
    public string? UnknownMember(string tutorialsFolder)
    {
        var fault = FaultOf(ToBytes(), tutorialsFolder);
        const string Lead = "unknown key \"";
        var at = fault?.IndexOf(Lead, StringComparison.Ordinal) ?? -1;
        if (at < 0)
        {
            return null;
        }

        var start = at + Lead.Length;
        var end = fault!.IndexOf('"', start);
        var key = end > start ? fault[start..end] : null;
        // A key inside a section ("camera.zoom") is the section's to mend, not one to drop whole.
        return key is not null && !key.Contains('.', StringComparison.Ordinal) ? key : null;
    }

    /// <summary>Drops a top-level member from what the next save writes; false when the file has none of that name.</summary>
    public bool DropMember(string key)
    {
        if (_base is null || LevelText.Without(_base, key) is not { } rest)
        {
            return false;
        }

        Remember();
        _base = rest;
        Version++;
        return true;
    }

    /// <summary>The loader's message for these bytes as they would be written here; null when they load.</summary>
    public string? FaultOf(byte[] bytes, string tutorialsFolder) => FaultAt(FilePath, bytes, tutorialsFolder);

    private static string? FaultAt(string file, byte[] bytes, string tutorialsFolder) => FaultOnly(file, bytes, tutorialsFolder)?.Message;

    private static ContentException? FaultOnly(string file, byte[] bytes, string tutorialsFolder)
    {
        try
        {
            LevelLoader.Parse(file, bytes, tutorialsFolder, new Dictionary<string, Tutorial>(StringComparer.Ordinal));
            return null;
        }
        catch (ContentException e)
        {
            return e;
        }
    }

    /// <summary>Starts a stroke: every change until <see cref="EndStroke"/> is undone as one.</summary>
    public void BeginStroke()
    {
        _inStroke = true;
        _strokeChanged = false;
    }

    public void EndStroke() => _inStroke = false;

    /// <summary>Paints one square; false when it already was so.</summary>
    public bool Paint(int x, int z, Brush brush) => Change(Grid.Paint(x, z, brush));

    /// <summary>Gives the board a new size (see <see cref="BoardGrid.Resize"/>); false when out of bounds or unchanged.</summary>
    public bool Resize(int width, int height) =>
        width is >= 1 and <= MaxSide && height is >= 1 and <= MaxSide && Change(Grid.Resize(width, height));

    public bool Undo() => Step(_undo, _redo);

    public bool Redo() => Step(_redo, _undo);

    /// <summary>The board as the loader reads it from the bytes <see cref="TrySave"/> would write: to play it before it is saved.</summary>
    /// <exception cref="ContentException">The loader refuses it; the message is its first fault.</exception>
    public LevelDefinition Load(string tutorialsFolder) =>
        LevelLoader.Parse(FilePath, ToBytes(), tutorialsFolder, new Dictionary<string, Tutorial>(StringComparer.Ordinal));

    /// <summary>The file's bytes as <see cref="TrySave"/> would write them.</summary>
    /// <remarks>
    /// <paramref name="par"/> is the board's shortest win as the editor found it: stored when given.
    /// Without one, a board whose squares are as the file has them keeps its stored par (it is still
    /// right); a changed board drops it, as it would be wrong.
    /// </remarks>
    public byte[] ToBytes(int? par = null) => _parSet
        ? LevelText.Write(_base, Name, Grid.Rows(), null, keepPar: true)
        : LevelText.Write(_base, Name, Grid.Rows(), par, keepPar: par is null && _base is not null && LevelText.SameGrid(_base, Grid.Rows()));

    /// <summary>Names the level; false with the reason when the name cannot be one.</summary>
    public bool TrySetName(string name, out string? fault)
    {
        fault = string.IsNullOrWhiteSpace(name)
            ? "a level's name cannot be empty: the level card and the level select show it"
            : name.Any(char.IsControl) ? "a level's name is one line of text, without tabs or line breaks" : null;
        if (fault is not null || name == Name)
        {
            return fault is null;
        }

        Remember();
        Name = name;
        Version++;
        return true;
    }

    /// <summary>
    /// Stores <paramref name="par"/> (null takes it out) as the board's par from now on, in place of the
    /// one a save would find. Refused when it is under one, or when <paramref name="found"/> (the
    /// shortest win the search found, if it finished) says otherwise: `check` fails a par that is not
    /// the shortest win.
    /// </summary>
    public bool TrySetPar(int? par, int? found, string tutorialsFolder, out string? fault)
    {
        if (par is < 1)
        {
            fault = $"par {par} is no par: it is the length of the shortest win, at least 1";
            return false;
        }

        if (par is { } p && found is { } f && p != f)
        {
            fault = $"par {p} is not the shortest win, which is {f} swipes; `check` fails a level whose par is not its shortest win";
            return false;
        }

        if (!TrySetMember("par", par?.ToString(CultureInfo.InvariantCulture), tutorialsFolder, out fault))
        {
            return false;
        }

        _parSet = true;
        return true;
    }

    /// <summary>
    /// Sets the top-level member <paramref name="key"/> to the JSON text <paramref name="json"/> (null
    /// takes it out), every other byte of the file kept. Refused, with the loader's message, when the
    /// level would then not load for a reason it did not have before.
    /// </summary>
    public bool TrySetMember(string key, string? json, string tutorialsFolder, out string? fault)
    {
        var before = ToBytes();
        var start = _base is null ? before : LevelText.Whole(_base);
        if (LevelText.WithMember(start, key, json) is not { } next)
        {
            fault = "the file is no JSON object the editor can write into; mend its board first";
            return false;
        }

        if (next.AsSpan().SequenceEqual(start))
        {
            // Already so: nothing to undo.
            fault = null;
            return true;
        }

        var previous = _base;
        _base = next;
        var now = FaultOnly(FilePath, ToBytes(), tutorialsFolder);
        if (now is not null && now.Fault != FaultOnly(FilePath, before, tutorialsFolder)?.Fault)
        {
            _base = previous;
            fault = now.Message;
            return false;
        }

        _base = previous;
        Remember();
        _base = next;
        Version++;
        fault = null;
        return true;
    }

    /// <summary>
    /// Writes the file through the project's atomic writer, so a kill leaves the old file or the new
    /// one; false with the loader's message, and nothing written, when the bytes would not load.
    /// </summary>
    /// <exception cref="IOException">The file cannot be written.</exception>
    /// <exception cref="UnauthorizedAccessException">The file cannot be written.</exception>
    public bool TrySave(string tutorialsFolder, int? par, out string? fault) => TrySaveAs(FilePath, tutorialsFolder, par, out fault);

    /// <summary>
    /// Writes the board to <paramref name="file"/>, which the document then is. A board the loader
    /// refuses is written only as a draft (a name ending <see cref="DraftExtension"/>, never the
    /// file it came from); otherwise false with the loader's message.
    /// </summary>
    /// <exception cref="IOException">The file cannot be written.</exception>
    /// <exception cref="UnauthorizedAccessException">The file cannot be written.</exception>
    public bool TrySaveAs(string file, string tutorialsFolder, int? par, out string? fault)
    {
        file = Path.GetFullPath(file);
        var bytes = ToBytes(par);
        fault = FaultAt(file, bytes, tutorialsFolder);
        var draft = file.EndsWith(DraftExtension, StringComparison.OrdinalIgnoreCase);
        if (fault is not null && !draft)
        {
            return false;
        }

        AtomicFile.Write(file, bytes);
        FilePath = file;
        Original = bytes;
        _base = bytes;
        OpenFault = fault;
        ReadNotes = [];
        _saved = Grid;
        _savedName = Name;
        _parSet = false;
        return true;
    }

    /// <summary>
    /// Writes a copy of the board beside the file under the first free name ("012-reef-copy.json",
    /// then "-copy-2"; a draft when the board does not load) and returns it; the document stays on its own file.
    /// </summary>
    /// <exception cref="IOException">The file cannot be written.</exception>
    /// <exception cref="UnauthorizedAccessException">The file cannot be written.</exception>
    public string Duplicate(string tutorialsFolder, int? par)
    {
        var bytes = ToBytes(par);
        var copy = FreeName(FilePath, "copy", FaultOf(bytes, tutorialsFolder) is not null);
        AtomicFile.Write(copy, bytes);
        return copy;
    }

    /// <summary>The first name beside <paramref name="file"/> that no file takes: "stem-label.json", "stem-label-2.json", ...; ending <see cref="DraftExtension"/> for a draft.</summary>
    public static string FreeName(string file, string label, bool draft)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(file))!;
        var stem = Path.GetFileName(file);
        foreach (var ending in new[] { DraftExtension, ".json" })
        {
            if (stem.EndsWith(ending, StringComparison.OrdinalIgnoreCase))
            {
                stem = stem[..^ending.Length];
            }
        }

        var extension = draft ? ".json" + DraftExtension : ".json";
        for (var n = 1; ; n++)
        {
            var candidate = Path.Combine(folder, $"{stem}-{label}{(n > 1 ? $"-{n}" : "")}{extension}");
            if (!File.Exists(candidate) && !Directory.Exists(candidate))
            {
                return candidate;
            }
        }
    }

    /// <summary>"012-the-long-way-round.json" gives "The long way round".</summary>
    public static string NameFromFile(string file)
    {
        var stem = Path.GetFileNameWithoutExtension(file).TrimStart("0123456789".ToCharArray()).Replace('-', ' ').Replace('_', ' ').Trim();
        return stem.Length == 0 ? Path.GetFileNameWithoutExtension(file) : char.ToUpper(stem[0], CultureInfo.InvariantCulture) + stem[1..];
    }

    private bool Change(BoardGrid next)
    {
        if (ReferenceEquals(next, Grid))
        {
            return false;
        }

        if (!_inStroke || !_strokeChanged)
        {
            Remember();
            _strokeChanged = _inStroke;
        }

        Grid = next;
        _parSet = false;
        Version++;
        return true;
    }

    /// <summary>Keeps the document as it stands for undo; a new edit drops what could have been redone.</summary>
    private void Remember()
    {
        _undo.Push(new Snapshot(Grid, _base, Name, _parSet));
        _redo.Clear();
    }

    private bool Step(Stack<Snapshot> from, Stack<Snapshot> to)
    {
        if (from.Count == 0)
        {
            return false;
        }

        to.Push(new Snapshot(Grid, _base, Name, _parSet));
        (Grid, _base, Name, _parSet) = from.Pop();
        Version++;
        return true;
    }

    private sealed record Snapshot(BoardGrid Grid, byte[]? Base, string? Name, bool ParSet);
}

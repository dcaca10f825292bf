using System.Globalization;
using System.Text.Json;
using Undertow.Game.Content;
using Undertow.Game.Input;

namespace Undertow.Game.Workshop;

/// <summary>
/// One level file open in the editor: its board, the edits made to it (undone and redone one
/// stroke at a time) and the file it came from, whose other members are kept when it is saved.
/// The file is written only by <see cref="Save"/>, so a file that would not load is never
/// overwritten until the designer says so. Not thread-safe: the editor's thread owns it.
/// </summary>
public sealed class LevelDocument
{
    /// <summary>The widest and tallest board the editor makes, as the loader takes.</summary>
    public const int MaxSide = ContentLimits.MaxColumns;

    /// <summary>The size a file gets when its grid cannot even be counted.</summary>
    public const int FallbackSide = 5;

    private readonly Stack<BoardGrid> _undo = new();
    private readonly Stack<BoardGrid> _redo = new();
    private bool _inStroke;
    private bool _strokeChanged;
    private BoardGrid? _saved;

    private LevelDocument(string file, BoardGrid grid, byte[]? original, string? name, string? openFault)
    {
        FilePath = Path.GetFullPath(file);
        Grid = grid;
        Original = original;
        Name = name;
        OpenFault = openFault;
        // A file that loaded is its board; a new or broken one has nothing on disk to match.
        _saved = original is not null && openFault is null ? grid : null;
    }

    public string FilePath { get; }

    public BoardGrid Grid { get; private set; }

    /// <summary>The level's name; null keeps whatever the file says (or lets the loader use the file name).</summary>
    public string? Name { get; }

    /// <summary>The loader's message when the file opened did not load (its board is then blank); null otherwise.</summary>
    public string? OpenFault { get; private set; }

    /// <summary>The file's bytes as last read or saved; its members the editor does not own are written back as they are.</summary>
    public byte[]? Original { get; private set; }

    /// <summary>Counts every change to the board (edit, undo, redo), so a status can tell which board it is of.</summary>
    public int Version { get; private set; }

    /// <summary>The board differs from the file (always, for a file not saved yet or one that did not load).</summary>
    public bool IsDirty => _saved is null || !Grid.SameAs(_saved);

    public bool CanUndo => _undo.Count > 0;

    public bool CanRedo => _redo.Count > 0;

    /// <summary>A new level of plain cells, not written until saved; its name comes from the file's ("012-the-long-way.json": "The long way").</summary>
    public static LevelDocument New(string file, int width, int height) =>
        new(file, BoardGrid.Blank(width, height), null, NameFromFile(file), null);

    /// <summary>
    /// Opens a level file. One the loader refuses opens on a blank board of its grid's size (or
    /// <see cref="FallbackSide"/> square when that cannot be read) with the loader's message in
    /// <see cref="OpenFault"/>.
    /// </summary>
    /// <exception cref="ContentException">The file cannot be read at all.</exception>
    public static LevelDocument Open(string file, string tutorialsFolder)
    {
        var bytes = JsonNode.ReadFile(file);
        try
        {
            var level = LevelLoader.Parse(file, bytes, tutorialsFolder, new Dictionary<string, Tutorial>(StringComparer.Ordinal));
            return new LevelDocument(file, BoardGrid.Of(level), bytes, LevelText.NameIn(bytes), null);
        }
        catch (ContentException e)
        {
            var (width, height) = SizeIn(bytes);
            return new LevelDocument(file, BoardGrid.Blank(width, height), bytes, LevelText.NameIn(bytes), e.Message);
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

    /// <summary>The board as the loader reads it from the bytes <see cref="Save"/> would write: to play it before it is saved.</summary>
    /// <exception cref="ContentException">The loader refuses it; the message is its first fault.</exception>
    public LevelDefinition Load(string tutorialsFolder) =>
        LevelLoader.Parse(FilePath, ToBytes(), tutorialsFolder, new Dictionary<string, Tutorial>(StringComparer.Ordinal));

    /// <summary>The file's bytes as <see cref="Save"/> would write them.</summary>
    public byte[] ToBytes(int? par = null) => LevelText.Write(Original, Name, Grid.Rows(), par);

    /// <summary>
    /// Writes the file through a flushed temporary file and a rename, so a crash leaves the old file
    /// or the new one. <paramref name="par"/> is stored when given; a stored par is dropped otherwise.
    /// </summary>
    /// <exception cref="IOException">The file cannot be written.</exception>
    /// <exception cref="UnauthorizedAccessException">The file cannot be written.</exception>
    public void Save(int? par = null)
    {
        var bytes = ToBytes(par);
        WriteAtomically(FilePath, bytes);
        Original = bytes;
        OpenFault = null;
        _saved = Grid;
    }

    /// <summary>Replaces <paramref name="file"/> with <paramref name="bytes"/> through a flushed temporary file in the same folder.</summary>
    public static void WriteAtomically(string file, byte[] bytes)
    {
        var temp = file + ".saving";
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }

            File.Move(temp, file, overwrite: true);
        }
        finally
        {
            if (File.Exists(temp))
            {
                File.Delete(temp);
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
            _undo.Push(Grid);
            _redo.Clear();
            _strokeChanged = _inStroke;
        }

        Grid = next;
        Version++;
        return true;
    }

    private bool Step(Stack<BoardGrid> from, Stack<BoardGrid> to)
    {
        if (from.Count == 0)
        {
            return false;
        }

        to.Push(Grid);
        Grid = from.Pop();
        Version++;
        return true;
    }

    /// <summary>The grid's size as far as the bytes show it: rows, and the squares of the first row.</summary>
    private static (int width, int height) SizeIn(byte[] bytes)
    {
        try
        {
            using var document = JsonDocument.Parse(bytes, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (document.RootElement.ValueKind == JsonValueKind.Object
                && document.RootElement.TryGetProperty("grid", out var grid)
                && grid.ValueKind == JsonValueKind.Array
                && grid.GetArrayLength() > 0
                && grid[0].ValueKind == JsonValueKind.String)
            {
                var width = grid[0].GetString()!.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries).Length;
                if (width > 0)
                {
                    return (Math.Min(width, MaxSide), Math.Min(grid.GetArrayLength(), MaxSide));
                }
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            // Not JSON, or a row holding half a character: the loader's message says which.
        }

        return (FallbackSide, FallbackSide);
    }
}

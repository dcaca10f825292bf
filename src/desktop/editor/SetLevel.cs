using System.Globalization;
using Undertow.Game.Content;
using Undertow.Game.Workshop;

namespace Undertow.Desktop.Editor;

/// <summary>
/// One level of the set as the set view shows it: read once from its file (again after the editor
/// had it), its board kept for the thumbnail, its captions made here so no frame builds a string.
/// A file that does not load keeps what of its board can be read, and the loader's message.
/// </summary>
internal sealed class SetLevel
{
    private SetLevel(string path, BoardGrid grid, LevelDefinition? level, string name, string? fault, DateTime written)
    {
        FilePath = path;
        File = System.IO.Path.GetFileName(path);
        Grid = grid;
        Level = level;
        Name = name;
        Fault = fault;
        Written = written;
        Size = $"{grid.Width}x{grid.Height}";
    }

    public string FilePath { get; }

    /// <summary>The file's plain name: what the order and the player's progress know it by.</summary>
    public string File { get; }

    public BoardGrid Grid { get; }

    /// <summary>The level as the game loads it; null when the file does not load.</summary>
    public LevelDefinition? Level { get; }

    public string Name { get; }

    /// <summary>The loader's message (file and line left to the reader) when the file does not load.</summary>
    public string? Fault { get; }

    /// <summary>When the file was last written, as it was read: a newer file is read again.</summary>
    public DateTime Written { get; }

    /// <summary>"8x8".</summary>
    public string Size { get; }

    /// <summary>The par the file stores, else none.</summary>
    public int? StoredPar => Level?.Par;

    /// <summary>The level's number in the set as last captioned, and its caption: "12  Harbour mouth".</summary>
    public int CaptionNumber { get; private set; }

    public string Caption { get; private set; } = "";

    /// <summary>Reads <paramref name="path"/>; never throws for a file that is there, however broken.</summary>
    public static SetLevel Read(string path, string tutorials)
    {
        var written = System.IO.File.GetLastWriteTimeUtc(path);
        try
        {
            var level = LevelLoader.Load(path, tutorials, new Dictionary<string, Undertow.Game.Input.Tutorial>(StringComparer.Ordinal));
            return new SetLevel(path, BoardGrid.Of(level), level, level.Name, null, written);
        }
        catch (ContentException e)
        {
            try
            {
                var document = LevelDocument.Open(path, tutorials);
                return new SetLevel(path, document.Grid, null, document.Name ?? System.IO.Path.GetFileNameWithoutExtension(path), Short(e), written);
            }
            catch (ContentException unreadable)
            {
                return new SetLevel(path, BoardGrid.Blank(LevelDocument.FallbackSide, LevelDocument.FallbackSide), null, System.IO.Path.GetFileNameWithoutExtension(path), Short(unreadable), written);
            }
        }
    }

    /// <summary>Makes the caption again when the level's number changed.</summary>
    public string CaptionAt(int number)
    {
        if (number != CaptionNumber)
        {
            CaptionNumber = number;
            Caption = $"{number.ToString(CultureInfo.InvariantCulture)}  {Name}";
        }

        return Caption;
    }

    private static string Short(ContentException e) => e.Line > 0 ? $"line {e.Line}: {e.Fault}" : e.Fault;
}

using System.Numerics;
using Undertow.Game.Input;

namespace Undertow.Game.Content;

/// <summary>A level as its file describes it, checked and ready to build a board from.</summary>
public sealed class LevelDefinition
{
    private readonly LevelSquare[] _squares;

    internal LevelDefinition(string filePath, string name, int width, int height, LevelSquare[] squares)
    {
        FilePath = filePath;
        FileName = Path.GetFileName(filePath);
        Name = name;
        Width = width;
        Height = height;
        _squares = squares;
    }

    public string FilePath { get; }

    /// <summary>The file's name; levels are played in the order of these names.</summary>
    public string FileName { get; }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Every square in reading order: the top row (largest z) first, each row from x = 0.</summary>
    public IReadOnlyList<LevelSquare> Squares => _squares;

    public string? TutorialName { get; internal set; }

    public Tutorial? Tutorial { get; internal set; }

    /// <summary>The mechanics this level brings in (its file's "teaches"): each gets its card the first time the player meets it.</summary>
    public IReadOnlyList<Mechanic> Teaches { get; internal set; } = [];

    /// <summary>
    /// The names this level's file had in earlier versions of its set (its file's "formerly"), so a
    /// level that moved keeps the player's record: progress is kept by file name.
    /// </summary>
    public IReadOnlyList<string> FormerFiles { get; internal set; } = [];

    /// <summary>The line of "formerly" in the file, for a fault found across the set.</summary>
    internal int FormerFilesLine { get; set; }

    /// <summary>The authored camera pose; null when the board is framed automatically.</summary>
    public CameraPose? Camera { get; internal set; }

    /// <summary>Whether the camera follows the character on this level.</summary>
    public bool Follow { get; internal set; }

    /// <summary>The stored length of the shortest win (`check --write-par` writes it); null when the file has none.</summary>
    public int? Par { get; internal set; }

    /// <summary>
    /// Squares (x from the left, z from the bottom row) of sharks and nets the designer keeps
    /// though taking them off changes neither the par nor the count of shortest wins: each must
    /// then at least set a trap. Empty unless the file's "decoys" names some.
    /// </summary>
    public IReadOnlyList<(int X, int Z)> Decoys { get; internal set; } = [];

    /// <summary>Minimum and maximum camera x while following; null when not given.</summary>
    public Vector2? HorizontalBounds { get; internal set; }

    /// <summary>Minimum and maximum camera z while following; null when not given.</summary>
    public Vector2? VericalBounds { get; internal set; }

    /// <summary>The square at grid position (x, z).</summary>
    public LevelSquare SquareAt(int x, int z) => _squares[(Height - 1 - z) * Width + x];
}

using Undertow.Game.Content;

namespace Undertow.Game.Workshop;

/// <summary>
/// A board as the editor holds it: a kind and a doll per square, indexed z * width + x (z = 0 the
/// bottom row). Unlike a loaded level it may be wrong in every way the loader refuses (no
/// character, a doll on a placeholder), so that the designer sees the fault rather than losing the edit.
/// Immutable: every edit makes a new one, which is what undo keeps.
/// </summary>
public sealed class BoardGrid
{
    private readonly SquareKind[] _kinds;
    private readonly DollKind[] _dolls;

    private BoardGrid(int width, int height, SquareKind[] kinds, DollKind[] dolls)
    {
        Width = width;
        Height = height;
        _kinds = kinds;
        _dolls = dolls;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>A board of plain cells and no dolls.</summary>
    public static BoardGrid Blank(int width, int height)
    {
        CheckSize(width, height);
        return new BoardGrid(width, height, new SquareKind[width * height], new DollKind[width * height]);
    }

    /// <summary>The board of a loaded level.</summary>
    public static BoardGrid Of(LevelDefinition level)
    {
        var grid = Blank(level.Width, level.Height);
        foreach (var square in level.Squares)
        {
            var at = (square.Z * level.Width) + square.X;
            grid._kinds[at] = square.Kind;
            grid._dolls[at] = square.Doll;
        }

        return grid;
    }

    public SquareKind KindAt(int x, int z) => _kinds[Index(x, z)];

    public DollKind DollAt(int x, int z) => _dolls[Index(x, z)];

    public bool Contains(int x, int z) => x >= 0 && z >= 0 && x < Width && z < Height;

    /// <summary>The board with <paramref name="brush"/> applied at (x, z); the same board when that changes nothing.</summary>
    public BoardGrid Paint(int x, int z, Brush brush)
    {
        var at = Index(x, z);
        var kinds = _kinds;
        var dolls = _dolls;
        switch (brush)
        {
            case Brush.Character:
                if (dolls[at] == DollKind.Character)
                {
                    return this;
                }

                dolls = (DollKind[])dolls.Clone();
                // A level has one character: placing it moves it.
                for (var i = 0; i < dolls.Length; i++)
                {
                    if (dolls[i] == DollKind.Character)
                    {
                        dolls[i] = DollKind.None;
                    }
                }

                dolls[at] = DollKind.Character;
                break;
            case Brush.Shark or Brush.NoDoll:
                var doll = brush == Brush.Shark ? DollKind.Shark : DollKind.None;
                if (dolls[at] == doll)
                {
                    return this;
                }

                dolls = (DollKind[])dolls.Clone();
                dolls[at] = doll;
                break;
            default:
                var kind = brush switch
                {
                    Brush.Exit => SquareKind.Exit,
                    Brush.Fishnet => SquareKind.Fishnet,
                    Brush.Placeholder => SquareKind.Placeholder,
                    _ => SquareKind.Cell,
                };
                // A placeholder is open water: nothing stands on it, so painting one takes its doll off.
                var unseat = kind == SquareKind.Placeholder && dolls[at] != DollKind.None;
                if (kinds[at] == kind && !unseat)
                {
                    return this;
                }

                kinds = (SquareKind[])kinds.Clone();
                kinds[at] = kind;
                if (unseat)
                {
                    dolls = (DollKind[])dolls.Clone();
                    dolls[at] = DollKind.None;
                }

                break;
        }

        return new BoardGrid(Width, Height, kinds, dolls);
    }

    /// <summary>
    /// The board at a new size, its bottom-left corner kept: columns come and go on the right,
    /// rows at the top; new squares are plain cells.
    /// </summary>
    public BoardGrid Resize(int width, int height)
    {
        CheckSize(width, height);
        if (width == Width && height == Height)
        {
            return this;
        }

        var grown = Blank(width, height);
        for (var z = 0; z < Math.Min(height, Height); z++)
        {
            for (var x = 0; x < Math.Min(width, Width); x++)
            {
                grown._kinds[(z * width) + x] = _kinds[Index(x, z)];
                grown._dolls[(z * width) + x] = _dolls[Index(x, z)];
            }
        }

        return grown;
    }

    /// <summary>The grid rows of the level format, the top row first, each square one token (see <see cref="Token"/>).</summary>
    public string[] Rows()
    {
        var tokens = new string[Width * Height];
        var wide = false;
        for (var i = 0; i < tokens.Length; i++)
        {
            tokens[i] = Token(_kinds[i], _dolls[i]);
            wide |= tokens[i].Length > 1;
        }

        var rows = new string[Height];
        for (var z = Height - 1; z >= 0; z--)
        {
            var parts = new string[Width];
            for (var x = 0; x < Width; x++)
            {
                // Where a two-letter square stands anywhere, every square takes two places, so columns line up.
                parts[x] = wide && x < Width - 1 ? tokens[(z * Width) + x].PadRight(2) : tokens[(z * Width) + x];
            }

            rows[Height - 1 - z] = string.Join(' ', parts);
        }

        return rows;
    }

    /// <summary>A square of the level format: '.', 'E', 'F' or '#', followed by 'C' or 'S' for a doll; a doll alone on a plain cell.</summary>
    public static string Token(SquareKind kind, DollKind doll)
    {
        var square = kind switch
        {
            SquareKind.Exit => "E",
            SquareKind.Fishnet => "F",
            SquareKind.Placeholder => "#",
            _ => ".",
        };
        return doll switch
        {
            DollKind.Character => kind == SquareKind.Cell ? "C" : square + "C",
            DollKind.Shark => kind == SquareKind.Cell ? "S" : square + "S",
            _ => square,
        };
    }

    /// <summary>The board as a level to search, without the loader's checks: only for a board those checks would pass.</summary>
    internal LevelDefinition ToLevel(string file, string name)
    {
        var squares = new LevelSquare[Width * Height];
        var i = 0;
        for (var z = Height - 1; z >= 0; z--)
        {
            for (var x = 0; x < Width; x++)
            {
                squares[i++] = new LevelSquare(x, z, _kinds[(z * Width) + x], _dolls[(z * Width) + x]);
            }
        }

        return new LevelDefinition(file, name, Width, Height, squares);
    }

    /// <summary>A board from its kinds and dolls, indexed z * width + x.</summary>
    internal static BoardGrid From(int width, int height, SquareKind[] kinds, DollKind[] dolls)
    {
        CheckSize(width, height);
        return new BoardGrid(width, height, kinds, dolls);
    }

    /// <summary>
    /// The same text for this board and every board that is it turned or mirrored (a quarter turn
    /// only where the board is square): the least, in ordinal order, of the squares' tokens read
    /// off each of those boards.
    /// </summary>
    public string Canonical()
    {
        string? least = null;
        var turns = Width == Height ? 2 : 1;
        for (var swap = 0; swap < turns; swap++)
        {
            for (var flips = 0; flips < 4; flips++)
            {
                var width = swap == 1 ? Height : Width;
                var height = swap == 1 ? Width : Height;
                var tokens = new string[Width * Height];
                for (var z = 0; z < Height; z++)
                {
                    for (var x = 0; x < Width; x++)
                    {
                        var (a, b) = swap == 1 ? (z, x) : (x, z);
                        a = (flips & 1) != 0 ? width - 1 - a : a;
                        b = (flips & 2) != 0 ? height - 1 - b : b;
                        tokens[(b * width) + a] = Token(_kinds[(z * Width) + x], _dolls[(z * Width) + x]);
                    }
                }

                var text = $"{width}x{height}:{string.Join(' ', tokens)}";
                if (least is null || string.CompareOrdinal(text, least) < 0)
                {
                    least = text;
                }
            }
        }

        return least!;
    }

    public bool SameAs(BoardGrid other) =>
        other.Width == Width && other.Height == Height && _kinds.AsSpan().SequenceEqual(other._kinds) && _dolls.AsSpan().SequenceEqual(other._dolls);

    private int Index(int x, int z)
    {
        if (!Contains(x, z))
        {
            throw new ArgumentOutOfRangeException(nameof(x), $"({x}, {z}) is off a {Width}x{Height} board");
        }

        return (z * Width) + x;
    }

    private static void CheckSize(int width, int height)
    {
        if (width < 1 || height < 1 || width > LevelDocument.MaxSide || height > LevelDocument.MaxSide)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"a board is 1x1 to {LevelDocument.MaxSide}x{LevelDocument.MaxSide}, not {width}x{height}");
        }
    }
}

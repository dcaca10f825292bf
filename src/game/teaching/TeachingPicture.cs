namespace Undertow.Game.Teaching;

/// <summary>
/// A small board drawn on a teaching card, from rows written like a level's grid (the top row
/// first): each token a square (`.` cell, `E` exit, `F` net, `#` placeholder) and then the dolls
/// standing in it: `C` the character, `S` a shark in play, `o` a shark left behind (out of play),
/// `x` a shark caught in the net. A character and a shark in one square is a bite.
/// </summary>
public sealed class TeachingPicture
{
    private readonly char[] _squares;
    private readonly string[] _dolls;

    public TeachingPicture(params string[] rows)
    {
        Rows = rows;
        Height = rows.Length;
        var tokens = rows.Select(r => r.Split(' ', StringSplitOptions.RemoveEmptyEntries)).ToArray();
        Width = tokens.Length == 0 ? 0 : tokens[0].Length;
        _squares = new char[Width * Height];
        _dolls = new string[Width * Height];
        for (var r = 0; r < Height; r++)
        {
            if (tokens[r].Length != Width)
            {
                throw new ArgumentException($"row {r + 1} of a teaching picture has {tokens[r].Length} squares, not {Width}", nameof(rows));
            }

            for (var x = 0; x < Width; x++)
            {
                var token = tokens[r][x];
                var at = (r * Width) + x;
                if (token.Length == 0 || "._EF#".IndexOf(token[0], StringComparison.Ordinal) < 0 || token.AsSpan(1).IndexOfAnyExcept("CSox") >= 0)
                {
                    throw new ArgumentException($"\"{token}\" in row {r + 1} of a teaching picture is no square", nameof(rows));
                }

                _squares[at] = token[0];
                _dolls[at] = token[1..];
            }
        }
    }

    /// <summary>The rows as written.</summary>
    public IReadOnlyList<string> Rows { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The square at column <paramref name="x"/> of row <paramref name="row"/> (0: the top row): '.', 'E', 'F' or '#'.</summary>
    public char Square(int x, int row) => _squares[(row * Width) + x];

    /// <summary>The dolls in that square, as written ("", "C", "S", "So", "CS", ...).</summary>
    public string Dolls(int x, int row) => _dolls[(row * Width) + x];
}

using System.Globalization;
using Undertow.Game.Content;
using Undertow.Game.Progress;
using Undertow.Game.Teaching;

namespace Undertow.Game.Menu;

/// <summary>
/// The level select: every level of the set as a tile with its number, stars and best; the next
/// unsolved level and every solved one open, the rest locked; a choice picked out by the keys,
/// the pad or the pointer, and the rows shown scrolled to keep it in sight. Its texts are made
/// when it is filled (as it opens, after a win), never while it is drawn.
/// </summary>
public sealed class LevelSelect
{
    private LevelTile[] _tiles = [];
    private string[] _details = [];
    private (ProgressBook? book, int version, int reached) _filledFrom;

    public IReadOnlyList<LevelTile> Tiles => _tiles;

    /// <summary>The tile picked out.</summary>
    public int Cursor { get; private set; }

    /// <summary>The first row of tiles shown.</summary>
    public int FirstRow { get; private set; }

    /// <summary>"12/100": levels solved of the set.</summary>
    public string Solved { get; private set; } = "";

    /// <summary>"97/300": stars earned of those there are.</summary>
    public string Stars { get; private set; } = "";

    /// <summary>The line about the tile picked out: number, name, best and par, or what opens it.</summary>
    public string Detail => Cursor < _details.Length ? _details[Cursor] : "";

    /// <summary>
    /// Fills the tiles from the progress; <paramref name="reached"/> is the stored level to play (it
    /// and those before it are open too) and <paramref name="inPlay"/> the level picked out at first.
    /// </summary>
    public void Fill(ProgressBook book, IReadOnlyList<LevelDefinition> levels, int reached, int inPlay)
    {
        Cursor = Math.Clamp(inPlay, 0, Math.Max(0, levels.Count - 1));
        if (_filledFrom == (book, book.Version, reached) && _tiles.Length == levels.Count)
        {
            // Nothing won since it was last filled: the tiles and their texts stand.
            return;
        }

        _filledFrom = (book, book.Version, reached);
        if (_tiles.Length != levels.Count)
        {
            _tiles = new LevelTile[levels.Count];
            _details = new string[levels.Count];
        }

        for (var i = 0; i < levels.Count; i++)
        {
            var progress = book[i];
            var open = book.IsOpen(i, reached);
            var best = progress.Best is { } b ? "best " + b.ToString(CultureInfo.InvariantCulture) : "";
            var tile = new LevelTile(i, (i + 1).ToString(CultureInfo.InvariantCulture), levels[i].Name, progress.Stars, best, open, progress.Solved, levels[i].Teaches);
            _tiles[i] = tile;
            _details[i] = Describe(tile, levels[i].Par, book.FirstUnsolved);
        }

        Solved = $"{book.SolvedCount}/{book.Count}";
        Stars = $"{book.TotalStars}/{book.MostStars}";
    }

    /// <summary>Moves the choice by whole tiles across and rows down, within the set.</summary>
    public void Move(int across, int down, int columns)
    {
        if (_tiles.Length == 0)
        {
            return;
        }

        var next = Cursor + across + (down * Math.Max(1, columns));
        if (down != 0 && (next < 0 || next >= _tiles.Length))
        {
            // Off the top or the bottom: the choice stays in its column, on the first or last row.
            return;
        }

        Cursor = Math.Clamp(next, 0, _tiles.Length - 1);
    }

    /// <summary>Picks out a tile (the pointer is over it).</summary>
    public void Pick(int index) => Cursor = Math.Clamp(index, 0, Math.Max(0, _tiles.Length - 1));

    /// <summary>Scrolls the rows shown so the choice is on the page of <paramref name="rows"/> rows of <paramref name="columns"/>.</summary>
    public void KeepInSight(int columns, int rows)
    {
        var row = Cursor / Math.Max(1, columns);
        if (row < FirstRow)
        {
            FirstRow = row;
        }
        else if (row >= FirstRow + rows)
        {
            FirstRow = row - rows + 1;
        }

        FirstRow = Math.Clamp(FirstRow, 0, Math.Max(0, LastFirstRow(columns, rows)));
    }

    /// <summary>Scrolls by <paramref name="by"/> rows (the wheel), the choice coming along onto the page.</summary>
    public void Scroll(int by, int columns, int rows)
    {
        FirstRow = Math.Clamp(FirstRow + by, 0, Math.Max(0, LastFirstRow(columns, rows)));
        var row = Cursor / Math.Max(1, columns);
        if (row < FirstRow)
        {
            Cursor = Math.Min(_tiles.Length - 1, Cursor + ((FirstRow - row) * columns));
        }
        else if (row >= FirstRow + rows)
        {
            Cursor = Math.Max(0, Cursor - ((row - FirstRow - rows + 1) * columns));
        }
    }

    private int LastFirstRow(int columns, int rows) => ((_tiles.Length + Math.Max(1, columns) - 1) / Math.Max(1, columns)) - rows;

    private static string Describe(LevelTile tile, int? par, int firstUnsolved)
    {
        var head = $"Level {tile.Number} \u00b7 {tile.Name}";
        if (tile.Teaches.Count > 0)
        {
            head += " \u00b7 new: " + string.Join(", ", tile.Teaches.Select(m => TeachingCards.Of(m).Title.ToLowerInvariant()));
        }

        if (!tile.Open)
        {
            return $"{head} \u00b7 locked: solve level {firstUnsolved + 1} first";
        }

        var parText = par is { } p ? $"par {p}" : "";
        if (tile.Best.Length > 0 && parText.Length > 0)
        {
            return $"{head} \u00b7 {tile.Best} \u00b7 {parText}";
        }

        return tile.Best.Length > 0 || parText.Length > 0 ? $"{head} \u00b7 {tile.Best}{parText}" : head;
    }
}

using Undertow.Game.View;

namespace Undertow.Game.Screen;

/// <summary>
/// Where every part of the HUD and the menus sits for one window size, in pixels: a bar along the
/// top (the caption and the move counter on the left, the buttons on the right), the card slot and
/// the legend of keys along the bottom, and between them the board's area, which no part of the
/// HUD ever covers. Text never drops below <see cref="LeastText"/> pixels: a narrow window gets
/// its legend on more rows rather than smaller.
/// </summary>
public sealed class HudLayout
{
    /// <summary>The smallest text the HUD draws, in pixels.</summary>
    public const float LeastText = 12f;

    public const int ButtonCount = 4;

    /// <summary>Rows of the pause and settings menus at most: the title and the settings page's entries (the longer page).</summary>
    public static readonly int MenuRowCount = 1 + Math.Max(Enum.GetValues<Menu.SettingEntry>().Length, Enum.GetValues<Menu.PauseEntry>().Length);

    private readonly ScreenRect[] _buttons = new ScreenRect[ButtonCount];
    private readonly ScreenRect[] _menuRows = new ScreenRect[MenuRowCount];
    private readonly List<LegendPlace> _legend = new();
    private readonly List<ScreenRect> _legendRows = new();
    private readonly List<ScreenRect> _covering = new();

    /// <summary>Counts the layouts made, so a drawing kept from one can tell it is out of date.</summary>
    public int Version { get; private set; }

    public int Width { get; private set; }

    public int Height { get; private set; }

    /// <summary>1 at 1280x720.</summary>
    public float Scale { get; private set; }

    public float Margin { get; private set; }

    /// <summary>The size of small text: the move counter, the buttons, the legend, the tiles' details.</summary>
    public float SmallText { get; private set; }

    public float CaptionText { get; private set; }

    public float CardText { get; private set; }

    public float TitleText { get; private set; }

    /// <summary>The box of the level caption and the move counter.</summary>
    public ScreenRect Caption { get; private set; }

    public IReadOnlyList<ScreenRect> Buttons => _buttons;

    /// <summary>Where the sign that the sound is off is drawn, by the buttons.</summary>
    public ScreenRect SoundSign { get; private set; }

    /// <summary>Where the swipe card and the notice stand, above the legend.</summary>
    public ScreenRect CardSlot { get; private set; }

    /// <summary>The legend's keys, each with its cap and its label; empty when the legend is hidden.</summary>
    public IReadOnlyList<LegendPlace> Legend => _legend;

    /// <summary>The legend's rows (the backing drawn behind each).</summary>
    public IReadOnlyList<ScreenRect> LegendRows => _legendRows;

    /// <summary>Where the board is framed: what the HUD leaves free.</summary>
    public ScreenRect BoardArea { get; private set; }

    /// <summary>The win, lose and end-of-set cards, over the middle of the board (play has stopped while one shows).</summary>
    public ScreenRect ResultCard { get; private set; }

    /// <summary>The pause and settings menus' panel and its rows (a title, then the entries).</summary>
    public ScreenRect MenuPanel { get; private set; }

    public IReadOnlyList<ScreenRect> MenuRows => _menuRows;

    /// <summary>Everything the HUD draws during play that must never cover a board cell.</summary>
    public IReadOnlyList<ScreenRect> Covering => _covering;

    /// <summary>The level select: its header (title, progress, star rule), its tiles' area, and the line about the tile picked out.</summary>
    public ScreenRect LevelHeader { get; private set; }

    public ScreenRect LevelTiles { get; private set; }

    public ScreenRect LevelFooter { get; private set; }

    /// <summary>A tile's side and the gap between tiles.</summary>
    public float TileSize { get; private set; }

    public float TileGap { get; private set; }

    public int TileColumns { get; private set; }

    public int TileRows { get; private set; }

    /// <summary>
    /// Lays the HUD out for a window of <paramref name="width"/> by <paramref name="height"/>, with
    /// <paramref name="legend"/> drawn (none: hidden), room in the caption for the longest of
    /// <paramref name="levelNames"/> and the button labels of <paramref name="buttonLabels"/>.
    /// </summary>
    public void Compute(int width, int height, IReadOnlyList<LegendEntry>? legend, IReadOnlyList<string> levelNames, IReadOnlyList<string> buttonLabels, string longestCard)
    {
        Version++;
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        var w = (float)Width;
        var h = (float)Height;
        Scale = MathF.Min(w / 1280f, h / 720f);
        Margin = MathF.Max(6f, 12f * Scale);
        SmallText = MathF.Max(LeastText, 17f * Scale);
        CaptionText = MathF.Max(15f, 26f * Scale);
        CardText = MathF.Max(15f, 26f * Scale);
        TitleText = MathF.Max(18f, 34f * Scale);
        var m = Margin;

        // The top bar: buttons from the right, the caption from the left in what is left.
        var barTop = m * 0.75f;
        var barHeight = (CaptionText * 1.2f) + (SmallText * 1.25f) + (m * 0.6f);
        var x = w - m;
        for (var i = ButtonCount - 1; i >= 0; i--)
        {
            var label = i < buttonLabels.Count ? buttonLabels[i] : "";
            var bw = MathF.Max(barHeight * 1.1f, TextMetrics.Width(label, SmallText, true) + (SmallText * 1.6f));
            x -= bw;
            _buttons[i] = new ScreenRect(x, barTop, bw, barHeight);
            x -= m * 0.5f;
        }

        // The sign that the sound is off stands left of the buttons; its room is kept whether it shows or not.
        var sign = barHeight * 0.8f;
        x -= sign;
        SoundSign = new ScreenRect(x, barTop + ((barHeight - sign) * 0.5f), sign, sign);
        x -= m * 0.5f;

        var longest = 0f;
        foreach (var name in levelNames)
        {
            longest = MathF.Max(longest, TextMetrics.Width(name, CaptionText, true));
        }

        var captionWidth = TextMetrics.Width("Level 00 \u00b7 ", CaptionText, true) + longest + (CaptionText * 1.2f);
        Caption = new ScreenRect(m, barTop, MathF.Max(0f, MathF.Min(captionWidth, x - (m * 1.5f))), barHeight);

        // The legend: keys flowed into rows along the bottom, each row centred.
        _legend.Clear();
        _legendRows.Clear();
        var legendTop = h - (m * 0.75f);
        if (legend is { Count: > 0 })
        {
            legendTop = LayOutLegend(legend, w, h, m);
        }

        var cardHeight = CardText * 1.9f;
        var cardWidth = MathF.Min(w - (2f * m), TextMetrics.Width(longestCard, CardText, true) + (CardText * 2f));
        CardSlot = new ScreenRect((w - cardWidth) * 0.5f, legendTop - (m * 0.6f) - cardHeight, cardWidth, cardHeight);

        var boardTop = barTop + barHeight + (m * 0.5f);
        var boardBottom = CardSlot.Y - (m * 0.5f);
        BoardArea = new ScreenRect(m, boardTop, w - (2f * m), MathF.Max(1f, boardBottom - boardTop));

        var resultWidth = MathF.Min(BoardArea.Width, CardText * 20f);
        var resultHeight = MathF.Min(BoardArea.Height, CardText * 6f);
        ResultCard = new ScreenRect(BoardArea.X + ((BoardArea.Width - resultWidth) * 0.5f), BoardArea.Y + ((BoardArea.Height - resultHeight) * 0.5f), resultWidth, resultHeight);

        _covering.Clear();
        _covering.Add(Caption);
        _covering.AddRange(_buttons);
        _covering.Add(SoundSign);
        _covering.Add(CardSlot);
        _covering.AddRange(_legendRows);

        LayOutMenu(w, h, m);
        LayOutLevels(w, h, m);
    }

    /// <summary>The tile of <paramref name="index"/> when the first row shown is <paramref name="firstRow"/>; empty when it is not on the page.</summary>
    public ScreenRect Tile(int index, int firstRow)
    {
        if (TileColumns <= 0)
        {
            return default;
        }

        var row = (index / TileColumns) - firstRow;
        if (row < 0 || row >= TileRows)
        {
            return default;
        }

        var column = index % TileColumns;
        var gridWidth = (TileColumns * TileSize) + ((TileColumns - 1) * TileGap);
        var left = LevelTiles.X + ((LevelTiles.Width - gridWidth) * 0.5f);
        return new ScreenRect(left + (column * (TileSize + TileGap)), LevelTiles.Y + (row * (TileSize + TileGap)), TileSize, TileSize);
    }

    private float LayOutLegend(IReadOnlyList<LegendEntry> legend, float w, float h, float m)
    {
        var size = SmallText;
        var pad = size * 0.45f;
        var room = w - (2f * m);
        var rowHeight = size * 1.9f;

        // As few rows as the keys need, then as even as they can be: the narrowest limit that still
        // gives that many rows, found by halving.
        var rows = new List<(int first, int count, float width)>();
        var least = 0f;
        foreach (var entry in legend)
        {
            least = MathF.Max(least, ItemWidth(entry, size, pad));
        }

        var needed = Flow(legend, size, pad, MathF.Max(room, least), rows);
        var lo = least;
        var hi = MathF.Max(room, least);
        for (var step = 0; step < 24 && needed > 1; step++)
        {
            var mid = (lo + hi) * 0.5f;
            if (Flow(legend, size, pad, mid, null) <= needed)
            {
                hi = mid;
            }
            else
            {
                lo = mid;
            }
        }

        rows.Clear();
        Flow(legend, size, pad, hi, rows);
        var top = h - (m * 0.75f) - (rows.Count * rowHeight);
        for (var r = 0; r < rows.Count; r++)
        {
            var (start, count, width) = rows[r];
            var y = top + (r * rowHeight);
            var x = (w - width) * 0.5f;
            _legendRows.Add(new ScreenRect(x - pad, y, width + pad, rowHeight));
            for (var i = start; i < start + count; i++)
            {
                var entry = legend[i];
                var capWidth = TextMetrics.Width(entry.Key, size, true) + (pad * 2f);
                var cap = new ScreenRect(x, y + ((rowHeight - (size * 1.35f)) * 0.5f), capWidth, size * 1.35f);
                var labelX = x + capWidth + (pad * 0.6f);
                _legend.Add(new LegendPlace(entry, cap, new ScreenRect(labelX, y, TextMetrics.Width(entry.Label, size, false), rowHeight), size));
                x += ItemWidth(entry, size, pad);
            }
        }

        return top;
    }

    /// <summary>Keys flowed into rows no wider than <paramref name="limit"/>; returns how many rows.</summary>
    private static int Flow(IReadOnlyList<LegendEntry> legend, float size, float pad, float limit, List<(int first, int count, float width)>? rows)
    {
        var count = 1;
        var first = 0;
        var rowWidth = 0f;
        for (var i = 0; i < legend.Count; i++)
        {
            var itemWidth = ItemWidth(legend[i], size, pad);
            if (i > first && rowWidth + itemWidth > limit)
            {
                rows?.Add((first, i - first, rowWidth));
                count++;
                first = i;
                rowWidth = 0f;
            }

            rowWidth += itemWidth;
        }

        rows?.Add((first, legend.Count - first, rowWidth));
        return count;
    }

    private static float ItemWidth(LegendEntry entry, float size, float pad) =>
        TextMetrics.Width(entry.Key, size, true) + (pad * 2f) + (pad * 0.6f) + TextMetrics.Width(entry.Label, size, false) + (pad * 1.8f);

    private void LayOutMenu(float w, float h, float m)
    {
        var rowHeight = MathF.Min(CardText * 1.75f, (h - (2f * m)) / (MenuRowCount + 0.5f));
        var panelWidth = MathF.Min(w - (2f * m), CardText * 20f);
        var panelHeight = (rowHeight * MenuRowCount) + (rowHeight * 0.5f);
        MenuPanel = new ScreenRect((w - panelWidth) * 0.5f, (h - panelHeight) * 0.5f, panelWidth, panelHeight);
        for (var i = 0; i < MenuRowCount; i++)
        {
            _menuRows[i] = new ScreenRect(MenuPanel.X + (m * 1.5f), MenuPanel.Y + (rowHeight * 0.25f) + (i * rowHeight), panelWidth - (m * 3f), rowHeight * 0.9f);
        }
    }

    private void LayOutLevels(float w, float h, float m)
    {
        var headerHeight = (TitleText * 1.3f) + (SmallText * 1.6f) + m;
        LevelHeader = new ScreenRect(m, m * 0.75f, w - (2f * m), headerHeight);
        var footerHeight = SmallText * 2.2f;
        LevelFooter = new ScreenRect(m, h - (m * 0.75f) - footerHeight, w - (2f * m), footerHeight);
        LevelTiles = new ScreenRect(m, LevelHeader.Bottom + (m * 0.5f), w - (2f * m), MathF.Max(1f, LevelFooter.Y - LevelHeader.Bottom - m));
        TileGap = MathF.Max(4f, 10f * Scale);
        TileSize = Math.Clamp(104f * Scale, 60f, 150f);
        TileColumns = Math.Max(1, (int)((LevelTiles.Width + TileGap) / (TileSize + TileGap)));
        TileRows = Math.Max(1, (int)((LevelTiles.Height + TileGap) / (TileSize + TileGap)));
    }
}

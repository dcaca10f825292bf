namespace Undertow.Game.Screen;

/// <summary>
/// How wide the game's font (DejaVu Sans and its bold, content/fonts) sets a text, from the fonts'
/// own advance widths at the size they are loaded at, as the window measures them: so the HUD is
/// laid out exactly the same with a window and without one. The tables are checked against the
/// shipped font files, so a font changed without them is caught. A character the tables do not hold
/// counts as an average one.
/// </summary>
public static class TextMetrics
{
    /// <summary>The size the window loads the fonts at; the advances below are in its pixels.</summary>
    public const int BaseSize = 72;

    // Printable ASCII from ' ', then the few other characters the game's texts use.
    private static readonly byte[] s_regular =
    [
        19, 24, 28, 51, 39, 58, 48, 17, 24, 24, 30, 51, 19, 22, 19, 20, 39, 39, 39,
        39, 39, 39, 39, 39, 39, 39, 20, 20, 51, 51, 51, 32, 61, 42, 42, 43, 47, 39,
        35, 47, 46, 18, 18, 40, 34, 53, 46, 48, 37, 48, 42, 39, 37, 45, 42, 61, 42,
        37, 42, 24, 20, 24, 51, 30, 30, 37, 39, 34, 39, 38, 21, 39, 39, 17, 17, 35,
        17, 60, 39, 37, 39, 39, 25, 32, 24, 39, 36, 50, 36, 36, 32, 39, 20, 39, 51,
    ];
    private static readonly byte[] s_bold =
    [
        21, 28, 32, 51, 43, 61, 53, 18, 28, 28, 32, 51, 23, 25, 23, 22, 43, 43, 43,
        43, 43, 43, 43, 43, 43, 43, 24, 24, 51, 51, 51, 35, 61, 47, 47, 45, 51, 42,
        42, 50, 51, 23, 23, 47, 39, 61, 51, 52, 45, 52, 47, 44, 42, 50, 47, 68, 47,
        44, 44, 28, 22, 28, 51, 30, 30, 41, 44, 36, 44, 41, 26, 44, 44, 21, 21, 41,
        21, 64, 44, 42, 44, 44, 30, 36, 29, 44, 40, 57, 39, 40, 36, 44, 22, 44, 51,
    ];
    private static readonly char[] s_extra = ['\u00b7', '\u2014', '\u2026', '\u2190', '\u2191', '\u2192', '\u2193', '\u00d7'];
    private static readonly byte[] s_regularExtra = [19, 61, 61, 51, 51, 51, 51, 51];
    private static readonly byte[] s_boldExtra = [23, 61, 61, 51, 51, 51, 51, 51];

    /// <summary>The width in pixels of <paramref name="text"/> set at <paramref name="size"/> pixels, with the window's spacing of a fiftieth of the size between characters.</summary>
    public static float Width(string text, float size, bool bold)
    {
        if (text.Length == 0)
        {
            return 0f;
        }

        var table = bold ? s_bold : s_regular;
        var extra = bold ? s_boldExtra : s_regularExtra;
        var advance = 0;
        foreach (var c in text)
        {
            if (c >= ' ' && c - ' ' < table.Length)
            {
                advance += table[c - ' '];
                continue;
            }

            var k = Array.IndexOf(s_extra, c);
            advance += k >= 0 ? extra[k] : 40;
        }

        return (advance * size / BaseSize) + ((text.Length - 1) * size * 0.02f);
    }
}

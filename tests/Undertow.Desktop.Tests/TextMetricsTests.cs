using Undertow.Desktop.Rendering;
using Undertow.Game.Content;
using Undertow.Game.Screen;

namespace Undertow.Desktop.Tests;

/// <summary>
/// The game lays out its HUD without a window from a table of the font's advances; the window sets
/// the text from the font files. Both must agree for every character the table holds, so a font
/// that is changed or updated without the table fails here rather than in a clipped caption.
/// </summary>
public sealed class TextMetricsTests
{
    [Theory]
    [InlineData(TextPainter.RegularFile, false)]
    [InlineData(TextPainter.BoldFile, true)]
    public void The_table_holds_the_advances_of_the_shipped_font(string file, bool bold)
    {
        int[] codepoints = [.. Enumerable.Range(' ', '~' - ' ' + 1), .. "\u00b7\u2014\u2026\u2190\u2191\u2192\u2193\u00d7".Select(c => (int)c)];
        var font = File.ReadAllBytes(Path.Combine(GameContent.DefaultContentFolder, "fonts", file));

        var advances = FontFile.Advances(font, codepoints, TextMetrics.BaseSize);

        Assert.NotNull(advances);
        var wrong = codepoints.Select((c, i) => (Char: (char)c, Font: advances[i], Table: TextMetrics.Width(((char)c).ToString(), TextMetrics.BaseSize, bold)))
            .Where(x => x.Table != x.Font)
            .Select(x => $"'{x.Char}' (U+{(int)x.Char:X4}): font {x.Font}, table {x.Table}")
            .ToList();
        Assert.True(wrong.Count == 0, $"{file}: {string.Join("; ", wrong)}");
    }
}

using System.Runtime.CompilerServices;
using ScottPlot;

namespace Undertow.Desktop.Designer;

/// <summary>
/// `check --plot`: the level set's difficulty curve as a picture, par and boards searched per
/// level, each board size marked where it first appears. The plotting library and its native
/// drawing library are loaded only here, when a plot is asked for, and are in the designer's build alone.
/// </summary>
internal static class CurvePlot
{
    public const int Width = 1400;
    public const int Height = 700;

    /// <summary>Writes the plot to <paramref name="file"/> (PNG), drawn in the game's font from <paramref name="fontsFolder"/>.</summary>
    /// <exception cref="IOException">The file cannot be written.</exception>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Save(string file, IReadOnlyList<CurvePoint> points, string title, string fontsFolder)
    {
        // The game's own font, from its file: the picture looks the same whatever fonts the machine has.
        const string font = "DejaVu Sans";
        Fonts.AddFontFile(font, Path.Combine(fontsFolder, "DejaVuSans.ttf"));
        Fonts.AddFontFile(font, Path.Combine(fontsFolder, "DejaVuSans-Bold.ttf"), bold: true);

        var plot = new Plot();
        plot.Font.Set(font);
        plot.Title(title);
        var levels = points.Select(p => (double)p.Level).ToArray();

        var par = plot.Add.Bars(levels, points.Select(p => (double)p.Par).ToArray());
        par.LegendText = "par (swipes of the shortest win)";
        par.Color = new Color(52, 120, 190);
        foreach (var bar in par.Bars)
        {
            bar.Size = 0.75;
            bar.LineWidth = 0;
        }

        // Boards searched run from one to a hundred thousand: on a log scale, against the right axis.
        var boards = plot.Add.Scatter(levels, points.Select(p => Math.Log10(Math.Max(1, p.BoardsSearched))).ToArray());
        boards.LegendText = "boards searched (right, log scale)";
        boards.Color = new Color(230, 120, 40);
        boards.LineWidth = 2;
        boards.MarkerSize = 5;
        boards.Axes.YAxis = plot.Axes.Right;

        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var point in points)
        {
            if (seen.Add(point.Size))
            {
                var line = plot.Add.VerticalLine(point.Level - 0.5, 1, new Color(120, 120, 120, 140), LinePattern.Dashed);
                line.Text = point.Size;
                line.LabelOppositeAxis = true;
                line.LabelFontSize = 11;
                line.LabelRotation = -90;
            }
        }

        plot.Axes.Bottom.Label.Text = "level";
        plot.Axes.Left.Label.Text = "par (swipes)";
        plot.Axes.Right.Label.Text = "boards searched";
        plot.Axes.Right.TickGenerator = new ScottPlot.TickGenerators.NumericFixedInterval(1)
        {
            LabelFormatter = y => Math.Pow(10, y).ToString("N0", System.Globalization.CultureInfo.InvariantCulture),
        };
        plot.Axes.SetLimitsX(0.3, points.Count == 0 ? 1 : points.Max(p => p.Level) + 0.7);
        plot.Axes.SetLimitsY(0, Math.Max(1, points.Count == 0 ? 1 : points.Max(p => p.Par)) * 1.1, plot.Axes.Left);
        plot.Axes.SetLimitsY(0, Math.Max(1, points.Count == 0 ? 1 : points.Max(p => Math.Log10(Math.Max(1, p.BoardsSearched)))) * 1.1, plot.Axes.Right);
        plot.ShowLegend(Alignment.UpperLeft);

        var folder = Path.GetDirectoryName(Path.GetFullPath(file));
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        plot.SavePng(file, Width, Height);
    }
}

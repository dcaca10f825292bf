using System.Runtime.CompilerServices;
using ScottPlot;

namespace Undertow.Desktop.Designer;

/// <summary>
/// `check --plot`: the level set's difficulty curve as a picture, par and boards searched per
/// level, every change of board size marked. The plotting library and its native
/// drawing library are loaded only here, when a plot is asked for, and are in the designer's build alone.
/// </summary>
internal static class CurvePlot
{
    public const int Width = 1400;
    public const int Height = 700;

    private const float LabelFontSize = 11;
    private const int LabelRowPixels = 18;

    /// <summary>
    /// The row each label takes, left to right: the top row where the label before it there has
    /// ended, else a new row beneath; and how many rows that makes.
    /// </summary>
    internal static (int rows, int[] rowOf) LabelRows(IReadOnlyList<(double x, string size)> labels, int levels)
    {
        // The plot's data area is about the picture less its axes; a character of the label font about 7 pixels.
        var levelsPerPixel = (levels + 0.4) / (Width - 140.0);
        var ends = new List<double>();
        var rowOf = new int[labels.Count];
        for (var i = 0; i < labels.Count; i++)
        {
            var (x, size) = labels[i];
            var width = ((size.Length * 7) + 12) * levelsPerPixel;
            var row = ends.FindIndex(end => end <= x);
            if (row < 0)
            {
                row = ends.Count;
                ends.Add(0);
            }

            ends[row] = x + width;
            rowOf[i] = row;
        }

        return (Math.Max(1, ends.Count), rowOf);
    }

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

        // Every change of board size is marked, not only a size's first level: a set may go back to a smaller board.
        var changes = new List<(double x, string size)>();
        for (var i = 0; i < points.Count; i++)
        {
            if (i == 0 || points[i].Size != points[i - 1].Size)
            {
                changes.Add((points[i].Level - 0.5, points[i].Size));
                plot.Add.VerticalLine(points[i].Level - 0.5, 1, new Color(120, 120, 120, 140), LinePattern.Dashed);
            }
        }

        var (rows, rowOf) = LabelRows(changes, points.Count == 0 ? 1 : points.Max(p => p.Level));
        var topPar = Math.Max(1, points.Count == 0 ? 1 : points.Max(p => p.Par)) * 1.1;
        // Headroom above the tallest bar for the rows of labels, so no label sits on a bar, the axis or another label.
        var top = topPar / (1 - (rows * LabelRowPixels / (double)(Height - 110)));
        var rowHeight = (top - topPar) / Math.Max(1, rows);
        for (var i = 0; i < changes.Count; i++)
        {
            var label = plot.Add.Text(changes[i].size, changes[i].x + 0.15, top - (rowOf[i] * rowHeight) - (rowHeight * 0.1));
            label.LabelFontSize = LabelFontSize;
            label.LabelFontColor = new Color(60, 60, 60);
            label.LabelBackgroundColor = new Color(255, 255, 255, 220);
            label.LabelAlignment = Alignment.UpperLeft;
        }

        plot.Axes.Bottom.Label.Text = "level";
        plot.Axes.Left.Label.Text = "par (swipes)";
        plot.Axes.Right.Label.Text = "boards searched";
        plot.Axes.Right.TickGenerator = new ScottPlot.TickGenerators.NumericFixedInterval(1)
        {
            LabelFormatter = y => Math.Pow(10, y).ToString("N0", System.Globalization.CultureInfo.InvariantCulture),
        };
        plot.Axes.SetLimitsX(0.3, points.Count == 0 ? 1 : points.Max(p => p.Level) + 0.7);
        plot.Axes.SetLimitsY(0, top, plot.Axes.Left);
        plot.Axes.SetLimitsY(0, Math.Max(1, points.Count == 0 ? 1 : points.Max(p => Math.Log10(Math.Max(1, p.BoardsSearched)))) * 1.1, plot.Axes.Right);
        // Below the plot, where it covers neither bars nor labels.
        plot.ShowLegend(Edge.Bottom);

        var folder = Path.GetDirectoryName(Path.GetFullPath(file));
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        plot.SavePng(file, Width, Height);
    }
}

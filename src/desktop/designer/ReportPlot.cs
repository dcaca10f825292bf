using System.Runtime.CompilerServices;
using ScottPlot;
using Undertow.Desktop.Playtest;

namespace Undertow.Desktop.Designer;

/// <summary>
/// `report --plot`: the playtest report as a picture: on top, the funnel across the set (players
/// who began and who won each level); below, the wins' swipes against par (median, with the
/// quartiles as an error bar). Designer's build only, like the difficulty curve.
/// </summary>
internal static class ReportPlot
{
    public const int Width = 1400;
    public const int Height = 900;

    /// <summary>Writes the picture to <paramref name="file"/> (PNG), in the game's font from <paramref name="fontsFolder"/>.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Save(string file, IReadOnlyList<LevelFigures> levels, string title, string fontsFolder)
    {
        const string font = "DejaVu Sans";
        Fonts.AddFontFile(font, Path.Combine(fontsFolder, "DejaVuSans.ttf"));
        Fonts.AddFontFile(font, Path.Combine(fontsFolder, "DejaVuSans-Bold.ttf"), bold: true);

        var multiplot = new Multiplot();
        multiplot.AddPlots(2);
        var funnel = multiplot.GetPlot(0);
        var swipes = multiplot.GetPlot(1);
        var x = levels.Select((_, i) => (double)(i + 1)).ToArray();

        funnel.Font.Set(font);
        funnel.Title(title);
        var started = funnel.Add.Scatter(x, levels.Select(l => (double)l.Started).ToArray());
        started.LegendText = "players who began the level";
        started.Color = new Color(52, 120, 190);
        started.LineWidth = 2;
        var won = funnel.Add.Scatter(x, levels.Select(l => (double)l.Won).ToArray());
        won.LegendText = "players who won it";
        won.Color = new Color(60, 160, 80);
        won.LineWidth = 2;
        var stopped = funnel.Add.Bars(x, levels.Select(l => (double)l.StoppedHere).ToArray());
        stopped.LegendText = "players who stopped there";
        stopped.Color = new Color(230, 120, 40, 160);
        funnel.Axes.Left.Label.Text = "players";
        funnel.Axes.Bottom.Label.Text = "level (in set order)";
        funnel.Axes.SetLimitsY(0, Math.Max(1, levels.Count == 0 ? 1 : levels.Max(l => l.Started)) * 1.1);
        funnel.Axes.SetLimitsX(0.5, levels.Count + 0.5);
        funnel.ShowLegend(Alignment.UpperRight);

        swipes.Font.Set(font);
        var withPar = levels.Select((l, i) => (Level: l, X: i + 1.0)).Where(p => p.Level.SwipesOverPar is not null).ToArray();
        var medians = withPar.Select(p => p.Level.SwipesOverPar!.Value.Median).ToArray();
        var marks = swipes.Add.ErrorBar(
            withPar.Select(p => p.X).ToArray(),
            medians,
            withPar.Select(p => p.Level.SwipesOverPar!.Value.Upper - p.Level.SwipesOverPar!.Value.Median).ToArray());
        // The quartiles are rarely the same distance from the median: the bar runs from one to the other.
        marks.YErrorNegative = withPar.Select(p => p.Level.SwipesOverPar!.Value.Median - p.Level.SwipesOverPar!.Value.Lower).ToArray();
        marks.Color = new Color(120, 120, 120);
        var dots = swipes.Add.ScatterPoints(withPar.Select(p => p.X).ToArray(), medians);
        dots.LegendText = "wins: swipes over par (median; bar from the lower to the upper quartile)";
        dots.Color = new Color(190, 60, 60);
        dots.MarkerSize = 6;
        swipes.Add.HorizontalLine(0, 1, new Color(60, 160, 80), LinePattern.Dashed);
        swipes.Axes.Left.Label.Text = "swipes over par";
        swipes.Axes.Bottom.Label.Text = "level (in set order)";
        swipes.Axes.SetLimitsX(0.5, levels.Count + 0.5);
        if (withPar.Length > 0)
        {
            swipes.Axes.SetLimitsY(
                Math.Min(-0.5, withPar.Min(p => p.Level.SwipesOverPar!.Value.Lower) - 0.5),
                withPar.Max(p => p.Level.SwipesOverPar!.Value.Upper) + 1);
        }

        swipes.ShowLegend(Alignment.UpperRight);

        var folder = Path.GetDirectoryName(Path.GetFullPath(file));
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        multiplot.SavePng(file, Width, Height);
    }
}

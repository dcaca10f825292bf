using Spectre.Console;
using Undertow.Game.Solver;

namespace Undertow.Desktop;

/// <summary>The set's difficulty curve: drawn in the terminal, and with `--plot` into a picture.</summary>
internal static class CheckPlot
{
    /// <summary>Par and boards searched of each level that can be won, in level order.</summary>
    public static List<CurvePoint> Curve(List<CheckRow> rows) =>
        rows.Where(r => r.Result is { Status: SolveStatus.Won })
            .Select(r => new CurvePoint(r.Index, $"{r.Level!.Width}x{r.Level.Height}", r.Result!.Moves.Count, r.Result.StatesExplored))
            .ToList();

    /// <summary>The curve as a chart, on a terminal only: piped, the table says it all.</summary>
    public static void Chart(IAnsiConsole console, List<CurvePoint> curve)
    {
        if (console.Profile.Capabilities.Interactive && curve.Count > 0)
        {
            console.Write(CurveChart.Of(curve));
        }
    }

    /// <summary>Draws the curve into <paramref name="file"/>; the reason when it cannot be written.</summary>
    public static string? Write(string file, List<CurvePoint> curve, string folder, string content, IAnsiConsole console)
    {
        try
        {
            var set = folder == Path.GetFullPath(Path.Combine(content, "levels")) ? "the shipped levels" : Path.GetFileName(folder);
            DesignerTools.SaveCurve(file, curve, $"Difficulty curve of {set}: {curve.Count} levels", Path.Combine(content, "fonts"));
            console.WriteLine($"plot written to {Path.GetFullPath(file)}");
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"undertow: check: --plot {file}: cannot be written: {e.Message}";
        }
    }
}

using Spectre.Console;
using Spectre.Console.Rendering;

namespace Undertow.Desktop;

/// <summary>
/// `check`'s difficulty curve in the terminal: a column per level, its bar the par and its dot the
/// boards searched (log scale), small enough to sit under the table.
/// </summary>
internal static class CurveChart
{
    private const int Rows = 16;

    public static IRenderable Of(IReadOnlyList<CurvePoint> points)
    {
        var maxPar = Math.Max(1, points.Max(p => p.Par));
        var maxBoards = Math.Max(1.0, points.Max(p => Math.Log10(Math.Max(1, p.BoardsSearched))));
        var width = points.Max(p => p.Level);
        var canvas = new Canvas(width, Rows) { MaxWidth = width };
        foreach (var point in points)
        {
            var x = point.Level - 1;
            var bar = (int)Math.Round(point.Par * (Rows - 1.0) / maxPar);
            for (var y = 0; y <= bar; y++)
            {
                canvas.SetPixel(x, Rows - 1 - y, Color.SteelBlue);
            }

            var dot = (int)Math.Round(Math.Log10(Math.Max(1, point.BoardsSearched)) * (Rows - 1.0) / maxBoards);
            canvas.SetPixel(x, Rows - 1 - dot, Color.Orange1);
        }

        var legend = new Markup($"[steelblue]bars[/]: par, 0 to {maxPar} swipes   [orange1]dots[/]: boards searched, 1 to {Math.Pow(10, maxBoards):N0} (log)   levels 1 to {width}");
        return new Rows(canvas, legend);
    }
}

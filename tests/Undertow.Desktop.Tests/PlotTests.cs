/*
 * Runs the check command's plot from level files to finished picture, and tests the row placement
 * of its size labels separately. The two tests that run the command give it a console writing to a
 * string, then judge it by exit code and by the decoded image or the error text. Files go into a
 * temporary folder made for each test instance, which Dispose deletes with everything in it.
 */
using SkiaSharp;
using Spectre.Console;
using Undertow.Desktop.Designer;

namespace Undertow.Desktop.Tests;

public sealed class PlotTests : IDisposable
{
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("undertow-plot-");

    public void Dispose() => _folder.Delete(recursive: true);

    [Fact]
    public void Check_plot_draws_a_picture_with_both_series_in_it()
    {
        var levels = Directory.CreateDirectory(Path.Combine(_folder.FullName, "levels"));
        File.WriteAllText(Path.Combine(levels.FullName, "001-a.json"), "{ \"grid\": [\". E\", \". C\"] }");
        File.WriteAllText(Path.Combine(levels.FullName, "002-b.json"), "{ \"grid\": [\"E # .\", \". . .\", \". . C\"] }");
        File.WriteAllText(Path.Combine(levels.FullName, "003-c.json"), "{ \"grid\": [\". . E\", \"S . F\", \"C # .\"] }");
        // The "out" folder does not exist yet, so the test also requires the command to create it.
        var file = Path.Combine(_folder.FullName, "out", "curve.png");
        var writer = new StringWriter();
        var console = AnsiConsole.Create(new AnsiConsoleSettings { Ansi = AnsiSupport.No, Interactive = InteractionSupport.No, Out = new AnsiConsoleOutput(writer) });

        Assert.Equal(0, CheckCommand.Run(levels.FullName, console, plot: file));

        using var image = SKBitmap.Decode(file);
        Assert.Equal((CurvePlot.Width, CurvePlot.Height), (image.Width, image.Height));
        var colours = new HashSet<SKColor>();
        // Steps of three in each direction read about a ninth of the pixels. A colour found only
        // on skipped pixels is not counted, so the exact blue below has to cover a sampled point.
        for (var y = 0; y < image.Height; y += 3)
        {
            for (var x = 0; x < image.Width; x += 3)
            {
                colours.Add(image.GetPixel(x, y));
            }
        }

        // Text, grid lines and the two series: far from a blank page.
        Assert.True(colours.Count > 50, $"only {colours.Count} colours");
        Assert.Contains(new SKColor(52, 120, 190), colours);
        Assert.Contains(colours, c => c.Red > 200 && c.Green is > 100 and < 140 && c.Blue < 70);
    }

    [Theory]
    // Far apart: one row.
    [InlineData(new[] { 0.5, 30.5, 60.5 }, new[] { 0, 0, 0 })]
    // A level apart, as the first boards of a set change: each beneath the one before, then back up where room is.
    [InlineData(new[] { 0.5, 1.5, 2.5, 40.5 }, new[] { 0, 1, 2, 0 })]
    public void Size_labels_take_the_top_row_that_has_room_and_never_share_a_row_where_they_would_meet(double[] at, int[] rows)
    {
        var labels = at.Select(x => (x, "12x12")).ToArray();

        // With 100 levels across the axis, labels at 0.5, 1.5 and 2.5 would meet, so they take
        // rows 0, 1 and 2. The one at 40.5 clears the first label and returns to row 0, which
        // leaves a count of 3.
        var (count, rowOf) = CurvePlot.LabelRows(labels, levels: 100);

        Assert.Equal(rows, rowOf);
        Assert.Equal(rows.Max() + 1, count);
    }

    [Fact]
    public void A_plot_that_cannot_be_written_fails_check_with_the_reason()
    {
        // A plain file stands where the plot's folder should be, so the write fails without
        // relying on permissions.
        var blocker = Path.Combine(_folder.FullName, "a-file");
        File.WriteAllText(blocker, "");
        var writer = new StringWriter();
        var console = AnsiConsole.Create(new AnsiConsoleSettings { Ansi = AnsiSupport.No, Interactive = InteractionSupport.No, Out = new AnsiConsoleOutput(writer) });

        var error = new StringWriter();

        Assert.Equal(1, CheckCommand.Run(null, console, error: error, plot: Path.Combine(blocker, "curve.png")));
        Assert.Contains("cannot be written", error.ToString());
    }
}

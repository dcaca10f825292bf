using Raylib_cs;

namespace Undertow.Desktop.Tests;

/// <summary>The editor's solution view and its play from here, in a window of its own, driven with real keys.</summary>
public sealed class WindowSolutionViewTests : IDisposable
{
    // Up, then Right wins; from the start no swipe wins at once, and Down and Left move nothing.
    private const string Corner = "{\n  \"name\": \"Corner\",\n  \"grid\": [\". . E\",\n           \". . .\",\n           \"C . .\"],\n  \"par\": 2\n}\n";

    private readonly string _dir = GameProcess.TempFolder();

    public void Dispose() => GameProcess.DeleteFolder(_dir);

    [WindowFact]
    public void The_view_draws_the_next_swipe_of_the_win_and_marks_the_swipe_that_wins()
    {
        var file = Path.Combine(_dir, "001-corner.json");
        File.WriteAllText(file, Corner);
        using var editor = WindowKeys.Start(["edit", file, "--window", "1280x720", "--data-dir", Path.Combine(_dir, "data")]);
        var editing = Shot(editor, "editing", null);
        var step1 = Shot(editor, "step-1", "v");
        var step2 = Shot(editor, "step-2", "space");

        // The board's part of the window, left of the panel (which holds the yellow brush button).
        const int board = 1280 - 384;
        Assert.True(Count(editing, board, ArrowLit) < 30, $"{editing}: an arrow drawn before the view was opened");
        Assert.True(Count(step1, board, ArrowLit) > 150, $"{step1}: no arrow for the shortest win's first swipe");
        Assert.True(Count(step1, board, Wins) < 30, $"{step1}: a swipe marked as winning from the start");
        Assert.True(Count(step2, board, Wins) > 150, $"{step2}: the swipe that wins from step 2 is not marked so");
        Assert.Equal(Corner, File.ReadAllText(file));
    }

    [WindowFact]
    public void Play_from_a_step_counts_the_swipes_to_it_and_a_win_shows_its_summary_then_the_editor()
    {
        var file = Path.Combine(_dir, "001-corner.json");
        File.WriteAllText(file, Corner);
        using var editor = WindowKeys.Start(["edit", file, "--window", "1280x720", "--data-dir", Path.Combine(_dir, "data")]);
        Thread.Sleep(1500);
        foreach (var key in new[] { "v", "space", "p" })
        {
            editor.Key(key);
            Thread.Sleep(700);
        }

        // The play-test starts on step 2, Up already swiped: Right wins it.
        Thread.Sleep(1500);
        editor.Key("Right");
        var summary = Path.Combine(_dir, "summary.png");
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(20);
        var stars = 0;
        while (stars < 200 && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(300);
            editor.Screenshot(summary);
            stars = File.Exists(summary) ? Count(summary, 1280, StarOn) : 0;
        }

        Assert.True(stars >= 200, $"{summary}: no summary with its stars within 20 s");
        // A key puts the summary away (or it goes by itself): the editor is back, and says how the win went.
        Thread.Sleep(700);
        editor.Key("Return");
        while (!editor.Output.Contains("Play-test won", StringComparison.Ordinal) && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(200);
        }

        Assert.Contains("Play-test won: moves 2, par 2, 3 stars.", editor.Output, StringComparison.Ordinal);
    }

    private static readonly Color ArrowLit = new(255, 230, 77, 255);
    private static readonly Color Wins = new(110, 235, 130, 255);
    private static readonly Color StarOn = new(255, 214, 64, 255);

    private string Shot(WindowKeys editor, string name, string? key)
    {
        if (key is not null)
        {
            editor.Key(key);
        }

        // The marks are judged off the window's thread; they are in within a frame or two on so small a board.
        Thread.Sleep(1500);
        var png = Path.Combine(_dir, name + ".png");
        editor.Screenshot(png);
        Assert.True(File.Exists(png), $"no screenshot {png}");
        return png;
    }

    /// <summary>Pixels within a few steps of <paramref name="colour"/> left of <paramref name="right"/>.</summary>
    private static unsafe int Count(string png, int right, Color colour)
    {
        var image = Raylib.LoadImage(png);
        Assert.True(image.Width > 0, $"{png} cannot be read");
        var colours = Raylib.LoadImageColors(image);
        try
        {
            var n = 0;
            for (var y = 0; y < image.Height; y++)
            {
                for (var x = 0; x < Math.Min(right, image.Width); x++)
                {
                    var c = colours[(y * image.Width) + x];
                    n += Math.Abs(c.R - colour.R) < 14 && Math.Abs(c.G - colour.G) < 14 && Math.Abs(c.B - colour.B) < 14 ? 1 : 0;
                }
            }

            return n;
        }
        finally
        {
            Raylib.UnloadImageColors(colours);
            Raylib.UnloadImage(image);
        }
    }
}

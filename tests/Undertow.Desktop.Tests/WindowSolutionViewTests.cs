using Raylib_cs;

namespace Undertow.Desktop.Tests;

/// <summary>
/// The editor's solution view and its play from here, in a window of its own, driven with real keys.
/// They run alone: a window of another test opening beside it takes the keyboard's focus, and a key
/// sent then can be lost to the view's window.
/// </summary>
[Collection("Pointer")]
public sealed class WindowSolutionViewTests : IDisposable
{
    // Up, then Right wins; from the start no swipe wins at once, and Down and Left move nothing.
    private const string Corner = "{\n  \"name\": \"Corner\",\n  \"grid\": [\". . E\",\n           \". . .\",\n           \"C . .\"],\n  \"par\": 2\n}\n";

    // A machine busy with other builds draws slowly: every wait is bounded, and generously.
    private static readonly TimeSpan Deadline = TimeSpan.FromSeconds(60);

    private readonly string _dir = GameProcess.TempFolder();

    public void Dispose() => GameProcess.DeleteFolder(_dir);

    [WindowFact]
    public void The_view_draws_the_next_swipe_of_the_win_and_marks_the_swipe_that_wins()
    {
        var file = Path.Combine(_dir, "001-corner.json");
        File.WriteAllText(file, Corner);
        using var editor = WindowKeys.Start(["edit", file, "--window", "1280x720", "--data-dir", Path.Combine(_dir, "data")]);
        // The board's part of the window, left of the panel (which holds the yellow brush button).
        const int board = 1280 - 384;
        var editing = ShotWhen(editor, "editing", png => Count(png, board, Keeps) > 150);
        Assert.True(Count(editing, board, ArrowLit) < 30, $"{editing}: an arrow drawn before the view was opened");

        editor.Key("v");
        WaitFor(editor, "Solution view of 001-corner.json: shortest win UR.");
        var step1 = ShotWhen(editor, "step-1", png => Count(png, board, ArrowLit) > 150);
        Assert.True(Count(step1, board, Wins) < 30, $"{step1}: a swipe marked as winning from the start");

        editor.Key("space");
        ShotWhen(editor, "step-2", png => Count(png, board, Wins) > 150);
        Assert.Equal(Corner, File.ReadAllText(file));
    }

    [WindowFact]
    public void Play_from_a_step_counts_the_swipes_to_it_and_a_win_shows_its_summary_then_the_editor()
    {
        var file = Path.Combine(_dir, "001-corner.json");
        File.WriteAllText(file, Corner);
        using var editor = WindowKeys.Start(["edit", file, "--window", "1280x720", "--data-dir", Path.Combine(_dir, "data")]);
        editor.Key("v");
        WaitFor(editor, "Solution view of 001-corner.json");
        // Space and P are read in one frame or two, in the order sent: P plays from step 2, Up made.
        editor.Key("space");
        editor.Key("p");
        WaitFor(editor, "Play-test from 1 swipe in, U.");
        Thread.Sleep(1000);
        editor.Key("Right");
        WaitFor(editor, "Play-test won: moves 2, par 2, 3 stars.");
        ShotWhen(editor, "summary", png => Count(png, 1280, StarOn) > 200);

        // A key puts the summary away: the editor is back.
        Thread.Sleep(700);
        editor.Key("Return");
        WaitFor(editor, "Back from the play-test");
    }

    private static readonly Color ArrowLit = new(255, 230, 77, 255);
    private static readonly Color Wins = new(110, 235, 130, 255);
    private static readonly Color StarOn = new(255, 214, 64, 255);

    private static readonly Color Keeps = new(140, 210, 250, 255);

    /// <summary>
    /// Screenshots of the editor's own (F12: its frame as drawn, whatever covers its window on the
    /// display) until one shows what <paramref name="shows"/> looks for; fails after a minute.
    /// </summary>
    private string ShotWhen(WindowKeys editor, string name, Func<string, bool> shows)
    {
        const string Saved = "Screenshot saved to ";
        var deadline = DateTime.UtcNow + Deadline;
        string? last = null;
        while (DateTime.UtcNow < deadline)
        {
            Thread.Sleep(300);
            var before = Saves().Count;
            editor.Key("F12");
            var until = DateTime.UtcNow + TimeSpan.FromSeconds(5);
            while (Saves().Count == before && DateTime.UtcNow < until)
            {
                Thread.Sleep(50);
            }

            if (Saves() is { } saves && saves.Count > before && File.Exists(saves[^1]))
            {
                last = saves[^1];
                if (shows(last))
                {
                    var kept = Path.Combine(_dir, name + ".png");
                    File.Copy(last, kept, overwrite: true);
                    return kept;
                }
            }
        }

        var keptLast = Path.Combine(Path.GetTempPath(), $"undertow-{name}-{Guid.NewGuid():N}.png");
        if (last is not null)
        {
            File.Copy(last, keptLast);
        }

        Assert.Fail($"the editor never showed what {name} should within {Deadline.TotalSeconds} s (the last screenshot: {keptLast}; its output: {editor.Output})");
        return "";

        List<string> Saves() => editor.Output.Split('\n')
            .Where(l => l.Contains(Saved, StringComparison.Ordinal))
            .Select(l => l[(l.IndexOf(Saved, StringComparison.Ordinal) + Saved.Length)..].Trim().TrimEnd('.'))
            .ToList();
    }

    private static void WaitFor(WindowKeys editor, string line)
    {
        var deadline = DateTime.UtcNow + Deadline;
        while (!editor.Output.Contains(line, StringComparison.Ordinal))
        {
            Assert.True(DateTime.UtcNow < deadline, $"the editor never said \"{line}\" within {Deadline.TotalSeconds} s: {editor.Output}");
            Thread.Sleep(100);
        }
    }

    /// <summary>
    /// Pixels within a few steps of <paramref name="colour"/> left of <paramref name="right"/>; near
    /// enough to tell the arrow's yellow from the lit square under the mouse, wherever the display's
    /// pointer was left.
    /// </summary>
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
                    n += Math.Abs(c.R - colour.R) < 7 && Math.Abs(c.G - colour.G) < 7 && Math.Abs(c.B - colour.B) < 7 ? 1 : 0;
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

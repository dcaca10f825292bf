using System.Diagnostics;
using Raylib_cs;

namespace Undertow.Desktop.Tests;

/// <summary>The window left alone: it stops drawing, and the first key after acts at once, once.</summary>
public sealed class WindowIdleTests : IDisposable
{
    private const string Idling = "Idling: nothing moves";
    private const string Awake = "Awake after idling: input.";

    private readonly string _dir = GameProcess.TempFolder();

    public void Dispose() => GameProcess.DeleteFolder(_dir);

    [WindowFact]
    public void A_key_sent_to_the_idle_window_swipes_in_the_next_frames_and_the_window_then_rests_again()
    {
        var level = WindowLevels.Write(_dir);
        using var game = WindowKeys.Start([.. level, "--mute", "--verbose", "--data-dir", Path.Combine(_dir, "data")]);
        WaitFor(game, Idling, 1, TimeSpan.FromSeconds(30));
        var before = Shot(game, "idle");

        game.Key("Right");
        WaitFor(game, Awake, 1, TimeSpan.FromSeconds(10));

        // The swipe is played straight after the window woke: the character is set in its new cell
        // (which the game logs) with no rest in between.
        var clock = Stopwatch.StartNew();
        string output;
        int woke, swim;
        do
        {
            Thread.Sleep(100);
            output = game.Output;
            woke = output.IndexOf(Awake, StringComparison.Ordinal);
            swim = output.IndexOf("SetDoll", woke, StringComparison.Ordinal);
        }
        while (swim < 0 && clock.Elapsed < TimeSpan.FromSeconds(10));

        Assert.True(swim > woke, $"no slide began after the window woke:\n{output[woke..]}");
        Assert.DoesNotContain(Idling, output[woke..swim], StringComparison.Ordinal);

        // Then it rests again, and what it shows is the character moved right.
        WaitFor(game, Idling, 2, TimeSpan.FromSeconds(30));
        var after = Shot(game, "after");
        var start = WindowShots.CharacterCentre(before);
        var moved = WindowShots.CharacterCentre(after);
        Assert.True(moved.X - start.X > 60, $"the idle window's screenshot does not show the swipe right: {start} -> {moved}");
        Assert.Equal(2, Count(game.Output, Idling));
        Assert.Equal(1, Count(game.Output, Awake));
    }

    /// <summary>
    /// A screenshot of the idle window. Another test's window opened over it and closed again leaves
    /// it blank until the idle window shows its frame again, within a second: it is taken again then.
    /// </summary>
    private string Shot(WindowKeys game, string name)
    {
        var png = Path.Combine(_dir, name + ".png");
        for (var attempt = 0; attempt < 4; attempt++)
        {
            game.Screenshot(png);
            if (!IsBlank(png))
            {
                break;
            }

            Thread.Sleep(600);
        }

        return png;
    }

    private static unsafe bool IsBlank(string png)
    {
        var image = Raylib.LoadImage(png);
        if (image.Width == 0)
        {
            return true;
        }

        var colours = Raylib.LoadImageColors(image);
        try
        {
            for (var i = 1; i < image.Width * image.Height; i++)
            {
                if (colours[i].R != colours[0].R || colours[i].G != colours[0].G || colours[i].B != colours[0].B)
                {
                    return false;
                }
            }

            return true;
        }
        finally
        {
            Raylib.UnloadImageColors(colours);
            Raylib.UnloadImage(image);
        }
    }

    private static void WaitFor(WindowKeys game, string line, int times, TimeSpan within)
    {
        var clock = Stopwatch.StartNew();
        while (Count(game.Output, line) < times)
        {
            Assert.True(clock.Elapsed < within, $"\"{line}\" was not said {times} time(s) within {within.TotalSeconds:0} s:\n{game.Output}");
            Thread.Sleep(100);
        }
    }

    private static int Count(string text, string line)
    {
        var count = 0;
        for (var at = text.IndexOf(line, StringComparison.Ordinal); at >= 0; at = text.IndexOf(line, at + line.Length, StringComparison.Ordinal))
        {
            count++;
        }

        return count;
    }
}

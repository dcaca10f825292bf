using System.Diagnostics;

namespace Undertow.Desktop.Tests;

/// <summary>
/// The window left alone: it stops drawing, and the first key after acts at once, once. It runs
/// alone: a window of another test opening beside it takes the keyboard's focus (and a focus change
/// wakes a resting window, which is not what is tested here).
/// </summary>
[Collection("Pointer")]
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
        var data = Path.Combine(_dir, "data");
        using var game = WindowKeys.Start([.. level, "--mute", "--verbose", "--data-dir", data]);

        // The program's own screenshots (F12), of the frame it draws: a window of another test
        // opened over this one would be in a screenshot taken from outside.
        var before = Screenshot(game, data, 1);
        WaitFor(game, Idling, 1, TimeSpan.FromSeconds(30));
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

        // Then it rests again, and woken once more it shows the character moved right.
        WaitFor(game, Idling, 2, TimeSpan.FromSeconds(30));
        var after = Screenshot(game, data, 2);
        var start = WindowShots.CharacterCentre(before);
        var moved = WindowShots.CharacterCentre(after);
        Assert.True(moved.X - start.X > 60, $"the window woken from rest does not show the swipe right: {start} -> {moved}");
        Assert.Equal(2, Count(game.Output, Awake));
    }

    /// <summary>Presses F12 and waits for the program's <paramref name="nth"/> screenshot in its data folder.</summary>
    private static string Screenshot(WindowKeys game, string data, int nth)
    {
        game.Key("F12");
        var folder = Path.Combine(data, "screenshots");
        var clock = Stopwatch.StartNew();
        while (true)
        {
            var shots = Directory.Exists(folder) ? Directory.GetFiles(folder, "*.png").Order(StringComparer.Ordinal).ToArray() : [];
            if (shots.Length >= nth && game.Output.Contains(Path.GetFileName(shots[nth - 1]), StringComparison.Ordinal))
            {
                return shots[nth - 1];
            }

            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10), $"screenshot {nth} was not saved within 10 s:\n{game.Output}");
            Thread.Sleep(100);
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

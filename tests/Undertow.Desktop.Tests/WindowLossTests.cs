using System.Diagnostics;
using System.Globalization;

namespace Undertow.Desktop.Tests;

/// <summary>A loss and an undo played in the window with real key events, the undo at each moment from the fatal swipe on.</summary>
public sealed class WindowLossTests : IDisposable
{
    private readonly string _dir = GameProcess.TempFolder();

    public void Dispose() => GameProcess.DeleteFolder(_dir);

    // Level 4: Right, Down, then Left feeds the character to the shark: the bite takes about 1.7 s
    // from the fatal key, the lose card 1 s more, and the board is then built again. Z at each
    // moment must put back the board before the fatal swipe, where Up wins the level: the win
    // recorded in the progress shows the board took the undo and the swipe after it.
    [WindowFact]
    public async Task Undo_after_the_fatal_swipe_at_any_moment_gives_back_a_board_that_is_won_by_its_last_swipe()
    {
        double[] moments = [0.3, 1.1, 2.2, 3.6];
        var runs = await Task.WhenAll(moments.Select(m => Task.Run(() => PlayLossAndUndo(m))));
        Assert.All(runs, r => Assert.True(r.won, r.why));
    }

    private (bool won, string why) PlayLossAndUndo(double undoAfter)
    {
        var name = "undo-" + undoAfter.ToString("0.0", CultureInfo.InvariantCulture);
        var data = Path.Combine(_dir, name);
        using var game = WindowKeys.Start(["--level", "4", "--mute", "--data-dir", data]);
        // Input comes on 0.4 s after the first frame and each swipe settles within a second, but a
        // busy machine draws slowly and the game's clock then runs slower than the wall's: the keys
        // leave room, as a key pressed before the last was taken would stand in for it.
        Thread.Sleep(2000);
        game.Key("Right");
        Thread.Sleep(2000);
        game.Key("Down");
        Thread.Sleep(2000);
        game.Key("Left");
        Thread.Sleep(TimeSpan.FromSeconds(undoAfter));
        game.Key("z");
        Thread.Sleep(1000);
        game.Key("Up");

        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(20))
        {
            if (SolvedLevel4(data))
            {
                return (true, "");
            }

            Thread.Sleep(200);
        }

        var shot = Path.Combine(Path.GetTempPath(), $"undertow-{name}-{Guid.NewGuid():N}.png");
        game.Screenshot(shot);
        return (false, $"Z {undoAfter} s after the fatal swipe, then Up: level 4 was not won (the window at the end: {shot}; its output: {game.Output})");
    }

    private static bool SolvedLevel4(string data)
    {
        var progress = Path.Combine(data, "progress");
        if (!Directory.Exists(progress))
        {
            return false;
        }

        foreach (var file in Directory.GetFiles(progress, "*.json"))
        {
            string text;
            try
            {
                text = File.ReadAllText(file);
            }
            catch (IOException)
            {
                continue;
            }

            var at = text.IndexOf("\"004-shark-above.json\"", StringComparison.Ordinal);
            if (at >= 0 && text.IndexOf("\"solved\": true", at, StringComparison.Ordinal) is var solved && solved > at
                && solved < text.IndexOf('}', at))
            {
                return true;
            }
        }

        return false;
    }
}

/*
 * Plays out the solver's winning line for one shipped level in the editor's play-test. The
 * constructor is handed the first swipes and has made them by the time it returns; the rest are
 * pressed one at a time while the clock is ticked by hand. A start that already ends the level
 * must make the constructor throw.
 */
using Undertow.Desktop.Editor;
using Undertow.Game.Assist;
using Undertow.Game.Content;
using Undertow.Game.Solver;
using Undertow.Platform;

namespace Undertow.Desktop.Tests;

/// <summary>The editor's play-test started from a position of the solution view, headless.</summary>
public sealed class PlayTestTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(8)]
    public void Play_from_a_step_has_its_swipes_made_and_the_rest_of_the_win_wins_at_par(int step)
    {
        var level = GameContent.Load().Levels.First(l => l.FileName == "020-open-water.json");
        var win = BoardSolver.For(level).Solve().Moves;

        using var play = new PlayTest(level, Path.GetDirectoryName(level.FilePath)!, new VirtualPointer(), win.Take(step).ToArray());

        Assert.Equal(step, play.Moves);
        Assert.Equal(LevelEnding.None, play.Ending);
        foreach (var swipe in win.Skip(step))
        {
            var before = play.Moves;
            play.Press((int)swipe);
            // The next swipe waits until Moves has counted this one. The 600 ticks, 10 s of play,
            // bound the wait, so a swipe that never counts fails an assertion below instead of
            // hanging.
            for (var frames = 0; frames < 600 && play.Moves == before; frames++)
            {
                play.Tick(1f / 60f);
            }
        }

        for (var frames = 0; frames < 600 && play.LastWin is null; frames++)
        {
            play.Tick(1f / 60f);
        }

        Assert.Equal(LevelEnding.Won, play.Ending);
        // The win counts the swipes made at construction too: from step 3 it is 3 + (win.Count -
        // 3).
        Assert.Equal(win.Count, play.LastWin!.Moves);
        Assert.Equal(3, play.LastWin.Stars);
    }

    [Fact]
    public void Swipes_that_end_the_level_on_the_way_are_refused()
    {
        var level = GameContent.Load().Levels.First(l => l.FileName == "020-open-water.json");
        var win = BoardSolver.For(level).Solve().Moves;

        var e = Assert.Throws<InvalidOperationException>(() => new PlayTest(level, Path.GetDirectoryName(level.FilePath)!, new VirtualPointer(), win.ToArray()));
        Assert.Contains($"of the {win.Count} swipes to the position played out", e.Message, StringComparison.Ordinal);
    }
}

/*
 * Follows a meeting of shark and character frame by frame, from the swipe that sets the dolls
 * sliding to the loss of the level. Times count from the swipe at 60 frames a second: the shark
 * bites at frame 12, the character is destroyed at frame 72, and the loss is raised at frame 84.
 * Progress is read from the animators' Fear flags, the character's height and the board's
 * LevelSubjects, while Events records the static MergeController events. The later tests vary the
 * meeting: a character that arrives late, a shark caught in a net, and a character destroyed on
 * its way.
 */
using Undertow.Game.Flow;
using Undertow.Game.Moves;
using Undertow.Game.Tests.Support;
using Undertow.Platform;

namespace Undertow.Game.Tests.Moves;

public sealed class MergeTests
{
    /// <summary>
    /// The handlers sit on static events, so they have to be removed at the end or they would go on
    /// recording other tests. Each entry carries its frame number, which lets a test check order
    /// and timing in one comparison.
    /// </summary>
    private sealed class Events : IDisposable
    {
        public readonly List<string> Raised = new();

        public Events()
        {
            MergeController.MergeComplete += OnComplete;
            MergeController.LoseLevel += OnLose;
        }

        public void Dispose()
        {
            MergeController.MergeComplete -= OnComplete;
            MergeController.LoseLevel -= OnLose;
        }

        private void OnComplete() => Raised.Add($"MergeComplete@{Time.FrameCount}");

        private void OnLose() => Raised.Add($"LoseLevel@{Time.FrameCount}");
    }

    [Fact]
    public void A_shark_that_reaches_the_resting_character_bites_at_02_s_and_the_level_is_lost_at_14_s()
    {
        using var puzzle = Puzzle.Start("C . S");
        using var events = new Events();
        var character = puzzle.Character;
        var shark = puzzle.DollAt(2, 0);
        var start = Time.FrameCount;
        // The character rests at a height of 0.05 and sinks by 0.1 when bitten, which gives -0.05.
        var ate = 0.05f - 0.1f;

        puzzle.Swipe('L');
        // Eleven frames are one short of 0.2 s, so nothing may have begun.
        puzzle.Tick(11);
        Assert.False(shark.sharkAttack);
        Assert.False(character.newAnimator!.GetBool("Fear"));

        // T + 0.2 s: the character is at rest already, so it turns, sinks and leaves play at once.
        puzzle.Tick();
        Assert.True(shark.sharkAttack);
        Assert.True(character.newAnimator!.GetBool("Fear"));
        Assert.False(shark.newAnimator!.GetBool("Fear"));
        Assert.DoesNotContain(character, puzzle.Board.LevelSubjects);
        Assert.Equal(ate, character.Transform.Position.Y, 4);
        Assert.Equal(0f, shark.Transform.EulerAngles.X, 3);

        // Frame 18, 0.3 s after the swipe: by now the shark's own Fear flag is set as well, which
        // it was not at the bite.
        puzzle.Tick(6);
        Assert.True(shark.newAnimator!.GetBool("Fear"));

        // Frame 71 still finds the character; it is destroyed on frame 72, at 1.2 s.
        puzzle.Tick(53);
        Assert.False(character.SceneObject.IsDestroyed);
        puzzle.Tick();
        Assert.True(character.SceneObject.IsDestroyed);

        puzzle.Tick(11);
        Assert.Empty(events.Raised);
        puzzle.Tick();
        // Both events fall in frame 84, 1.4 s after the swipe, with MergeComplete first.
        Assert.Equal([$"MergeComplete@{start + 84}", $"LoseLevel@{start + 84}"], events.Raised);
    }

    [Fact]
    public void A_character_that_runs_into_a_shark_is_faced_at_02_s_and_turned_once_it_has_arrived()
    {
        using var puzzle = Puzzle.Start("S", ".", "C");
        using var events = new Events();
        var character = puzzle.Character;
        var shark = puzzle.DollAt(0, 2);

        puzzle.Swipe('U');
        // At 0.2 s the shark has already turned, but the character is still sliding and keeps its
        // height of 0.05.
        puzzle.Tick(12);
        // The shark looks down at the character coming up: its model's +X points along -Z.
        Assert.Equal(90f, shark.Transform.EulerAngles.Y, 3);
        Assert.Equal(0.05f, character.Transform.Position.Y, 4);

        puzzle.TickUntil(() => character.isReadyToMove, "the character arrives at the shark");

        // The effects on the character wait for its arrival and follow one frame later.
        puzzle.Tick();
        Assert.Equal(-0.05f, character.Transform.Position.Y, 4);
        Assert.DoesNotContain(character, puzzle.Board.LevelSubjects);

        // The shark stays spent until the board is rebuilt: no swipe is accepted meanwhile.
        puzzle.TickUntil(() =>
        {
            // The condition is evaluated again as the frames go by, so it doubles as a check that
            // the dolls stay unready until the loss is raised.
            if (events.Raised.Count > 0)
            {
                return true;
            }

            Assert.False(CellsManager.instance.IsAllSubjectsReadyToMove());
            return false;
        }, "the loss is raised");

        Assert.Equal(2, events.Raised.Count);
    }

    [Fact]
    public void A_merge_with_a_shark_caught_in_a_net_is_abandoned_and_play_goes_on()
    {
        using var puzzle = Puzzle.Start("F S C");
        using var events = new Events();
        var character = puzzle.Character;

        puzzle.Swipe('L');
        // 3 s is more than twice the 1.4 s after which a merge would lose the level, so a loss
        // still pending would have shown.
        puzzle.Run(3f);

        // The debug message shows that the merge did begin and was given up because of the net,
        // and not that the two dolls never met.
        Assert.Contains("shark.grabbedSharkTrue", puzzle.Log.Messages(LogLevel.Debug));
        Assert.Empty(events.Raised);
        Assert.Equal(0, puzzle.Losses);
        Assert.False(character.SceneObject.IsDestroyed);
        Assert.Contains(character, puzzle.Board.LevelSubjects);
        Assert.False(character.newAnimator!.GetBool("Fear"));
        Assert.True(CellsManager.instance.IsAllSubjectsReadyToMove());
        Assert.True(puzzle.IsSettled());
    }

    [Fact]
    public void A_character_destroyed_before_it_comes_to_rest_still_loses_the_level_and_nothing_fails()
    {
        using var puzzle = Puzzle.Start("S", ".", "C");
        using var events = new Events();
        // A slow slide: the character is still on its way when its time is up.
        GameController.instance.subjectsMoveBaseFrameCount = 40;
        var character = puzzle.Character;
        var shark = puzzle.DollAt(0, 2);

        puzzle.Swipe('U');
        // At frame 71 the character is still sliding; two frames later it has been destroyed on
        // schedule without ever arriving.
        puzzle.Tick(71);
        Assert.False(character.isReadyToMove);
        puzzle.Tick(2);
        Assert.True(character.SceneObject.IsDestroyed);

        // 73 + 11 = 84, the same frame as for a character that was at rest: the loss does not wait
        // for the arrival.
        puzzle.Tick(11);
        Assert.Equal(2, events.Raised.Count);
        Assert.Equal(1, puzzle.Losses);
        Assert.DoesNotContain(character, puzzle.Board.LevelSubjects);
        Assert.False(shark.isReadyToMove);
        // What is left of the character is not turned or sunk.
        Assert.Equal(0.05f, character.Transform.Position.Y, 4);
        // The step that waits for the arrival must cope with a character that no longer exists,
        // and so log no error.
        Assert.Empty(puzzle.Log.Messages(LogLevel.Error));
    }
}

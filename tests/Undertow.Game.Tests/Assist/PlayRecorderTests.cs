/*
 * Plays short visits to small levels and compares the design events that come out with the list
 * expected. A Capture passed in as the DesignAnalytics service collects the events in order of
 * arrival, and the tests read them by position. Play returns as soon as a swipe has settled or
 * decided the level, so a Settle after it carries the session through any card to the next ready
 * board.
 */
using Undertow.Game.Assist;
using Undertow.Game.Input;
using Undertow.Game.Session;
using Undertow.Game.Tests.Support;
using Undertow.Platform.Services;

namespace Undertow.Game.Tests.Assist;

/// <summary>The design events a visit to a level gives, from the one input path, headless.</summary>
public sealed class PlayRecorderTests
{
    private const float Frame = 1f / 60f;

    [Fact]
    public void A_visit_reports_its_start_each_loss_its_restart_and_its_win_with_the_counts_of_the_visit_and_quitting_leaves_the_next_level()
    {
        // Level 1: up wins, left loses. Level 2: right moves the dolls and can be taken back.
        using var levels = new LevelFolder("E . . / . . . / C . S", ". . . / E . . / C . # / . S .");
        var events = new Capture();
        var player = new PlayerSession(new GameSessionOptions
        {
            LevelsFolder = levels.Path,
            StartupSteps = false,
            Services = new ServiceSet { DesignAnalytics = events },
        });
        Settle(player);

        Play(player, InputController.MoveDirection.Left);
        // Play stopped when the loss was decided; this waits through the card until the level is
        // built again.
        Settle(player);
        Assert.True(player.Hint());
        Tick(player, 30);
        Assert.True(player.Restart());
        Settle(player);
        Play(player, InputController.MoveDirection.Up);
        Settle(player);
        Play(player, InputController.MoveDirection.Right);
        Assert.True(player.Undo());
        player.Dispose();

        // The loss and the restart bring no second LevelStart, because both stay within one visit.
        // Hint and undo give no event of their own and appear only as counts.
        Assert.Equal(
            [DesignEventKind.LevelStart, DesignEventKind.LevelLost, DesignEventKind.Restart, DesignEventKind.LevelWon, DesignEventKind.LevelStart, DesignEventKind.LevelLeft],
            events.Seen.Select(e => e.Kind));
        var lost = events.Seen[1];
        Assert.Equal((1, 1, "L", 1), (lost.Level, lost.Swipes, lost.Moves, lost.Losses));
        var won = events.Seen[3];
        // Swipes and moves belong to the last attempt, so the lost "L" is gone and only "U" is
        // left. Hints, restarts and losses add up over the visit.
        Assert.Equal((1, "U", 1, 1, 1, 0), (won.Swipes, won.Moves, won.Hints, won.Restarts, won.Losses, won.Undos));
        Assert.Equal("001-test.json", won.File);
        Assert.InRange(won.Seconds, 0.5, 60);
        var left = events.Seen[5];
        // The undo took Right back, leaving 0 swipes but 1 undo. The hint of level 1 is not
        // carried over, and disposing the session gives the reason "quit".
        Assert.Equal((2, "quit", 0, 1, 0), (left.Level, left.Reason, left.Swipes, left.Undos, left.Hints));
    }

    [Fact]
    public void Choosing_another_level_leaves_the_one_in_play_and_starts_the_chosen_one()
    {
        using var levels = new LevelFolder("E . . / . . . / C . S", "C . E");
        var events = new Capture();
        using var player = new PlayerSession(new GameSessionOptions
        {
            LevelsFolder = levels.Path,
            StartupSteps = false,
            Services = new ServiceSet { DesignAnalytics = events },
        });
        Settle(player);
        // PlayLevel counts from zero while the events count from one, so 1 here is level 2 below.
        Assert.True(player.PlayLevel(1));
        Settle(player);

        Assert.Equal(
            [(DesignEventKind.LevelStart, 1, null), (DesignEventKind.LevelLeft, 1, "level-select"), (DesignEventKind.LevelStart, 2, null)],
            events.Seen.Select(e => (e.Kind, e.Level, e.Reason)));
    }

    /// <summary>
    /// Two ticks let the press take hold before readiness is asked. The loop also ends once the
    /// level is decided, so the caller can act before the card has passed.
    /// </summary>
    private static void Play(PlayerSession player, InputController.MoveDirection direction)
    {
        player.Press(direction);
        Tick(player, 2);
        for (var i = 0; i < 600 && !player.IsBoardReady && !player.IsDecided; i++)
        {
            player.Tick(Frame);
        }
    }

    private static void Settle(PlayerSession player)
    {
        for (var i = 0; i < 900 && !player.IsBoardReady; i++)
        {
            player.Tick(Frame);
        }
    }

    private static void Tick(PlayerSession player, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            player.Tick(Frame);
        }
    }

    /// <summary>
    /// Keeps events in the order they are recorded, which the tests rely on when they index Seen.
    /// </summary>
    private sealed class Capture : IDesignAnalytics
    {
        public List<DesignEvent> Seen { get; } = [];

        public void Record(in DesignEvent designEvent) => Seen.Add(designEvent);
    }
}

/*
 * Plays whole sessions in steps of a sixtieth of a second and checks what the player gets when a
 * level is won, lost, restarted or undone near its end. Tests either drive a PlayerSession
 * directly or go through ScreenGame, which adds the screen and its cards. A press is only a
 * request: ticks carry it out, so helpers such as Play press, tick and then wait for the board to
 * be ready. ReachMoment takes a session from the fatal swipe to a chosen point of the loss. The
 * controllers are read through static instances, so the session's world is made current before a
 * board is read or an event subscribed to.
 */
using Undertow.Game.Assist;
using Undertow.Game.Board;
using Undertow.Game.Content;
using Undertow.Game.Controls;
using Undertow.Game.Flow;
using Undertow.Game.Moves;
using Undertow.Game.Screen;
using Undertow.Game.Session;
using Undertow.Game.Solver;
using Undertow.Game.Tests.Feedback;
using Undertow.Game.Tests.Support;
using Undertow.Platform;
using Undertow.Platform.Services;
using static Undertow.Game.Input.InputController;

namespace Undertow.Game.Tests.Assist;

/// <summary>How a level ends as the player has it: undo from the fatal swipe on, the cards answered by the first key, a swipe that moves nothing.</summary>
public sealed class LevelEndTests
{
    /// <summary>
    /// Seconds per tick. Frame limits convert by it: 240 frames are 4 seconds of game time, 600 are
    /// 10.
    /// </summary>
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Points a lost level passes after the fatal swipe, in order of time. ReachMoment has a case
    /// for each, so a new value needs one there too.
    /// </summary>
    public enum Moment
    {
        /// <summary>
        /// One frame after a merge has begun, while its routine is still running.
        /// </summary>
        BiteBegun,
        /// <summary>
        /// About 1.1 seconds after the bite is first seen, with the loss still undeclared.
        /// </summary>
        BiteEnding,
        CardShown,
        /// <summary>
        /// A tenth of a second before LoseCardSeconds has passed, so the card is still up.
        /// </summary>
        CardEnding,
        /// <summary>
        /// The board object has been replaced, but it need not take swipes yet.
        /// </summary>
        BoardBuiltAgain,
        BoardBuiltAgainAndReady,
    }

    // Level 4: Right, Down, then Left feeds the character to the shark. Z at each moment from the
    // fatal swipe on puts back the board before it, with its two moves; the loss is reported only
    // if its card came, and a loss called off during the bite never shows one.
    [Theory]
    [InlineData(Moment.BiteBegun, false)]
    [InlineData(Moment.BiteEnding, false)]
    [InlineData(Moment.CardShown, true)]
    [InlineData(Moment.CardEnding, true)]
    [InlineData(Moment.BoardBuiltAgain, true)]
    [InlineData(Moment.BoardBuiltAgainAndReady, true)]
    public void Undo_from_the_fatal_swipe_on_puts_back_the_board_before_it_with_its_moves(Moment moment, bool lossReported)
    {
        // One fake stands in for both services, so the calls of both land in a single list and
        // Fails can count them there.
        var analytics = new FakeAnalytics();
        // StartLevel counts from zero, so 3 opens level 4.
        using var player = new PlayerSession(new GameSessionOptions
        {
            Content = GameContent.Load(),
            StartLevel = 3,
            StartupSteps = false,
            Services = new ServiceSet { GameAnalytics = analytics, VarrowKit = analytics },
        });
        var losses = 0;
        // The event below is static, so the session's world has to be current when the handler is
        // added.
        player.World.MakeCurrent();
        MergeController.LoseLevel += () => losses++;
        Settle(player);
        Play(player, MoveDirection.Right);
        Play(player, MoveDirection.Down);
        // Taken after two settled swipes and just before the fatal one: this is the board each
        // later undo must give back.
        var before = Board();

        player.Press(MoveDirection.Left);
        ReachMoment(player, moment);
        // Counted before the undo, so the later comparison shows that taking the swipe back sends
        // no further failure report.
        var reportedThen = Fails(analytics);
        // The test keeps a HUD state of its own and feeds it from the session each frame, which
        // tells which card would show without building a screen.
        var card = new HudState();
        Assert.True(player.Undo(), $"undo was refused at {moment}");

        // The dolls put back join the board's dolls in play at its first frame.
        player.Tick(Frame);
        Assert.Equal(before, Board());
        Assert.Equal(2, player.Moves);
        Assert.Equal(LevelEnding.None, player.Ending);
        // Four seconds of frames give a loss left over from the bite time to surface. If its
        // routine outlived the undo, a lose card, a changed board or an extra loss would fail the
        // checks in or after this loop.
        for (var i = 0; i < 240; i++)
        {
            player.Tick(Frame);
            card.Update(player, Menu.MenuPage.None, -1, -1);
            Assert.NotEqual(CardKind.Lose, card.Card);
        }

        Assert.Equal(before, Board());
        Assert.Equal(lossReported ? 1 : 0, losses);
        Assert.Equal(reportedThen, Fails(analytics));
        // Ties the report to the card: 0 for the two bite moments, 1 from CardShown on.
        Assert.Equal(lossReported ? 1 : 0, reportedThen);

        // The board put back plays on: the fatal swipe again loses again, and undo answers again.
        player.Press(MoveDirection.Left);
        Assert.True(TickUntil(player, () => player.Ending == LevelEnding.Lost, 600));
        Assert.True(player.Undo());
        player.Tick(Frame);
        Assert.Equal(before, Board());
        Assert.Equal(2, player.Moves);
    }

    /// <summary>
    /// Undo reaches back over the rebuild, so CanUndo is true while Moves is 0. The first swipe on
    /// the new board ends that: Right makes one move, one undo returns to 0, and a second undo is
    /// refused instead of bringing the lost attempt back.
    /// </summary>
    [Fact]
    public void The_lost_attempt_stays_within_reach_only_until_the_first_swipe_on_the_board_built_again()
    {
        using var player = Level4();
        Play(player, MoveDirection.Right);
        Play(player, MoveDirection.Down);
        player.Press(MoveDirection.Left);
        ReachMoment(player, Moment.BoardBuiltAgainAndReady);
        Assert.Equal(0, player.Moves);
        Assert.True(player.CanUndo);

        Play(player, MoveDirection.Right);
        Assert.True(player.Undo());
        Assert.Equal(0, player.Moves);
        Assert.False(player.CanUndo);
        Assert.False(player.Undo());
    }

    [Fact]
    public void A_restart_during_the_bite_calls_the_loss_off_with_the_board()
    {
        using var player = Level4();
        var losses = 0;
        MergeController.LoseLevel += () => losses++;
        Play(player, MoveDirection.Right);
        Play(player, MoveDirection.Down);
        player.Press(MoveDirection.Left);
        ReachMoment(player, Moment.BiteBegun);

        Assert.True(player.Restart());
        // The ending is checked on every frame, not just after the loop, because a card that came
        // and went within the four seconds would otherwise pass unseen.
        for (var i = 0; i < 240; i++)
        {
            player.Tick(Frame);
            Assert.Equal(LevelEnding.None, player.Ending);
        }

        Assert.Equal(0, losses);
        Assert.Equal(0, player.Moves);
        Assert.True(player.IsBoardReady);
    }

    /// <summary>
    /// What the first input on a card leads to. The second switch of the test holds the checks that
    /// define each value.
    /// </summary>
    public enum Answer
    {
        NextLevel,
        SameLevelAfresh,
        StaysOnCard,
        BoardBeforeFatalSwipe,
    }

    // Level 1 of the fixture is won by Right and lost by Left then Down; level 2 follows.
    [Theory]
    [InlineData(LevelEnding.Won, "swipe", Answer.NextLevel)]
    [InlineData(LevelEnding.Won, "confirm", Answer.NextLevel)]
    [InlineData(LevelEnding.Won, "click", Answer.NextLevel)]
    [InlineData(LevelEnding.Won, "restart", Answer.SameLevelAfresh)]
    [InlineData(LevelEnding.Won, "undo", Answer.StaysOnCard)]
    [InlineData(LevelEnding.Won, "hint", Answer.StaysOnCard)]
    [InlineData(LevelEnding.Lost, "swipe", Answer.SameLevelAfresh)]
    [InlineData(LevelEnding.Lost, "confirm", Answer.SameLevelAfresh)]
    [InlineData(LevelEnding.Lost, "click", Answer.SameLevelAfresh)]
    [InlineData(LevelEnding.Lost, "restart", Answer.SameLevelAfresh)]
    [InlineData(LevelEnding.Lost, "hint", Answer.SameLevelAfresh)]
    [InlineData(LevelEnding.Lost, "undo", Answer.BoardBeforeFatalSwipe)]
    public void A_card_answers_the_first_input_at_once(LevelEnding ending, string input, Answer answer)
    {
        // Rows run from top to bottom, parted by slashes. On level 1 Right runs C along the bottom
        // row to E. Left brings S to the first column, above C, and Down then drops it onto C.
        using var levels = new LevelFolder(". S . . / . . . . / C . . E", ". C . E");
        using var game = new ScreenGame(levels.Path);
        game.Settle();
        // Kept so that a level begun afresh can be told from the old one by object identity.
        var board = BoardOf(game.World);
        if (ending == LevelEnding.Won)
        {
            game.Session.Press(MoveDirection.Right);
        }
        else
        {
            game.Session.Press(MoveDirection.Left);
            game.Tick();
            game.Settle();
            game.Session.Press(MoveDirection.Down);
        }

        Assert.True(TickUntil(game, () => game.Session.Ending == ending, 900));
        game.Tick();
        // A lost game has made Left before the fatal Down, so undo must leave one move. Only the
        // BoardBeforeFatalSwipe case reads this.
        var beforeFatal = ending == LevelEnding.Lost ? 1 : 0;
        switch (input)
        {
            case "swipe": game.Press(PlayerCommand.Down); break;
            case "confirm": game.Press(PlayerCommand.Confirm); break;
            case "restart": game.Press(PlayerCommand.Restart); break;
            case "undo": game.Press(PlayerCommand.Undo); break;
            case "hint": game.Press(PlayerCommand.Hint); break;
            case "click":
                // A click is two calls at the same point, button down and then button up, both
                // sent before the next tick.
                game.Screen.Point(new System.Numerics.Vector2(640, 400), down: true, held: true, up: false, wheel: 0f);
                game.Screen.Point(new System.Numerics.Vector2(640, 400), down: false, held: false, up: true, wheel: 0f);
                break;
        }

        // A single tick lies between the input and the checks. That is what "at once" means here:
        // an answer that waited for the card to run out would fail.
        game.Tick();
        var session = game.Session;
        switch (answer)
        {
            case Answer.NextLevel:
                // LevelIndex counts from zero, so 1 is the second level of the folder.
                Assert.Equal(1, session.LevelIndex);
                Assert.Equal(LevelEnding.None, session.Ending);
                Assert.Equal(CardKind.Swipe, game.Screen.Hud.Card);
                break;
            case Answer.SameLevelAfresh:
                Assert.Equal(0, session.LevelIndex);
                Assert.Equal(LevelEnding.None, session.Ending);
                Assert.Equal(0, session.Moves);
                // No moves and no ending would also fit a board wound back by undo; a different
                // board object shows that it was built again.
                Assert.NotSame(board, BoardOf(game.World));
                break;
            case Answer.StaysOnCard:
                Assert.Equal(ending, session.Ending);
                // The win card can be named outright because both rows with this answer are won
                // games.
                Assert.Equal(CardKind.Win, game.Screen.Hud.Card);
                break;
            case Answer.BoardBeforeFatalSwipe:
                Assert.Equal(LevelEnding.None, session.Ending);
                Assert.Equal(beforeFatal, session.Moves);
                break;
        }

        // Whatever the answer, the board takes a swipe once it is ready, and no card is left waiting.
        game.Settle();
        Assert.True(session.IsBoardReady);
        // For undo and hint on a won card this also shows that the card ends by itself, since
        // neither input closed it.
        Assert.Equal(LevelEnding.None, session.Ending);
    }

    [Fact]
    public void A_key_pressed_while_a_card_is_on_its_way_or_as_it_goes_is_not_lost()
    {
        using var levels = new LevelFolder("C . E", ". C . E");
        using var game = new ScreenGame(levels.Path);
        game.Settle();
        var session = game.Session;
        session.Press(MoveDirection.Right);
        // Three frames in, the swipe has settled the outcome but the ending is not announced:
        // IsDecided turns true before Ending changes.
        game.Tick(3);
        // The character is on its way out: the card is not up yet, and this key waits for it.
        Assert.True(session.IsDecided);
        Assert.Equal(LevelEnding.None, session.Ending);
        game.Press(PlayerCommand.Confirm);
        Assert.True(TickUntil(game, () => session.LevelIndex == 1, 300));
        Assert.Equal(CardKind.Swipe, game.Screen.Hud.Card);

        // Pressed as the next board comes, before it takes swipes: played as soon as it does.
        game.Press(PlayerCommand.Left);
        Assert.False(session.IsBoardReady);
        // Left does move something on level 2: C starts in the second column and has one free cell
        // beside it. A swipe into the wall would leave Moves at 0.
        Assert.True(TickUntil(game, () => session.Moves == 1, 300));
    }

    [Fact]
    public void A_swipe_that_moves_nothing_is_no_move_and_leaves_the_board_the_count_the_history_and_the_reports_as_they_were()
    {
        var analytics = new FakeAnalytics();
        // Right takes C to the top right corner. From there Right and Up both press it against an
        // edge, which makes them the two swipes that move nothing, while E lies just below.
        using var levels = new LevelFolder("C . . / . . E");
        using var player = new PlayerSession(new GameSessionOptions
        {
            LevelsFolder = levels.Path,
            StartupSteps = false,
            Services = new ServiceSet { GameAnalytics = analytics, VarrowKit = analytics },
        });
        Settle(player);
        Play(player, MoveDirection.Right);
        var board = Board();
        // Counted after the real swipe, so an equal count at the end means the two empty swipes
        // reported nothing.
        var reports = analytics.Calls.Count;

        foreach (var nothing in new[] { MoveDirection.Right, MoveDirection.Up })
        {
            // Read again on each pass, so each empty swipe has to add exactly one nudge.
            var nudges = player.LastNudge.Count;
            player.Press(nothing);
            player.Tick(Frame);
            Assert.Equal(nudges + 1, player.LastNudge.Count);
            Assert.Equal(nothing, player.LastNudge.Direction);
            Assert.Equal(1, player.Moves);
            Assert.Equal(1, player.UndoCount);
            Assert.True(player.IsBoardReady, "a swipe that moved nothing left the board busy");
            Assert.Equal(board, Board());
        }

        Assert.Equal(reports, analytics.Calls.Count);
        // The one undo takes back the first Right. Had the empty swipes entered the history,
        // UndoCount would have passed 1 above.
        Assert.True(player.Undo());
        Assert.Equal(0, player.Moves);
    }

    [Fact]
    public void The_tutorial_survives_a_level_chosen_while_a_slide_ends()
    {
        // Level 2 teaches Right then Up; its next step is shown a tenth of a second after a slide
        // ends. Level 3 has no tutorial: chosen in that tenth, the step due has no board left.
        var content = GameContent.Load();
        // Each pass waits half a frame longer before the level is chosen, from 0 to 3.5 frames.
        // That is at most about 0.06 seconds, inside the tenth during which the tutorial step is
        // due.
        for (var lead = 0; lead < 8; lead++)
        {
            // Opened before the session and anew on each pass, so it also hears errors logged
            // while the session starts.
            using var log = new LogCapture();
            using var player = new PlayerSession(new GameSessionOptions { Content = content, StartLevel = 1, StartupSteps = false });
            var completions = 0;
            player.World.MakeCurrent();
            Cell.PointComplete += () => completions++;
            Settle(player);
            player.Press(MoveDirection.Right);
            Assert.True(TickUntil(player, () => completions > 0, 300));
            player.Tick(Frame * lead / 2f);
            Assert.True(player.PlayLevel(2));
            // Half a second, well past the tenth after which the old tutorial step would have
            // come.
            for (var i = 0; i < 30; i++)
            {
                player.Tick(Frame);
            }

            Assert.Empty(log.Messages(LogLevel.Error));
            Assert.True(player.IsBoardReady);
        }
    }

    /// <summary>
    /// Call it right after pressing the fatal swipe, before the board is rebuilt: the board seen on
    /// entry is what BoardBuiltAgain compares against. Each wait is asserted, so a moment never
    /// reached fails here and not in the caller's checks.
    /// </summary>
    internal static void ReachMoment(PlayerSession player, Moment moment)
    {
        var world = player.World;
        var board = BoardOf(world);
        // Both parts are needed: a merge has been counted as begun, and the controller still has a
        // routine running, so the bite is not over.
        bool Biting()
        {
            world.MakeCurrent();
            return MergeController.instance.mergesBegun > 0 && world.Routines.HasRunning(MergeController.instance);
        }

        switch (moment)
        {
            case Moment.BiteBegun:
                Assert.True(TickUntil(player, Biting, 300));
                player.Tick(Frame);
                break;
            case Moment.BiteEnding:
                Assert.True(TickUntil(player, Biting, 300));
                TickFor(player, 1.1f);
                // Guards the 1.1 seconds: if the bite were shorter, the test would be at the card
                // without noticing.
                Assert.Equal(LevelEnding.None, player.Ending);
                break;
            case Moment.CardShown:
                Assert.True(TickUntil(player, () => player.Ending == LevelEnding.Lost, 600));
                break;
            case Moment.CardEnding:
                Assert.True(TickUntil(player, () => player.Ending == LevelEnding.Lost, 600));
                TickFor(player, GameController.LoseCardSeconds - 0.1f);
                Assert.Equal(LevelEnding.Lost, player.Ending);
                break;
            case Moment.BoardBuiltAgain:
                Assert.True(TickUntil(player, () => player.Ending == LevelEnding.Lost, 600));
                Assert.True(TickUntil(player, () => BoardOf(world) != board, 600));
                break;
            case Moment.BoardBuiltAgainAndReady:
                Assert.True(TickUntil(player, () => player.Ending == LevelEnding.Lost, 600));
                // The wait above has seen the loss, so an ending of None here means that the card
                // has gone, not that it has yet to come.
                Assert.True(TickUntil(player, () => player.Ending == LevelEnding.None && player.IsBoardReady, 600));
                break;
        }
    }

    /// <summary>
    /// Makes the world current as a side effect, which the static controller instance needs. The
    /// result is compared by reference to notice a rebuilt level.
    /// </summary>
    private static SceneObject? BoardOf(World world)
    {
        world.MakeCurrent();
        return GameController.instance.levelManager.currentBoardGO;
    }

    private static PlayerSession Level4()
    {
        var player = new PlayerSession(new GameSessionOptions { Content = GameContent.Load(), StartLevel = 3, StartupSteps = false });
        Settle(player);
        return player;
    }

    private static int Fails(FakeAnalytics analytics) => analytics.Calls.Count(c => c.StartsWith("ga Fail", StringComparison.Ordinal));

    /// <summary>
    /// Reads whichever world is current, so the session under test must be the current one.
    /// </summary>
    private static BoardState Board() => BoardState.Capture(BoardCopy.Of(CellsManager.instance.Gameboard));

    /// <summary>
    /// The tick between press and wait matters: Settle returns at once if the board is ready, and
    /// it still would be before the press is carried out.
    /// </summary>
    private static void Play(PlayerSession player, MoveDirection direction)
    {
        player.Press(direction);
        player.Tick(Frame);
        Settle(player);
    }

    /// <summary>
    /// The result is dropped, so a board not ready after 600 frames shows only in the caller's next
    /// assertion.
    /// </summary>
    private static void Settle(PlayerSession player) => TickUntil(player, () => player.IsBoardReady, 600);

    /// <summary>
    /// Runs whole frames and rounds up: 0.04 seconds is 2.4 frames and gives 3 ticks.
    /// </summary>
    private static void TickFor(PlayerSession player, float seconds)
    {
        for (var t = 0f; t < seconds; t += Frame)
        {
            player.Tick(Frame);
        }
    }

    /// <summary>
    /// Tests the condition before each tick and once after the last, so a condition already true
    /// costs no frame. False means that the limit ran out.
    /// </summary>
    private static bool TickUntil(PlayerSession player, Func<bool> done, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            if (done())
            {
                return true;
            }

            player.Tick(Frame);
        }

        return done();
    }

    /// <summary>
    /// The same loop for a game with a screen, advanced by ScreenGame's own Tick.
    /// </summary>
    private static bool TickUntil(ScreenGame game, Func<bool> done, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            if (done())
            {
                return true;
            }

            game.Tick();
        }

        return done();
    }
}

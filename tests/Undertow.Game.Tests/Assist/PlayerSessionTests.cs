/*
 * Checks undo, hints and early key presses on running sessions, with boards read from the current
 * world's static controllers. Most tests open a one-level folder through Start, swipe with Play
 * and compare the positions of the dolls as text. Hints are searched on another thread, so
 * WaitForHint waits in real time and then ticks for the answer. The broadest test plays each level
 * of the shipped content twice, through Simulated and through Keyed, and requires the same list of
 * steps from both.
 */
using System.Numerics;
using Undertow.Game.Assist;
using Undertow.Game.Board;
using Undertow.Game.Content;
using Undertow.Game.Flow;
using Undertow.Game.Input;
using Undertow.Game.Moves;
using Undertow.Game.Session;
using Undertow.Game.Simulation;
using Undertow.Game.Solver;
using Undertow.Game.Tests.Support;
using Undertow.Platform;

namespace Undertow.Game.Tests.Assist;

/// <summary>The player's helpers on the real game, headless: undo, the hint and its hand, the key buffer.</summary>
public sealed class PlayerSessionTests
{
    private const float Frame = 1f / 60f;

    [Fact]
    public void Undo_takes_back_every_swipe_of_the_level_one_by_one_and_the_board_put_back_plays_on_as_before()
    {
        // Up as the first swipe would take C onto E, which lies just above it. After Right, C has
        // left that column, so both swipes can be played without ending the level.
        using var levels = new LevelFolder(". . . / E . . / C . # / . S .");
        using var player = Start(levels);
        var start = Positions();
        Play(player, InputController.MoveDirection.Right);
        var afterRight = Positions();
        Play(player, InputController.MoveDirection.Up);
        // Makes sure that the second swipe changed the board, or the undo steps below would prove
        // nothing.
        Assert.NotEqual(afterRight, Positions());
        Assert.Equal(2, player.UndoCount);

        Assert.True(player.Undo());
        Settle(player);
        Assert.Equal(afterRight, Positions());
        Assert.True(player.Undo());
        Settle(player);
        Assert.Equal(start, Positions());
        // Two swipes were made and two taken back, so the history is empty and undo refuses.
        Assert.False(player.Undo());

        Play(player, InputController.MoveDirection.Right);
        Assert.Equal(afterRight, Positions());
    }

    [Fact]
    public void An_undo_tells_where_each_doll_stood_before_and_where_it_stands_now_and_a_swipe_right_after_it_plays_at_once()
    {
        using var levels = new LevelFolder(". . . / E . . / C . # / . S .");
        using var player = Start(levels);
        Play(player, InputController.MoveDirection.Right);
        // Noted by kind of doll because the undo hands over the dolls of a board copy, to be
        // matched with those that stood here. The grid has one doll of each kind; a second of the
        // same kind would make ToDictionary throw.
        var before = CellsManager.instance.Gameboard.LevelSubjects.ToDictionary(s => s._SubjectType, s => s.Transform.Position);

        Assert.True(player.Undo());
        var motion = player.LastUndo;
        Assert.Equal(1, motion.Count);
        // No tick has run since the undo, so its time stamp must equal the world's present time.
        Assert.Equal(player.World.TimeSeconds, motion.Time);
        var dolls = motion.Copy!.Dolls;
        Assert.Equal(2, dolls.Count);
        foreach (var doll in dolls)
        {
            Assert.True(motion.TryGet(doll, out var from, out var to));
            Assert.Equal(before[doll._SubjectType], from);
            // The doll already stands at its final place. The motion only tells a drawing where to
            // ease it from.
            Assert.Equal(doll.Transform.Position, to);
            Assert.NotEqual(from, to);
        }

        // The board put back is at rest at once: the drawing's easing back holds nothing up.
        player.Press(InputController.MoveDirection.Right);
        Tick(player, 2);
        // The undo had emptied the history, so a count of 1 after two frames shows that the new
        // swipe was carried out without a wait.
        Assert.Equal(1, player.UndoCount);
    }

    // Each board is won by one swipe and only by it; the hand strokes that way across the middle of
    // the board and the arrow on that side is lit, until the next swipe that moves the board (one
    // that moves nothing leaves the board, and so the hint, as they were).
    [Theory]
    [InlineData("C . E / . . .", InputController.MoveDirection.Right, InputController.MoveDirection.Up, InputController.MoveDirection.Down)]
    [InlineData("E . C / . . .", InputController.MoveDirection.Left, InputController.MoveDirection.Up, InputController.MoveDirection.Down)]
    [InlineData("E . / . . / C .", InputController.MoveDirection.Up, InputController.MoveDirection.Left, InputController.MoveDirection.Right)]
    [InlineData("C . / . . / E .", InputController.MoveDirection.Down, InputController.MoveDirection.Left, InputController.MoveDirection.Right)]
    public void A_hint_strokes_the_hand_the_way_of_its_swipe_and_lights_that_arrow_until_the_next_swipe(
        string grid, InputController.MoveDirection expected, InputController.MoveDirection movesNothing, InputController.MoveDirection moves)
    {
        // In the first grid, C stands on the top row: Right reaches E, Up has no room, and Down
        // moves C to the lower row without ending the level.
        using var levels = new LevelFolder(grid);
        using var player = Start(levels);
        Assert.True(player.Hint());
        WaitForHint(player);
        Assert.Equal(expected, player.LastHint!.FirstMove);

        var tutorial = TutorialController.instance;
        // The index of an arrow is cast to ArrowSide, so the order of the array has to match the
        // enum.
        var lit = tutorial.arrows.Select((a, i) => (a, i)).Where(p => p.a.SceneObject.ActiveSelf).Select(p => (Tutorial.ArrowSide)p.i).ToList();
        Assert.Equal([Side(expected)], lit);
        var stroke = HandStroke(player, tutorial);
        var way = expected switch
        {
            InputController.MoveDirection.Up => Vector2.UnitY,
            InputController.MoveDirection.Down => -Vector2.UnitY,
            InputController.MoveDirection.Left => -Vector2.UnitX,
            _ => Vector2.UnitX,
        };
        // For two unit vectors, 0.99 allows about 8 degrees off the line. A hand that never moved
        // fails too: normalizing a zero vector gives NaN, and no comparison with NaN is true.
        Assert.True(Vector2.Dot(Vector2.Normalize(stroke), way) > 0.99f, $"the hand stroked {stroke}, not {expected}");

        Play(player, movesNothing);
        Assert.True(tutorial.IsHinting);
        Play(player, moves);
        Assert.False(tutorial.IsHinting);
        Assert.False(tutorial.finger.ActiveSelf);
        Assert.All(tutorial.arrows, a => Assert.False(a.SceneObject.ActiveSelf));
    }

    [Fact]
    public void On_a_board_with_no_way_out_the_hint_says_so_on_the_swipe_card_until_the_next_swipe()
    {
        using var levels = new LevelFolder("FC . E / . . S");
        using var player = Start(levels);
        var text = Interface.instance.startPanel!.GetComponentInChildren<UiText>()!;
        // Saved first, because the notice is written over the text of this same card and must give
        // way to it after the swipe.
        var usual = text.Text;

        Assert.True(player.Hint());
        WaitForHint(player);
        Assert.True(player.LastHint!.NoWayOut);
        Assert.Equal(PlayerSession.NoWayOutText, player.Notice);
        Assert.Equal(PlayerSession.NoWayOutText, text.Text);
        Assert.True(Interface.instance.startPanel.ActiveSelf);

        Play(player, InputController.MoveDirection.Left);
        Assert.Null(player.Notice);
        Assert.Equal(usual, text.Text);
    }

    [Fact]
    public void A_hint_whose_board_changed_while_it_was_searched_is_never_shown()
    {
        using var levels = new LevelFolder(". . . / E . . / C . # / . S .");
        using var player = Start(levels);
        Assert.True(player.Hint());
        // Pressed before any tick has run since the hint was asked for, so the search is still
        // about the board this swipe replaces.
        player.Press(InputController.MoveDirection.Right);
        Settle(player);
        // Frames for the outdated answer to arrive and be dropped; the checks below need the
        // search to be over.
        Tick(player, 30);

        Assert.False(player.IsSearching);
        Assert.Null(player.LastHint);
        Assert.False(TutorialController.instance.IsHinting);
    }

    [Fact]
    public void A_level_folder_that_vanishes_while_the_hint_searches_changes_nothing_the_search_needs()
    {
        // Disposed by hand in the middle of the test, hence no using here.
        var levels = new LevelFolder("C . E");
        using var player = Start(levels);
        Assert.True(player.Hint());
        levels.Dispose();

        WaitForHint(player);
        Assert.Equal(InputController.MoveDirection.Right, player.LastHint!.FirstMove);
    }

    // Keys pressed as early as the buffer takes them (each one the frame after the last was carried
    // out, so it waits through the slide, the exit wait or a catch), through the shortest win and
    // on with random keys: every board the keys leave is the board simulate leaves, and the level ends
    // the same way.
    [Fact]
    public void Keys_pressed_as_early_as_they_are_taken_play_every_shipped_level_as_simulate_does()
    {
        // Loaded once and shared by the parallel runs; each run builds its own game and session
        // from it.
        var content = GameContent.Load();
        // Levels run on several threads, so failures go into a concurrent bag. They are all
        // gathered before the single assertion, which then names each level that differs.
        var failures = new System.Collections.Concurrent.ConcurrentBag<string>();
        Parallel.For(0, content.Levels.Count, level =>
        {
            List<InputController.MoveDirection> moves = [.. BoardSolver.For(content.Levels[level]).Solve().Moves];

            // Seeded with the level index, so a level gets the same four extra keys in each run
            // and a failure can be repeated.
            var random = new System.Random(level);
            moves.AddRange(Enumerable.Range(0, 4).Select(_ => (InputController.MoveDirection)random.Next(4)));
            var expected = Simulated(content, level, moves);
            var actual = Keyed(content, level, moves);
            if (!expected.SequenceEqual(actual))
            {
                failures.Add($"level {level + 1}: simulate [{string.Join(", ", expected)}] keys [{string.Join(", ", actual)}]");
            }
        });

        Assert.Empty(failures);
    }

    /// <summary>
    /// Gives one entry per move played: the board it left, or the name of the outcome, after which
    /// no further move is made. A level won in three moves gives two boards and "Won", and the four
    /// random keys are not reached.
    /// </summary>
    private static List<string> Simulated(GameContent content, int level, List<InputController.MoveDirection> moves)
    {
        var steps = new List<string>();
        using var game = Simulator.Start(new GameSessionOptions { Content = content, StartLevel = level, StartupSteps = false });
        foreach (var move in moves)
        {
            var step = game.Play(move);
            steps.Add(step.Outcome == LevelOutcome.None ? Describe(game.Capture()) : step.Outcome.ToString());
            if (step.Outcome != LevelOutcome.None)
            {
                break;
            }
        }

        return steps;
    }

    /// <summary>
    /// Gives the same list as Simulated, but each board is read one swipe late, when the next swipe
    /// is carried out. With three winning moves, the second and third swipes add the boards after
    /// the first and second, and "Won" is added at the end: three entries.
    /// </summary>
    private static List<string> Keyed(GameContent content, int level, List<InputController.MoveDirection> moves)
    {
        var steps = new List<string>();
        using var player = new PlayerSession(new GameSessionOptions { Content = content, StartLevel = level, StartupSteps = false });
        var outcome = "";
        var carried = 0;
        void OnWon() => outcome = "Won";
        void OnLost() => outcome = "Lost";
        void OnSwipe(InputController.MoveDirection d)
        {
            // The board as the previous swipe left it, read just before this one changes it.
            if (carried++ > 0)
            {
                steps.Add(Describe(BoardState.Capture(BoardCopy.Of(CellsManager.instance.Gameboard))));
            }
        }

        // The events below are static, so this session's world must be current before the handlers
        // are added.
        player.World.MakeCurrent();
        Cell.LevelComplete += OnWon;
        MergeController.LoseLevel += OnLost;
        InputController.SwipeCarriedOut += OnSwipe;
        // A swipe that moves nothing is read all the same: simulate plays it as a step too.
        InputController.SwipeMovedNothing += OnSwipe;
        for (var i = 0; i < 600 && !player.IsBoardReady; i++)
        {
            player.Tick(Frame);
        }

        // Kept to notice a level that was built again or changed, which ends the wait for a key.
        var board = GameController.instance.levelManager.currentBoardGO;
        foreach (var move in moves)
        {
            var before = carried;
            player.Press(move);
            // Ticks only until this key is carried out, not until its slide ends. The next key is
            // therefore pressed while the board is still busy and has to wait in the buffer.
            for (var i = 0; i < 900 && carried == before && outcome == "" && board == GameController.instance.levelManager.currentBoardGO; i++)
            {
                player.Tick(Frame);
            }

            // Either the level is over or the key was not carried out; in both cases pressing more
            // keys would put the two lists out of step.
            if (outcome != "" || carried == before)
            {
                break;
            }
        }

        // The last key may still be sliding its dolls, so wait for its outcome or for a board at
        // rest.
        for (var i = 0; i < 900 && outcome == "" && !player.IsBoardReady; i++)
        {
            player.Tick(Frame);
        }

        // Adds the entry of the last swipe, which no later swipe can record. The words "Won" and
        // "Lost" are compared with the names of LevelOutcome, so the two must stay equal.
        steps.Add(outcome != "" ? outcome : Describe(BoardState.Capture(BoardCopy.Of(CellsManager.instance.Gameboard))));
        return steps;
    }

    /// <summary>
    /// Writes each doll as kind:cell, with an exclamation mark if it is caught, in the order of the
    /// state's doll index. Two boards give equal text only if these agree doll by doll.
    /// </summary>
    private static string Describe(BoardState state) =>
        string.Join(' ', Enumerable.Range(0, state.DollCount).Select(d => $"{state.KindOf(d)}:{state.CellOf(d)}{(state.IsCaught(d) ? "!" : "")}"));

    private static PlayerSession Start(LevelFolder levels)
    {
        var player = new PlayerSession(new GameSessionOptions { LevelsFolder = levels.Path, StartupSteps = false });
        Settle(player);
        return player;
    }

    /// <summary>
    /// The ticks come before Settle because a board that has not yet taken up the press still
    /// counts as ready, and Settle would return without moving on.
    /// </summary>
    private static void Play(PlayerSession player, InputController.MoveDirection direction)
    {
        player.Press(direction);
        Tick(player, 2);
        Settle(player);
    }

    private static void Settle(PlayerSession player)
    {
        for (var i = 0; i < 600 && !player.IsBoardReady; i++)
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

    private static void WaitForHint(PlayerSession player)
    {
        // The search runs on a thread of its own: wait for its answer on the clock, not on frames,
        // so a busy machine gives it the time it needs; the frame after takes the answer.
        player.WaitForSearch(TimeSpan.FromSeconds(60));
        // Ticks at most twice, since the search itself has been waited for and the session only
        // takes its answer during a tick.
        for (var i = 0; i < 2 && player.LastHint is null; i++)
        {
            player.Tick(Frame);
        }

        Assert.True(player.LastHint is not null, $"no hint within 60 s of searching (still searching: {player.IsSearching})");
    }

    /// <summary>Where the hand went, on the board's plane, over its first visible stroke.</summary>
    private static Vector2 HandStroke(PlayerSession player, TutorialController tutorial)
    {
        var hand = tutorial.finger.Transform;
        var start = hand.Position;
        var end = start;
        // The position is read before each tick, so the last one kept is from a frame on which the
        // hand was still visible. It stops when the hand is hidden or after two seconds.
        for (var i = 0; i < 120 && tutorial.finger.ActiveSelf; i++)
        {
            end = hand.Position;
            player.Tick(Frame);
        }

        // The board lies in X and Z, so Z becomes the second part and a stroke towards Up is
        // positive there.
        return new Vector2(end.X - start.X, end.Z - start.Z);
    }

    private static Tutorial.ArrowSide Side(InputController.MoveDirection direction) => direction switch
    {
        InputController.MoveDirection.Up => Tutorial.ArrowSide.Up,
        InputController.MoveDirection.Down => Tutorial.ArrowSide.Down,
        InputController.MoveDirection.Left => Tutorial.ArrowSide.Left,
        _ => Tutorial.ArrowSide.Right,
    };

    /// <summary>
    /// Lists dolls in the order of LevelSubjects with local X and Z cut to whole numbers, so
    /// fractions of a cell unit do not count as a difference. Each doll must have a current cell.
    /// </summary>
    private static string Positions() => string.Join(" ", CellsManager.instance.Gameboard.LevelSubjects
        .Select(s => $"{s._SubjectType}@{(int)s.currentCell!.Transform.LocalPosition.X},{(int)s.currentCell.Transform.LocalPosition.Z}"));
}

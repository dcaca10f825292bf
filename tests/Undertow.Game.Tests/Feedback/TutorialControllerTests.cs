/*
 * Drives a TutorialController in a small world built by hand: four arrows, a hand and the four
 * markers that bound its strokes. A test plays a tutorial, raises Cell.RaisePointComplete to stand
 * for a finished slide, and ticks the world at 60 frames a second. What the player would see is
 * then read back from the scene: which arrows are active, which way the hand moves, and how many
 * routines are running. xUnit makes a new instance of the class for each test, so a world serves
 * one test only, and Dispose ends it before the next test uses the static instance and event.
 */
using System.Numerics;
using Undertow.Game.Board;
using Undertow.Game.Input;
using Undertow.Platform;
using static Undertow.Game.Input.Tutorial;

namespace Undertow.Game.Tests.Feedback;

public sealed class TutorialControllerTests : IDisposable
{
    private const float Frame = 1 / 60f;
    private readonly World _world;
    private readonly TutorialController _controller;

    public TutorialControllerTests()
    {
        _world = new World();
        var obj = new SceneObject("TutorialController");
        var arrows = new List<Transform>();
        // The list index is the digit LitArrows prints. The tests rely on the order Up 0, Right 1,
        // Down 2, Left 3, clockwise from the top.
        for (var i = 0; i < 4; i++)
        {
            var arrow = Child(obj, "Arrow" + i, Vector3.Zero);
            arrow.SetActive(false);
            arrows.Add(arrow.Transform);
        }

        var hand = Child(obj, "Hand", Vector3.Zero);
        hand.SetActive(false);
        // The vertical markers differ only in Z and the horizontal ones only in X, which is what
        // lets Shown tell the two strokes apart from the hand's movement alone.
        _controller = obj.AddComponent(new TutorialController
        {
            vertical_1 = Child(obj, "V1", new Vector3(0, 0, -1)).Transform,
            vertical_2 = Child(obj, "V2", new Vector3(0, 0, 1)).Transform,
            horizontal_1 = Child(obj, "H1", new Vector3(-1, 0, 0)).Transform,
            horizontal_2 = Child(obj, "H2", new Vector3(1, 0, 0)).Transform,
            arrows = arrows,
            finger = hand,
            swipeSpeed = 1.5f,
            returnSpeed = 2.5f,
        });
        _world.Add(obj);
        // One frame passes before a test touches the controller, so whatever the world does on a
        // component's first frame is already over.
        _world.Tick(Frame);
    }

    public void Dispose()
    {
        _world.Dispose();
    }

    /// <summary>
    /// The child is parented first and placed afterwards, so the position given counts from the
    /// parent.
    /// </summary>
    private static SceneObject Child(SceneObject parent, string name, Vector3 local)
    {
        var child = new SceneObject(name);
        child.Transform.SetParent(parent.Transform, keepWorld: false);
        child.Transform.LocalPosition = local;
        return child;
    }

    /// <summary>
    /// The two lists go in unchecked, so a test can also build a tutorial whose counts do not
    /// match.
    /// </summary>
    private static Tutorial Make(SwipeDirection[] directions, ArrowSide[] sides) =>
        new() { swipeDirections = [.. directions], arrowSides = [.. sides] };

    private void TickFor(float seconds)
    {
        // The margin of 1e-4 absorbs the rounding that adds up in t. Without it a sum just under
        // the target would run one frame too many; with it 0.2 s is 12 frames and 0.15 s is 9.
        for (var t = 0f; t < seconds - 1e-4f; t += Frame)
        {
            _world.Tick(Frame);
        }
    }

    private string LitArrows()
    {
        var lit = "";
        // Digits are joined in index order: arrows 0 and 1 lit give "01", and no arrow lit gives
        // an empty string.
        for (var i = 0; i < 4; i++)
        {
            lit += _controller.arrows[i].SceneObject.ActiveSelf ? i.ToString() : "";
        }

        return lit;
    }

    /// <summary>The step shown: its counter, lit arrows, and the axis the hand moves along ("z" vertical, "x" horizontal).</summary>
    private (int, string, string) Shown()
    {
        // Finding the axis takes movement, so this call runs the world on by 0.2 s, and the
        // counter and arrows are those at the end of that time. Equal movement on both axes, such
        // as none, reads as "x".
        var start = _controller.finger.Transform.Position;
        TickFor(0.2f);
        var moved = _controller.finger.Transform.Position - start;
        var axis = Math.Abs(moved.Z) > Math.Abs(moved.X) ? "z" : "x";
        return (_controller.tutorialCounter, LitArrows(), axis);
    }

    /// <summary>
    /// The next step opens a short while after the event, not in the same frame. Nine frames
    /// outlast that gap, so callers find the new step already on show.
    /// </summary>
    private void CompleteSlide()
    {
        Cell.RaisePointComplete();
        TickFor(0.15f);
    }

    [Fact]
    public void Three_steps_advance_with_each_finished_slide_and_wrap_to_the_first()
    {
        Assert.Same(_controller, TutorialController.instance);
        var tutorial = Make(
            [SwipeDirection.Vertical, SwipeDirection.Horizontal, SwipeDirection.Horizontal],
            [ArrowSide.Up, ArrowSide.Right, ArrowSide.Left]);

        _controller.PlayTutorial(tutorial);
        Assert.Equal((0, "0", "z"), Shown());
        CompleteSlide();
        Assert.Equal((1, "1", "x"), Shown());
        CompleteSlide();
        // Step 2 points Left, which is arrow 3: the digit follows the side, not the step number.
        Assert.Equal((2, "3", "x"), Shown());
        CompleteSlide();
        Assert.Equal((0, "0", "z"), Shown());
    }

    [Fact]
    public void A_one_step_tutorial_shows_its_step_again_after_every_slide()
    {
        _controller.PlayTutorial(Make([SwipeDirection.Horizontal], [ArrowSide.Down]));
        // With a single step the counter wraps from 0 to 0, so only the step being shown anew
        // proves that the slide was handled. Down is arrow 2.
        for (var i = 0; i < 3; i++)
        {
            Assert.Equal((0, "2", "x"), Shown());
            CompleteSlide();
        }
    }

    [Fact]
    public void Between_steps_the_hand_is_hidden_and_every_arrow_is_out()
    {
        _controller.PlayTutorial(Make([SwipeDirection.Vertical, SwipeDirection.Vertical], [ArrowSide.Up, ArrowSide.Down]));
        TickFor(0.2f);
        Cell.RaisePointComplete();
        // One frame after the slide the old step is gone and the next has not begun. Six more
        // frames, 0.1 s, are enough for it to appear.
        _world.Tick(Frame);
        Assert.False(_controller.finger.ActiveSelf);
        Assert.Equal("", LitArrows());
        TickFor(0.1f);
        Assert.True(_controller.finger.ActiveSelf);
        Assert.Equal("2", LitArrows());
    }

    [Fact]
    public void The_hand_is_seen_only_on_its_way_from_the_start_of_the_path_to_its_end()
    {
        _controller.PlayTutorial(Make([SwipeDirection.Vertical], [ArrowSide.Up]));
        var hand = _controller.finger;
        int shownFrames = 0, hiddenFrames = 0, reappearances = 0;
        // 600 frames are 10 s, time enough for the stroke to repeat at least twice.
        for (var i = 0; i < 600; i++)
        {
            // Visibility and position are taken before the tick, so the movement of a frame is
            // judged by the state the hand entered it with. The 1e-5 in the check only allows for
            // float rounding.
            var wasShown = hand.ActiveSelf;
            var z = hand.Transform.Position.Z;
            _world.Tick(Frame);
            var dz = hand.Transform.Position.Z - z;
            // Shown it moves towards the end (+z), hidden back towards the start.
            Assert.True(wasShown ? dz >= -1e-5f : dz <= 1e-5f, $"frame {i}: shown {wasShown}, dz {dz}");
            _ = wasShown ? shownFrames++ : hiddenFrames++;
            reappearances += !wasShown && hand.ActiveSelf ? 1 : 0;
        }

        Assert.True(shownFrames > 0 && hiddenFrames > 0);
        Assert.True(reappearances >= 2, $"the stroke repeated {reappearances} times in 10 s");
    }

    [Fact]
    public void Two_slides_ending_in_one_frame_advance_twice_and_run_two_hands_on_the_same_step()
    {
        _controller.PlayTutorial(Make(
            [SwipeDirection.Vertical, SwipeDirection.Vertical, SwipeDirection.Horizontal],
            [ArrowSide.Up, ArrowSide.Down, ArrowSide.Right]));
        TickFor(0.2f);

        // No tick lies between the two events, so the counter goes 0, 1, 2 before either delayed
        // start has run. Both starts then find step 2, which lights arrow 1 and leaves two hand
        // routines.
        Cell.RaisePointComplete();
        Cell.RaisePointComplete();
        TickFor(0.15f);
        Assert.Equal(2, _controller.tutorialCounter);
        Assert.Equal("1", LitArrows());
        Assert.Equal(2, _world.Routines.Count);

        // One more slide wraps the counter from 2 to 0 and ends both routines before starting one,
        // so the count is back at 1.
        CompleteSlide();
        Assert.Equal(0, _controller.tutorialCounter);
        Assert.Equal(1, _world.Routines.Count);
    }

    [Fact]
    public void A_level_without_a_tutorial_ignores_slides_and_leaves_an_earlier_hand_running()
    {
        _controller.PlayTutorial(Make([SwipeDirection.Vertical, SwipeDirection.Horizontal], [ArrowSide.Up, ArrowSide.Right]));
        TickFor(0.2f);

        // After this call a finished slide changes nothing: the counter stays 0, and the single
        // routine left from the earlier tutorial goes on moving the hand.
        _controller.TutorialEmpty();
        CompleteSlide();
        Assert.Equal((0, "0", "z"), Shown());
        Assert.False(_controller.tutorialComplete);
        Assert.Equal(1, _world.Routines.Count);
    }

    [Fact]
    public void A_restart_during_a_step_begins_at_step_zero_with_the_old_hand_and_arrow_kept_until_the_next_slide()
    {
        _controller.PlayTutorial(Make([SwipeDirection.Vertical, SwipeDirection.Horizontal], [ArrowSide.Up, ArrowSide.Right]));
        CompleteSlide();
        Assert.Equal("1", LitArrows());

        // The restart acts within the call, as no tick follows it: the counter is 0 and arrow 0
        // lights beside arrow 1 of the interrupted step, with a second routine beside the first.
        // The next slide clears both and opens step 1.
        _controller.PlayTutorial(Make([SwipeDirection.Vertical, SwipeDirection.Horizontal], [ArrowSide.Up, ArrowSide.Right]));
        Assert.Equal(0, _controller.tutorialCounter);
        Assert.Equal("01", LitArrows());
        Assert.Equal(2, _world.Routines.Count);

        CompleteSlide();
        Assert.Equal("1", LitArrows());
        Assert.Equal(1, _world.Routines.Count);
    }

    /// <summary>
    /// The cases are an empty tutorial, two directions with one arrow side, and a side beyond the
    /// four arrows. The last argument is the part of the warning that names the reason, and exactly
    /// one warning may be logged.
    /// </summary>
    [Theory]
    [InlineData(new SwipeDirection[0], new ArrowSide[0], "no steps")]
    [InlineData(new[] { SwipeDirection.Vertical, SwipeDirection.Horizontal }, new[] { ArrowSide.Up }, "2 swipe directions but only 1 arrow sides")]
    [InlineData(new[] { SwipeDirection.Vertical }, new[] { (ArrowSide)7 }, "arrow side 7 of step 0")]
    public void A_tutorial_that_cannot_be_shown_is_skipped_with_a_warning(SwipeDirection[] directions, ArrowSide[] sides, string fault)
    {
        using var log = new LogCapture();
        _controller.PlayTutorial(Make(directions, sides));
        var warning = Assert.Single(log.Messages(LogLevel.Warning));
        Assert.Contains(fault, warning);
        Assert.Null(_controller.currentTutorial);
        Assert.False(_controller.finger.ActiveSelf);
        // The refused tutorial left currentTutorial null, so a slide must find nothing to advance
        // and start no routine.
        CompleteSlide();
        Assert.Equal(0, _world.Routines.Count);
    }

    [Fact]
    public void A_destroyed_controller_no_longer_hears_finished_slides()
    {
        _controller.PlayTutorial(Make([SwipeDirection.Vertical], [ArrowSide.Up]));
        _world.Destroy(_controller.SceneObject);
        // The static instance is checked only after a frame has run, which gives the destruction
        // time to take effect. The event raised next would start a routine if the controller were
        // still subscribed.
        _world.Tick(Frame);
        Assert.Null(TutorialController.instance);

        Cell.RaisePointComplete();
        Assert.False(_world.Routines.HasRunning(_controller));
    }
}

/*
 * Feeds presses, moves and releases of a pointer to the InputController and checks which direction
 * reaches GameController.currentInputDirection. Start sets up a doll in the middle of a 3 by 3
 * board, so it has room to slide each way, and overwrites the direction with a marker that shows
 * whether anything was read. The controller sees the pointer once per tick, so a normal drag is
 * press, tick, move, tick. Several tests leave out one of those ticks on purpose to see what
 * happens when two changes fall into one frame.
 */
using System.Numerics;
using Undertow.Game.Flow;
using Undertow.Game.Input;
using Undertow.Game.Moves;
using Undertow.Game.Tests.Support;

namespace Undertow.Game.Tests.Input;

public sealed class InputControllerTests
{
    /// <summary>
    /// 99 is none of the four directions. Finding it still in the field means that no swipe was
    /// read.
    /// </summary>
    private const InputController.MoveDirection None = (InputController.MoveDirection)99;
    private static readonly Vector2 Press = new(500f, 300f);

    private static Puzzle Start(float swipeDistance = 40f)
    {
        var puzzle = Puzzle.Start(". . .", ". C .", ". . .");
        InputController.instance.swipeDetectDistance = swipeDistance;
        // Written after the session has started, so that a direction already held there cannot be
        // taken for the result of a drag.
        GameController.instance.currentInputDirection = None;
        return puzzle;
    }

    private static InputController.MoveDirection Read => GameController.instance.currentInputDirection;

    /// <summary>
    /// The angle runs clockwise from straight up and is negative to the left. For example 90
    /// degrees and length 40 give Press + (40, 0), that is (540, 300).
    /// </summary>
    private static Vector2 Towards(float degreesRightOfUp, float length) => Press + length * new Vector2(
        MathF.Sin(degreesRightOfUp * MathF.PI / 180f),
        MathF.Cos(degreesRightOfUp * MathF.PI / 180f));

    /// <summary>
    /// The length limit is inclusive: 40 is read and 39 is not. The angles lie one degree either
    /// side of the diagonals: 44 degrees at length 50 is about (34.7, 36.0), so Up, while 46
    /// degrees swaps the two values and gives Right.
    /// </summary>
    [Theory]
    [InlineData(0f, 40f, InputController.MoveDirection.Up)]
    [InlineData(0f, 39f, None)]
    [InlineData(180f, 40f, InputController.MoveDirection.Down)]
    [InlineData(-90f, 40f, InputController.MoveDirection.Left)]
    [InlineData(90f, 40f, InputController.MoveDirection.Right)]
    [InlineData(44f, 50f, InputController.MoveDirection.Up)]
    [InlineData(46f, 50f, InputController.MoveDirection.Right)]
    [InlineData(-46f, 50f, InputController.MoveDirection.Left)]
    [InlineData(-134f, 50f, InputController.MoveDirection.Left)]
    [InlineData(-136f, 50f, InputController.MoveDirection.Down)]
    public void A_drag_is_read_by_its_dominant_axis_once_it_is_long_enough(float degreesRightOfUp, float length, InputController.MoveDirection expected)
    {
        using var puzzle = Start();
        puzzle.Pointer.Press(Press);
        puzzle.Tick();
        puzzle.Pointer.MoveTo(Towards(degreesRightOfUp, length));
        puzzle.Tick();

        Assert.Equal(expected, Read);
        // A swipe that is read also sets the doll sliding in the same frame, so the dolls are not
        // all ready; an unread drag leaves them ready.
        Assert.Equal(expected != None, !CellsManager.instance.IsAllSubjectsReadyToMove());
    }

    [Fact]
    public void A_drag_exactly_on_the_up_left_diagonal_is_read_as_Right()
    {
        using var puzzle = Start();
        puzzle.Pointer.Press(Press);
        puzzle.Tick();
        // Both axes are 50 long, so neither dominates. The length, about 70.7, is well past the
        // limit, so the tie is read, and as Right.
        puzzle.Pointer.MoveTo(Press + new Vector2(-50f, 50f));
        puzzle.Tick();

        Assert.Equal(InputController.MoveDirection.Right, Read);
    }

    [Fact]
    public void One_press_gives_one_swipe_however_far_it_goes_on()
    {
        using var puzzle = Start();
        puzzle.Pointer.Press(Press);
        puzzle.Tick();
        puzzle.Pointer.MoveTo(Press + new Vector2(0f, 50f));
        puzzle.Tick();
        Assert.Equal(InputController.MoveDirection.Up, Read);
        puzzle.Settle();

        // Measured from the press this offset is mainly to the right, so a second reading would
        // replace Up with Right. The doll is at rest again, which leaves the used press as the
        // only reason for nothing to happen.
        puzzle.Pointer.MoveTo(Press + new Vector2(200f, 50f));
        puzzle.Tick(3);
        Assert.Equal(InputController.MoveDirection.Up, Read);

        // The release needs a tick of its own before the next press; pressed and released within
        // one frame, the two would count as a press only.
        puzzle.Pointer.Release();
        puzzle.Tick();
        puzzle.Pointer.Press(Press);
        puzzle.Tick();
        puzzle.Pointer.MoveTo(Press + new Vector2(60f, 0f));
        puzzle.Tick();
        Assert.Equal(InputController.MoveDirection.Right, Read);
    }

    [Fact]
    public void A_press_and_a_release_in_one_frame_count_as_a_press_that_goes_on_being_followed()
    {
        using var puzzle = Start();
        puzzle.Pointer.Press(Press);
        // No tick separates press and release, so the controller sees both at once and the press
        // wins. It goes on following, and a later move of 45 with no button held is read as Left.
        puzzle.Pointer.Release();
        puzzle.Tick();
        Assert.True(InputController.instance.touched);

        puzzle.Pointer.MoveTo(Press + new Vector2(-45f, 0f));
        puzzle.Tick();
        Assert.Equal(InputController.MoveDirection.Left, Read);
    }

    [Fact]
    public void The_frame_of_the_release_does_not_look_at_the_distance()
    {
        using var puzzle = Start();
        puzzle.Pointer.Press(Press);
        puzzle.Tick();
        // The pointer has gone twice the needed distance, but it arrives there in the frame of the
        // release, which ends the press without measuring.
        puzzle.Pointer.MoveTo(Press + new Vector2(0f, -80f));
        puzzle.Pointer.Release();
        puzzle.Tick(3);

        Assert.Equal(None, Read);
        Assert.False(InputController.instance.touched);
    }

    [Fact]
    public void With_no_swipe_distance_the_press_itself_reads_Up()
    {
        // With a limit of 0 the zero offset of the press itself is long enough, and it comes out
        // as Up.
        using var puzzle = Start(swipeDistance: 0f);
        puzzle.Pointer.Press(Press);
        puzzle.Tick();

        Assert.Equal(InputController.MoveDirection.Up, Read);
    }

    [Fact]
    public void A_swipe_while_a_doll_slides_moves_nothing_but_is_still_read()
    {
        using var puzzle = Start();
        puzzle.Swipe('R');
        puzzle.Tick();
        var layout = puzzle.Layout();
        // The hint is opened by hand so that its closing proves the second swipe was handled,
        // although the sliding doll keeps it from moving anything.
        Interface.instance.OpenPanel(PanelType.StartPanel);

        puzzle.Swipe('L');

        Assert.Equal(InputController.MoveDirection.Left, Read);
        Assert.Equal(layout, puzzle.Layout());
        Assert.False(Interface.instance.startPanel!.ActiveSelf);
    }

    [Fact]
    public void A_press_followed_across_an_input_pause_can_still_read_a_swipe_without_a_new_press()
    {
        using var puzzle = Start();
        puzzle.Pointer.Press(Press);
        puzzle.Tick();
        // Switching input off takes effect with a delay, hence the 0.2 s. The release comes while
        // input is off and goes unnoticed, so touched stays true.
        InputController.instance.InputEnabler(false);
        puzzle.Run(0.2f);
        Assert.False(InputController.instance.inputIsActive);
        puzzle.Pointer.Release();
        puzzle.Tick();
        Assert.True(InputController.instance.touched);

        puzzle.TickUntil(() => InputController.instance.inputIsActive, "input comes back on");

        // Input has come back without a call from the test, and the distance is still measured
        // from the old press: 41 downwards is enough to be read.
        puzzle.Pointer.MoveTo(Press + new Vector2(0f, -41f));
        puzzle.Tick();
        Assert.Equal(InputController.MoveDirection.Down, Read);
    }

    [Fact]
    public void Swipe_from_the_keyboard_is_ignored_while_input_is_off()
    {
        using var puzzle = Puzzle.Levels([[". C ."]]);
        // The session is not brought to a playable state first. Input comes on at about frame 25
        // after a start, so at frame 20 it is still off.
        puzzle.Tick(20);
        GameController.instance.currentInputDirection = None;

        puzzle.Swipe('L');

        Assert.Equal(None, Read);
        Assert.Equal(Puzzle.Normal(". C ."), puzzle.Layout());
    }
}

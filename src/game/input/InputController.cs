using System.Numerics;
using Undertow.Game.Flow;
using Undertow.Game.Moves;
using Undertow.Platform;
using PointerInput = Undertow.Platform.Input;

namespace Undertow.Game.Input;

/// <summary>
/// Turns a drag of the pointer into a move direction and moves the board; owns the switch that
/// lets swipes through and the start sequence that runs whenever that switch is off.
/// </summary>
public sealed class InputController : Behaviour
{
    /// <summary>On the board Up is +Z, Down -Z, Left -X and Right +X; a swipe on the screen gives the same names.</summary>
    public enum MoveDirection
    {
        Up = 0,
        Down = 1,
        Left = 2,
        Right = 3,
    }

    private static readonly Vector3 ScreenUp = new(0f, 1f, 0f);

    private static readonly SingleInstance<InputController> s_instance = new();


    /// <summary>The single instance of the current world (see <see cref="SingleInstance{T}"/>).</summary>

    public static InputController instance { get => s_instance.Value!; set => s_instance.Value = value; }

    /// <summary>Pixels the pointer must travel from the press, while held, for a swipe; a travel equal to it counts.</summary>
    public float swipeDetectDistance;

    public MoveDirection currentMoveDirection;
    public Vector3 touchPosition;
    public bool touched;
    public bool inputIsActive;
    public bool startInined;

    protected override void Awake() => instance = this;

    protected override void OnDestroy() => s_instance.Release(this);

    /// <summary>
    /// The direction of a signed angle in degrees (negative on the left). The exact diagonals
    /// -135, -45, 45 and 135 fall to Right, on the left side too.
    /// </summary>
    internal static MoveDirection DirectionFromAngle(float a)
    {
        if (a > -45f && a < 45f)
        {
            return MoveDirection.Up;
        }

        if (a < -135f || a > 135f)
        {
            return MoveDirection.Down;
        }

        if (a > -135f && a < -45f)
        {
            return MoveDirection.Left;
        }

        return MoveDirection.Right;
    }

    /// <summary>Called by the level flow: input goes on or off 0.1 s later.</summary>
    public void InputEnabler(bool enable) => StartRoutine(EnablerDelay(enable));

    private static readonly WorldEvent<Action<MoveDirection>> s_swipeCarriedOut = new();

    private static readonly WorldEvent<Action<MoveDirection>> s_swipeMovedNothing = new();

    /// <summary>Raised for every swipe that moves the board (not for one dropped while dolls move), before the dolls are booked.</summary>
    internal static event Action<MoveDirection>? SwipeCarriedOut { add => s_swipeCarriedOut.Add(value); remove => s_swipeCarriedOut.Remove(value); }

    /// <summary>Raised for a swipe read on a board at rest that moves no doll: it was heard, and it is not a move.</summary>
    internal static event Action<MoveDirection>? SwipeMovedNothing { add => s_swipeMovedNothing.Add(value); remove => s_swipeMovedNothing.Remove(value); }

    /// <summary>A swipe from the keyboard: handled as a drag read in that direction, while input is on.</summary>
    public void Swipe(MoveDirection direction)
    {
        if (!inputIsActive)
        {
            return;
        }

        Read(direction);
    }

    protected override void Update()
    {
        if (!inputIsActive)
        {
            if (!startInined)
            {
                StartRoutine(InputEnableDelay());
            }

            return;
        }

        if (PointerInput.GetPointerDown())
        {
            FingerDown();
        }
        else if (PointerInput.GetPointerUp())
        {
            FingerUp();
            return;
        }
        else if (!touched)
        {
            return;
        }

        CheckSwipeDirection();
    }

    private void FingerDown()
    {
        touchPosition = PointerInput.PointerPosition;
        touched = true;
    }

    private void FingerUp() => touched = false;

    private void CheckSwipeDirection()
    {
        var mousePos = PointerInput.PointerPosition;
        if (Vector3.Distance(touchPosition, mousePos) >= swipeDetectDistance)
        {
            DetectSwipeDirection(mousePos);
        }
    }

    private void DetectSwipeDirection(Vector3 mousePos)
    {
        // One press yields one swipe, even while the pointer is still held.
        touched = false;
        var a = Geometry.Angle(ScreenUp, mousePos - touchPosition);
        if (mousePos.X < touchPosition.X)
        {
            a = -a;
        }

        Read(DirectionFromAngle(a));
    }

    private void Read(MoveDirection direction)
    {
        currentMoveDirection = direction;
        GameController.instance.currentInputDirection = direction;
        MoveDolls();
        Interface.instance.CloseSwipeToMove();
    }

    private void MoveDolls()
    {
        var cells = CellsManager.instance;
        // A swipe while the board is not at rest is dropped, not queued: one taken while the
        // character waits on the exit or before a catch has settled would change a finished outcome.
        if (!cells.IsBoardAtRest())
        {
            return;
        }

        // Told before the board changes, so a listener can still read it as it was (undo). A swipe
        // that would book no doll is told apart: it leaves the board exactly as it was.
        if (cells.WouldMove(currentMoveDirection))
        {
            s_swipeCarriedOut.Handlers?.Invoke(currentMoveDirection);
        }
        else
        {
            s_swipeMovedNothing.Handlers?.Invoke(currentMoveDirection);
        }

        switch (currentMoveDirection)
        {
            case MoveDirection.Up:
                cells.MoveUpDolls();
                break;
            case MoveDirection.Down:
                cells.MoveDownDolls();
                break;
            case MoveDirection.Left:
                cells.MoveLeftDolls();
                break;
            case MoveDirection.Right:
                cells.MoveRightDolls();
                break;
        }
    }

    private IEnumerator<Wait> EnablerDelay(bool enable)
    {
        yield return Wait.Seconds(0.1f);
        inputIsActive = enable;
    }

    private IEnumerator<Wait> InputEnableDelay()
    {
        startInined = true;
        yield return Wait.Seconds(0.3f);
        GameController.instance.StartBtnClick();
        // Cleared before input comes on, so a frame in between starts a second sequence: every
        // start happens twice, 0.3 s apart.
        startInined = false;
        yield return Wait.Seconds(1f);
        Interface.instance.CloseAllPanels();
        Interface.instance.gamePanel?.SetActive(true);
    }
}

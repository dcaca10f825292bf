using System.Numerics;
using Undertow.Game.Board;
using Undertow.Game.Flow;
using Undertow.Game.Moves;
using Undertow.Platform;

namespace Undertow.Game.Input;

/// <summary>
/// Plays a level's tutorial: lights the arrow of the step shown and strokes the hand along the
/// step's path, visibly there and hidden on the way back, until a doll finishes a slide.
/// </summary>
public sealed class TutorialController : Behaviour
{
    private static readonly SingleInstance<TutorialController> s_instance = new();

    /// <summary>The single instance of the current world (see <see cref="SingleInstance{T}"/>).</summary>
    public static TutorialController instance { get => s_instance.Value!; set => s_instance.Value = value; }

    public Transform vertical_1 = null!;
    public Transform vertical_2 = null!;
    public Transform horizontal_1 = null!;
    public Transform horizontal_2 = null!;

    /// <summary>The four arrows, indexed by arrow side: up, right, down, left.</summary>
    public List<Transform> arrows = new();

    public SceneObject finger = null!;

    /// <summary>The hand's starting speed factor on the visible stroke.</summary>
    public float swipeSpeed = 1f;

    /// <summary>Multiplier of <see cref="swipeSpeed"/> for the hidden return.</summary>
    public float returnSpeed = 1f;

    public Tutorial? currentTutorial;
    public int tutorialCounter;

    /// <summary>True tells the running hand routine to stop at its next frame.</summary>
    public bool tutorialComplete;

    // While a hint shows: the level's own tutorial and its step, given back when the hint ends.
    private bool _hinting;
    private Tutorial? _ownTutorial;
    private int _ownCounter;

    /// <summary>True while a hint is shown (see <see cref="PlayHint"/>).</summary>
    public bool IsHinting => _hinting;

    /// <summary>Begins <paramref name="tutorial"/> at its first step; called when a level with a tutorial is built.</summary>
    public void PlayTutorial(Tutorial tutorial)
    {
        _hinting = false;
        _ownTutorial = null;
        // A step needs an axis and an arrow; a tutorial that cannot give them would break the level's start.
        if (Fault(tutorial) is { } fault)
        {
            Log.Warning($"The level's tutorial is not played: {fault}.", this);
            currentTutorial = null;
            return;
        }

        currentTutorial = tutorial;
        tutorialCounter = 0;
        PlayTutorialAnim(tutorial.swipeDirections[0]);
    }

    /// <summary>Called when a level without a tutorial is built: completions are ignored from now on.</summary>
    public void TutorialEmpty()
    {
        _hinting = false;
        _ownTutorial = null;
        currentTutorial = null;
    }

    /// <summary>Shows the step at <see cref="tutorialCounter"/> with the hand path of <paramref name="swipeDirection"/>.</summary>
    public void PlayTutorialAnim(Tutorial.SwipeDirection swipeDirection)
    {
        tutorialComplete = false;
        finger.SetActive(true);
        ActivateArrow(currentTutorial!.arrowSides[tutorialCounter]);
        StartRoutine(swipeDirection == Tutorial.SwipeDirection.Horizontal
            ? TutorialAnim(horizontal_1, horizontal_2)
            : TutorialAnim(vertical_1, vertical_2));
    }

    /// <summary>
    /// Shows a hint in place of the level's tutorial: the hand strokes across the middle of the
    /// board in play the way of <paramref name="direction"/>, and the arrow on that side is lit,
    /// until <see cref="EndHint"/>.
    /// </summary>
    public void PlayHint(InputController.MoveDirection direction)
    {
        if (!_hinting)
        {
            _ownTutorial = currentTutorial;
            _ownCounter = tutorialCounter;
        }

        // Whatever the hand was doing for the level's tutorial stops here.
        StopAllRoutines();
        DisableArrows();
        currentTutorial = null;
        _hinting = true;
        if (CellsManager.instance?.Gameboard is { } board)
        {
            Transform.Position = LevelManager.BoardCentre(board, Transform.Position.Y);
        }

        tutorialComplete = false;
        ActivateArrow(direction switch
        {
            InputController.MoveDirection.Up => Tutorial.ArrowSide.Up,
            InputController.MoveDirection.Down => Tutorial.ArrowSide.Down,
            InputController.MoveDirection.Left => Tutorial.ArrowSide.Left,
            _ => Tutorial.ArrowSide.Right,
        });
        StartRoutine(direction switch
        {
            InputController.MoveDirection.Up => TutorialAnim(vertical_1, vertical_2),
            InputController.MoveDirection.Down => TutorialAnim(vertical_2, vertical_1),
            InputController.MoveDirection.Left => TutorialAnim(horizontal_2, horizontal_1),
            _ => TutorialAnim(horizontal_1, horizontal_2),
        });
    }

    /// <summary>Takes a hint away: the hand and arrow go at the next frame and the level's own tutorial, if any, goes on where it was.</summary>
    public void EndHint()
    {
        if (!_hinting)
        {
            return;
        }

        _hinting = false;
        tutorialComplete = true;
        currentTutorial = _ownTutorial;
        tutorialCounter = _ownCounter;
        _ownTutorial = null;
    }

    /// <summary>
    /// The level is decided (the winning swipe is made, or the level is ending): the hand and arrows
    /// go at once and no later slide brings them back. The next board's tutorial starts afresh.
    /// </summary>
    public void Halt()
    {
        StopAllRoutines();
        finger.SetActive(false);
        DisableArrows();
        currentTutorial = null;
        tutorialComplete = true;
        _hinting = false;
        _ownTutorial = null;
    }

    /// <summary>Handler of every finished slide: ends the step shown and shows the next 0.1 s later, wrapping after the last.</summary>
    public void NextTutorial()
    {
        if (currentTutorial is null)
        {
            return;
        }

        tutorialComplete = true;
        tutorialCounter++;
        if (tutorialCounter >= currentTutorial.swipeDirections.Count)
        {
            tutorialCounter = 0;
        }

        StartRoutine(PlayNext());
    }

    /// <summary>Shows the current step 0.1 s after a completion.</summary>
    public IEnumerator<Wait> PlayNext()
    {
        yield return Wait.Seconds(0.1f);
        // In that tenth of a second another board may have come (a level chosen, a restart, a
        // loss) with no tutorial, or a hint may have taken the hand: the step is no longer due.
        if (currentTutorial is not { } tutorial || tutorialCounter >= tutorial.swipeDirections.Count)
        {
            yield break;
        }

        PlayTutorialAnim(tutorial.swipeDirections[tutorialCounter]);
    }

    protected override void Awake()
    {
        instance = this;
        Cell.PointComplete += NextTutorial;
    }

    protected override void OnDestroy()
    {
        Cell.PointComplete -= NextTutorial;
        s_instance.Release(this);
    }

    internal static string? Fault(Tutorial tutorial)
    {
        var count = tutorial.swipeDirections.Count;
        if (count == 0)
        {
            return "it has no steps";
        }

        if (tutorial.arrowSides.Count < count)
        {
            return $"it has {count} swipe directions but only {tutorial.arrowSides.Count} arrow sides";
        }

        for (var i = 0; i < count; i++)
        {
            if ((uint)tutorial.arrowSides[i] > (uint)Tutorial.ArrowSide.Left)
            {
                return $"arrow side {(int)tutorial.arrowSides[i]} of step {i} is none of up, right, down, left";
            }
        }

        return null;
    }

    private IEnumerator<Wait> TutorialAnim(Transform first, Transform second)
    {
        var hand = finger.Transform;
        hand.Position = first.Position;
        finger.SetActive(true);
        var target = second.Position;
        var factor = swipeSpeed;
        while (true)
        {
            if (tutorialComplete)
            {
                finger.SetActive(false);
                DisableArrows();
                yield break;
            }

            // The hand eases towards the target and gains speed as the stroke goes on.
            factor += 5f * Time.DeltaTime;
            var f = Math.Clamp(Time.DeltaTime * factor, 0f, 1f);
            hand.Position = Vector3.Lerp(hand.Position, target, f);
            if (Vector3.Distance(hand.Position, target) < 0.02f)
            {
                if ((target - second.Position).LengthSquared() < 1e-10f)
                {
                    target = first.Position;
                    factor = swipeSpeed * returnSpeed;
                    finger.SetActive(false);
                }
                else
                {
                    target = second.Position;
                    factor = swipeSpeed;
                    finger.SetActive(true);
                }
            }

            yield return Wait.NextFrame;
        }
    }

    private void ActivateArrow(Tutorial.ArrowSide arrowSide) => arrows[(int)arrowSide].SceneObject.SetActive(true);

    private void DisableArrows()
    {
        for (var i = 0; i < arrows.Count; i++)
        {
            arrows[i].SceneObject.SetActive(false);
        }
    }
}

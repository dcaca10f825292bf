using System.Numerics;
using Undertow.Game.Board;
using Undertow.Game.Input;
using Undertow.Platform;

namespace Undertow.Game.Moves;

/// <summary>The behaviour every doll carries: what it is, the cell it stands in, and its rest, caught and attack flags.</summary>
public partial class Subject : Behaviour
{
    public enum SubjectType
    {
        Character = 0,
        Shark = 1,
    }

    public enum AnimationType
    {
        Idle = 0,
        Swim = 1,
        Ladder = 2,
        Fear = 3,
    }

    private static readonly Vector3 Backward = new(0f, 0f, -1f);

    public SubjectType subjectType;
    public Animator? animator;
    public Animator? newAnimator;
    public SceneObject? hipsGO;
    public Cell? currentCell;
    public bool isReadyToMove = true;
    public bool grabbedShark;
    public bool sharkAttack;

    private static readonly WorldEvent<Action> s_singlePart = new();

    /// <summary>Raised by <see cref="SetSingleType"/>; the move resolution listens.</summary>
    public static event Action? SinglePart { add => s_singlePart.Add(value); remove => s_singlePart.Remove(value); }

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1707", Justification = "The design's name.")]
    public SubjectType _SubjectType => subjectType;

    protected override void Awake()
    {
        isReadyToMove = true;
        StartRoutine(SetCellFieldsDelay());
    }

    protected override void Start()
    {
        // The level flow made this doll's board the active one in the step that built it.
        CellsManager.instance.Gameboard.AddNewDoll(this);
    }

    /// <summary>Sets the body's bool parameter for an animation; Idle clears only "Swim", nothing clears "Ladder" or "Fear".</summary>
    public void GoAnimation(AnimationType animationType)
    {
        switch (animationType)
        {
            case AnimationType.Idle:
                newAnimator?.SetBool("Swim", false);
                break;
            case AnimationType.Swim:
                newAnimator?.SetBool("Swim", true);
                break;
            case AnimationType.Ladder:
                newAnimator?.SetBool("Ladder", true);
                break;
            case AnimationType.Fear:
                newAnimator?.SetBool("Fear", true);
                break;
        }

        OnGoAnimation(animationType);
    }

    /// <summary>Called at the end of every GoAnimation with the animation asked for; pose helpers hook in here.</summary>
    partial void OnGoAnimation(AnimationType animationType);

    /// <summary>Raises <see cref="SinglePart"/>; one of the doll's operations, though no game code calls it.</summary>
    public void SetSingleType() => s_singlePart.Handlers?.Invoke();

    /// <summary>Moves the doll under another parent, keeping where it is, and stands it upright with its yaw.</summary>
    public void SetParent(Transform parentTransform)
    {
        Transform.SetParent(parentTransform, keepWorld: true);
        var yaw = Transform.LocalEulerAngles.Y;
        Transform.LocalEulerAngles = new Vector3(0f, yaw, 0f);
    }

    /// <summary>Lets go of the cell beneath the doll and stops its routines; one of the doll's operations, though no game code calls it.</summary>
    public void StopCellCoroutine()
    {
        if (ProbeCell() is { } cell)
        {
            cell.doll = null;
            cell.StopAllRoutines();
            Log.Debug("StopCellCoroutine", cell);
        }
    }

    /// <summary>The board direction of a point as seen from the doll; a point exactly on a diagonal gives Right.</summary>
    public InputController.MoveDirection GetTargetMoveDirection(Vector3 targetPos)
    {
        var here = Transform.Position;
        var d = targetPos - here;
        var a = Geometry.Angle(Backward, d) - 180f;
        if (targetPos.X > here.X)
        {
            a = -a;
        }

        var direction = InputController.DirectionFromAngle(a);
        Log.Debug("Angle " + a + " || direction " + direction + " subjName_" + Name, this);
        return direction;
    }

    /// <summary>Started when the doll is created: it finds its cell once the board has settled.</summary>
    public IEnumerator<Wait> SetCellFieldsDelay()
    {
        yield return Wait.Seconds(0.3f);
        SetCellFields();
    }

    /// <summary>Places the doll in the cell beneath it.</summary>
    public void SetCellFields()
    {
        if (ProbeCell() is { } cell)
        {
            cell.SetDollFromStart(SceneObject);
            currentCell = cell;
        }
    }

    // The doll's own collider is on the ignore-ray-cast layer, so the first thing below is its cell.
    private Cell? ProbeCell()
    {
        if (!Physics.Raycast(Transform.Position + Vector3.UnitY, -Vector3.UnitY, out var hit))
        {
            return null;
        }

        return hit.Collider.GetComponent<Cell>();
    }
}

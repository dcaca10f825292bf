using System.Numerics;
using Undertow.Game.Feedback;
using Undertow.Game.Flow;
using Undertow.Game.Input;
using Undertow.Game.Moves;
using Undertow.Platform;

namespace Undertow.Game.Board;

/// <summary>One square of a board: takes a doll, slides it in, and checks for the exit or a fish net.</summary>
public partial class Cell : Behaviour
{
    private static readonly WorldEvent<Action> s_levelComplete = new();

    /// <summary>Raised 0.8 s after the character walked out through an exit cell.</summary>
    public static event Action? LevelComplete { add => s_levelComplete.Add(value); remove => s_levelComplete.Remove(value); }

    private static readonly WorldEvent<Action> s_pointComplete = new();

    /// <summary>Raised at the end of every slide of every doll.</summary>
    public static event Action? PointComplete { add => s_pointComplete.Add(value); remove => s_pointComplete.Remove(value); }

    /// <summary>The doll standing in, or sliding into, this cell; the cell never owns it.</summary>
    public SceneObject? doll;

    /// <summary>Set when a merge begins here; a character on an attacked exit does not climb out.</summary>
    public bool attackedCell;

    /// <summary>Set once the cell has left the grid (its exit was used or it caught a shark).</summary>
    public bool inactive;

    // The routines that still act on the board (the slide, the arrival check, the walk-out); the
    // haptic routine a slide starts only waits, and never keeps the board from being at rest.
    private Routine? _slide;
    private Routine? _arrival;
    private Routine? _walkOut;

    /// <summary>True while this cell is sliding a doll in, checking its arrival, or letting the character climb out.</summary>
    public bool IsWorking => _slide is { IsRunning: true } || _arrival is { IsRunning: true } || _walkOut is { IsRunning: true };

    internal static void RaiseLevelComplete() => s_levelComplete.Handlers?.Invoke();

    internal static void RaisePointComplete() => s_pointComplete.Handlers?.Invoke();

    /// <summary>Called by a move: takes the doll in and starts its slide and its arrival check.</summary>
    public void SetDoll(SceneObject subject, int vibrateCount, bool isNotFirstSubj)
    {
        if (inactive)
        {
            return;
        }

        Log.Debug("SetDoll + vibrateCount= " + vibrateCount, this);
        doll = subject;
        subject.Transform.SetParent(Transform, keepWorld: true);
        subject.GetComponent<Subject>()!.currentCell = this;
        _arrival = StartRoutine(SetDollDelay(subject));
        _slide = StartRoutine(MoveToNewPosition(subject, isNotFirstSubj, vibrateCount));
    }

    /// <summary>Called by a doll that finds this cell beneath it at the start of a level.</summary>
    public void SetDollFromStart(SceneObject startDoll)
    {
        doll = startDoll;
        startDoll.Transform.SetParent(Transform, keepWorld: true);
    }

    /// <summary>The doll in this cell, or null: how move resolution reads it.</summary>
    public SceneObject? GetSubjectGO() => doll;

    /// <summary>Called on a doll's old cell before it is handed to the next: a pending slide or exit wait ends here.</summary>
    public void ResetDoll()
    {
        doll = null;
        StopAllRoutines();
    }

    /// <summary>World yaw of a doll sliding in a direction; the doll's model faces its own +X.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1707", Justification = "The design's name.")]
    public static float GetY_MoveEuler(InputController.MoveDirection direction) => direction switch
    {
        InputController.MoveDirection.Up => -90f,
        InputController.MoveDirection.Down => 90f,
        InputController.MoveDirection.Left => -180f,
        InputController.MoveDirection.Right => 0f,
        _ => 0f,
    };

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GetComponent<Subject>() is { } subject)
        {
            subject.currentCell = this;
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        // Cleared whichever cell it named: the volumes never overlap, so the doll enters its next
        // cell only after it has left this one.
        if (other.GetComponent<Subject>() is { } subject)
        {
            subject.currentCell = null;
        }
    }

    private IEnumerator<Wait> MoveToNewPosition(SceneObject subjectGO, bool isNotFirstSubj, int vibrateCount)
    {
        var subject = subjectGO.GetComponent<Subject>()!;
        subject.GoAnimation(Subject.AnimationType.Swim);
        subject.isReadyToMove = false;

        var dollTransform = subjectGO.Transform;
        var start = dollTransform.LocalPosition;
        // The cell's centre at the doll's own height: the slide stays in the board's plane.
        var newPos = new Vector3(0f, start.Y, 0f);

        InputController.MoveDirection direction;
        var turn = true;
        if (subject._SubjectType == Subject.SubjectType.Shark)
        {
            direction = subject.GetTargetMoveDirection(Transform.Position);
            // A shark that has attacked keeps looking at its prey.
            turn = !subject.sharkAttack;
        }
        else
        {
            direction = GameController.instance.currentInputDirection;
        }

        if (turn)
        {
            dollTransform.EulerAngles = new Vector3(0f, GetY_MoveEuler(direction), 0f);
        }

        var frames = GameController.instance.BaseSubjectsSpeed;
        var counter = 0;
        if (isNotFirstSubj)
        {
            // A doll behind the first one starts counting at half and takes a longer count, so it
            // trails the leader and stops a little short of the centre.
            counter = frames / 2;
            frames += (int)(frames / 3.33);
        }

        var distance = Vector3.Distance(start, newPos);
        var stepsCount = frames + (int)(distance * frames);
        var step = (newPos - start) / stepsCount;

        SoundPlayer.instance.PlayWithRepeatUntil(SoundPlayer.SoundType.Vzhuh, subject);
        StartRoutine(Vibrations.instance.VibrationCoroutineByCounter(vibrateCount));

        // The loop runs up to and including stepsCount: one move more than the count, so the
        // leader ends a step past the centre.
        while (counter <= stepsCount && !subjectGO.IsDestroyed)
        {
            if (Vector3.Distance(dollTransform.LocalPosition, newPos) < 0.1f)
            {
                subject.isReadyToMove = true;
            }

            dollTransform.LocalPosition += step;
            counter++;
            yield return Wait.NextFrame;
        }

        subject.isReadyToMove = true;
        if (subjectGO.IsDestroyed)
        {
            yield break;
        }

        subject.GoAnimation(Subject.AnimationType.Idle);
        RaisePointComplete();
    }

    private IEnumerator<Wait> SetDollDelay(SceneObject subjectGO)
    {
        var subject = subjectGO.GetComponent<Subject>()!;
        yield return Wait.Seconds(0f);

        if (SceneObject.HasComponent<Fishnet>() && subject._SubjectType == Subject.SubjectType.Shark)
        {
            subject.grabbedShark = true;
            while (!subject.isReadyToMove)
            {
                yield return Wait.NextFrame;
            }

            SharkInFishnet(subject);
        }
        else if (SceneObject.HasComponent<ExitPoint>() && subject._SubjectType == Subject.SubjectType.Character)
        {
            yield return Wait.Seconds(0.65f);
            if (!attackedCell)
            {
                CharacterMoveOut(subjectGO);
            }
        }
    }

    private void SharkInFishnet(Subject subject)
    {
        // The shark stays here as the cell's doll; out of the grid, no later move reaches it.
        CellsManager.instance.Gameboard.DeleteCell(this);
        subject.grabbedShark = true;
        inactive = true;
    }

    private void CharacterMoveOut(SceneObject characterGO)
    {
        SoundPlayer.instance.Play(SoundPlayer.SoundType.Steps);
        Vibrations.instance.Vibrate(Vibrations.VibrateType.Middle);
        CellsManager.instance.Gameboard.DeleteCell(this);
        characterGO.GetComponent<Subject>()!.GoAnimation(Subject.AnimationType.Ladder);
        inactive = true;
        _walkOut = StartRoutine(LevelCompleteCoroutine());
    }

    private IEnumerator<Wait> LevelCompleteCoroutine()
    {
        yield return Wait.Seconds(0.8f);
        RaiseLevelComplete();
    }
}

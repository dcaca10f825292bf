using System.Numerics;
using Undertow.Game.Feedback;
using Undertow.Platform;

namespace Undertow.Game.Moves;

/// <summary>
/// Plays out a shark eating the character: the fear, the bite, the character taken out of play,
/// and at the end the lost level. A shark caught in a net on the way calls the whole thing off.
/// </summary>
public sealed class MergeController : Behaviour
{
    private static readonly SingleInstance<MergeController> s_instance = new();

    /// <summary>The single instance of the current world (see <see cref="SingleInstance{T}"/>).</summary>
    public static MergeController instance { get => s_instance.Value!; set => s_instance.Value = value; }

    private static readonly WorldEvent<Action> s_mergeComplete = new();

    /// <summary>Raised at the end of every merge that is not abandoned, just before <see cref="LoseLevel"/>.</summary>
    public static event Action? MergeComplete { add => s_mergeComplete.Add(value); remove => s_mergeComplete.Remove(value); }

    private static readonly WorldEvent<Action> s_loseLevel = new();

    /// <summary>Raised at the end of every merge that is not abandoned; the level is lost.</summary>
    public static event Action? LoseLevel { add => s_loseLevel.Add(value); remove => s_loseLevel.Remove(value); }

    /// <summary>Merges that got past the caught-shark check; nothing calls one off after that, so each ends in a lost level. Read by the solver.</summary>
    internal int mergesBegun;

    protected override void Awake() => instance = this;

    protected override void OnDestroy() => s_instance.Release(this);

    /// <summary>Called by a move that books the character and a shark into one cell; <paramref name="first"/> is the doll that stood there.</summary>
    public void Merge(SceneObject first, SceneObject second, bool isSharkAhead)
    {
        StartRoutine(MergeCoroutine_2(first, second, isSharkAhead));
    }

    private IEnumerator<Wait> MergeCoroutine_2(SceneObject first, SceneObject second, bool isSharkAhead)
    {
        var firstSubject = first.GetComponent<Subject>()!;
        var secondSubject = second.GetComponent<Subject>()!;
        Subject character;
        Subject shark;
        if ((int)secondSubject._SubjectType < (int)firstSubject._SubjectType)
        {
            character = secondSubject;
            shark = firstSubject;
        }
        else
        {
            character = firstSubject;
            shark = secondSubject;
        }

        // The doll that stood in the cell may still be sliding from the same swipe.
        var standing = isSharkAhead ? shark : character;
        while (!standing.isReadyToMove)
        {
            yield return Wait.NextFrame;
        }

        if (shark.grabbedShark)
        {
            Log.Debug("shark.grabbedShark" + shark.grabbedShark);
            yield break;
        }

        mergesBegun++;
        StartRoutine(MergeCoroutine(character, shark, isSharkAhead));
    }

    private IEnumerator<Wait> MergeCoroutine(Subject character, Subject shark, bool isSharkAhead)
    {
        Vibrations.instance.Vibrate(Vibrations.VibrateType.Hard);
        yield return Wait.Seconds(0.2f);

        shark.sharkAttack = true;
        character.GoAnimation(Subject.AnimationType.Fear);
        StartRoutine(ActionsDelay(character, shark));
        if (isSharkAhead)
        {
            FastReturnShark(character.Transform, shark.Transform);
        }

        // A character still sliding when its time is up is gone before it comes to rest; the merge
        // goes on without it rather than wait for it or touch what is left of it.
        while (!character.isReadyToMove && !character.SceneObject.IsDestroyed)
        {
            yield return Wait.NextFrame;
        }

        if (!character.SceneObject.IsDestroyed)
        {
            FastReturnCharacter(character.Transform, shark.Transform);
        }

        shark.isReadyToMove = false;
        CellsManager.instance.Gameboard.DeleteDoll(character);
    }

    private IEnumerator<Wait> ActionsDelay(Subject character, Subject shark)
    {
        World!.Destroy(character.SceneObject, 1.0f);
        yield return Wait.Seconds(0.1f);

        shark.GoAnimation(Subject.AnimationType.Fear);
        SoundPlayer.instance.Play(SoundPlayer.SoundType.Attack);
        yield return Wait.Seconds(1.1f);

        s_mergeComplete.Handlers?.Invoke();
        s_loseLevel.Handlers?.Invoke();
    }

    private static void FastReturnShark(Transform charTransform, Transform sharkTransform)
    {
        sharkTransform.LookAt(charTransform.Position, Vector3.UnitY);
        // The model faces its own +X, a quarter turn from the look direction.
        var yaw = sharkTransform.EulerAngles.Y - 90f;
        sharkTransform.EulerAngles = new Vector3(0f, yaw, 0f);
    }

    private static void FastReturnCharacter(Transform charTransform, Transform sharkTransform)
    {
        charTransform.LookAt(sharkTransform.Position, Vector3.UnitY);
        var e = charTransform.EulerAngles;
        charTransform.EulerAngles = new Vector3(e.X, e.Y - 90f, e.Z - 30f);
        charTransform.Position -= 0.1f * Vector3.UnitY;
    }
}

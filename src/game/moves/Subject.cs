using Undertow.Game.Board;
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

    public SubjectType subjectType;
    public Animator? animator;
    public Animator? newAnimator;
    public SceneObject? hipsGO;
    public Cell? currentCell;
    public bool isReadyToMove = true;
    public bool grabbedShark;
    public bool sharkAttack;

    public SubjectType _SubjectType => subjectType;

    /// <summary>Called at the end of every GoAnimation with the animation asked for; pose helpers hook in here.</summary>
    partial void OnGoAnimation(AnimationType animationType);
}

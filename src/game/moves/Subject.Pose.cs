using System.Numerics;
using Undertow.Game.Feedback;
using Undertow.Platform;

namespace Undertow.Game.Moves;

/// <summary>The doll's helpers for its animation clips: the hips pin, the second controller's switch-off, and the ladder lift.</summary>
public partial class Subject
{
    /// <summary>A routine for its starter to own: holds the hips at world height 0 for three seconds, from its first step on.</summary>
    public IEnumerator<Wait> FixAnimatorMoving()
    {
        var counter = 3.0f;
        while (counter > 0f)
        {
            counter -= Time.DeltaTime;
            var hips = hipsGO!.Transform;
            var p = hips.Position;
            hips.Position = new Vector3(p.X, 0f, p.Z);
            yield return Wait.NextFrame;
        }
    }

    /// <summary>Straightens the second controller's object, keeping its yaw, and switches the controller off.</summary>
    public void AnimatorDisabler()
    {
        var t = animator!.Transform;
        t.LocalEulerAngles = new Vector3(0f, t.LocalEulerAngles.Y, 0f);
        Log.Debug("AnimatorDisabler");
        animator.Enabled = false;
    }

    partial void OnGoAnimation(AnimationType animationType)
    {
        // The climb out at the exit raises the held height of the doll's pose, so its feet clear the ladder.
        if (animationType != AnimationType.Ladder)
        {
            return;
        }

        var fixer = SceneObject.GetComponentInChildren<AnimationFixer>();
        if (fixer is not null)
        {
            StartRoutine(fixer.GoToLadder());
        }
    }
}

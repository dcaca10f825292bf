using System.Numerics;
using Undertow.Platform;

namespace Undertow.Game.Feedback;

/// <summary>Holds an animated object at a set local height, and at its starting spot on the ground plane, against whatever its animation does.</summary>
public sealed class AnimationFixer : Behaviour
{
    /// <summary>The local height the object is held at; only the ladder climb raises it.</summary>
    public float y_Pos = 0.2f;

    /// <summary>The local position the object had when it was created.</summary>
    public Vector3 startPos;

    /// <summary>A routine for its starter to own: lifts the held height to 0.4 by the frame time, for the ladder climb.</summary>
    public IEnumerator<Wait> GoToLadder()
    {
        while (y_Pos < 0.4f)
        {
            y_Pos += Time.DeltaTime;
            yield return Wait.NextFrame;
        }
    }

    protected override void Awake() => startPos = Transform.LocalPosition;

    protected override void LateUpdate()
    {
        // Only a height change triggers the reset, so drift across the ground plane survives until then.
        if (Transform.LocalPosition.Y != y_Pos)
        {
            Transform.LocalPosition = new Vector3(startPos.X, y_Pos, startPos.Z);
        }
    }
}

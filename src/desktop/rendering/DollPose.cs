using System.Numerics;
using Undertow.Platform;

namespace Undertow.Desktop.Rendering;

/// <summary>How a doll is held this frame, worked out from its animation state; angles in degrees, lengths in world units.</summary>
internal struct DollPose
{
    /// <summary>Lift of the whole body (bobbing on the water, climbing out).</summary>
    public float Lift;

    /// <summary>Sideways and forward shake of the whole body (fear).</summary>
    public float ShakeX;
    public float ShakeZ;

    /// <summary>Forward lean of the body (into a stroke).</summary>
    public float Lean;

    /// <summary>Turn of the body about the vertical (a shark's body follows its tail).</summary>
    public float Sway;

    /// <summary>The character's arms: rotation about the shoulder, 0 hanging, 180 straight up.</summary>
    public float LeftArm;
    public float RightArm;

    /// <summary>A shark's tail: turn from the body's line.</summary>
    public float Tail;

    /// <summary>How far a shark's jaw hangs open, 0 shut to 1 wide (a bite).</summary>
    public float Jaw;

    /// <summary>Tilt of the whole body onto its side (a shark tangled in a net), degrees.</summary>
    public float Roll;

    /// <summary>How much of the doll is gone, 0 whole to 1 shrunk to nothing (the character pulled under).</summary>
    public float Shrink;

    /// <summary>How flat the doll is pressed, 0 as built to 1 flat (a shark out of play lies low).</summary>
    public float Flatten;

    /// <summary>How far the eyes are shut, 0 open to 1 a slit (a shark out of play).</summary>
    public float EyesShut;

    /// <summary>Where the whole doll is drawn from its object's place, in world units (cellmates side by side, an undo easing back).</summary>
    public Vector3 Offset;

    /// <summary>
    /// The pose for a doll's state. Fear wins over the ladder, the ladder over swimming, swimming over
    /// rest, because the game sets "Ladder" and "Fear" once and never clears them.
    /// </summary>
    public static DollPose For(bool shark, Animator? animator, double now, float phase)
    {
        var pose = default(DollPose);
        var t = (float)(now % 10000.0) + phase;
        var since = animator is null ? 0f : (float)Math.Max(0.0, now - animator.LastChangeTime);
        if (animator is not null && animator.GetBool("Fear"))
        {
            // Trembling: fast, small, uneven.
            pose.ShakeX = 0.022f * MathF.Sin(t * 57f);
            pose.ShakeZ = 0.016f * MathF.Sin(t * 43f + 1.1f);
            pose.Lift = 0.01f * MathF.Sin(t * 31f);
            pose.LeftArm = 150f + (12f * MathF.Sin(t * 40f));
            pose.RightArm = 150f + (12f * MathF.Sin(t * 40f + 1.5f));
            pose.Tail = 14f * MathF.Sin(t * 36f);
            pose.Lean = shark ? 0f : -10f;
        }
        else if (!shark && animator is not null && animator.GetBool("Ladder"))
        {
            // Climbing out: hand over hand, rising as the rungs pass.
            var climb = t * 7f;
            pose.LeftArm = 150f + (28f * MathF.Sin(climb));
            pose.RightArm = 150f - (28f * MathF.Sin(climb));
            pose.Lift = (0.12f * MathF.Min(1f, since / 0.8f)) + (0.025f * MathF.Abs(MathF.Sin(climb)));
            pose.Lean = -6f;
        }
        else if (animator is not null && animator.GetBool("Swim"))
        {
            var stroke = t * 9f;
            if (shark)
            {
                pose.Tail = 28f * MathF.Sin(stroke * 1.3f);
                pose.Sway = -7f * MathF.Sin(stroke * 1.3f);
                pose.Lift = 0.015f * MathF.Sin(stroke * 2.6f);
            }
            else
            {
                // A crawl: the arms turn full circles half a turn apart, the body leans into the water.
                var degrees = stroke * Geometry.Rad2Deg % 360f;
                pose.LeftArm = degrees;
                pose.RightArm = (degrees + 180f) % 360f;
                pose.Lean = 38f;
                pose.Lift = -0.05f + (0.02f * MathF.Sin(stroke * 2f));
            }
        }
        else
        {
            // At rest: a gentle bob on the swell, arms paddling slowly, a lazy tail.
            pose.Lift = 0.03f * MathF.Sin(t * 2.1f);
            pose.LeftArm = 28f + (14f * MathF.Sin(t * 2.1f));
            pose.RightArm = 28f + (14f * MathF.Sin(t * 2.1f + 0.6f));
            pose.Tail = 11f * MathF.Sin(t * 2.7f);
            pose.Sway = -2f * MathF.Sin(t * 2.7f);
        }

        return pose;
    }
}

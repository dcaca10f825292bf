/*
 * Answers point queries in the object's local space and gives the base class a world-space box,
 * which Measure keeps until the pose, Center or Size changes.
 */
using System.Numerics;

namespace Undertow.Platform;

/// <summary>A box collider, oriented with its object.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    /// <summary>Edge lengths in the object's local space.</summary>
    public Vector3 Size
    {
        get => _size;
        set
        {
            _size = value;
            Changed();
        }
    }

    public override bool Contains(Vector3 worldPoint)
    {
        var local = Transform.InverseTransformPoint(worldPoint) - Center;
        var h = Size * 0.5f;
        return MathF.Abs(local.X) <= h.X && MathF.Abs(local.Y) <= h.Y && MathF.Abs(local.Z) <= h.Z;
    }

    private protected override Vector3 ShapeSize => Size;

    private protected override ColliderShape MeasureNow()
    {
        Transform.GetWorldPose(Center, out var worldCenter, out var rotation, out var scale);
        // Abs keeps the half edges non-negative under a mirroring scale: size 2 at scale -3 gives
        // 3, not -3.
        return ColliderShape.Box(worldCenter, rotation, Vector3.Abs(Size * scale) * 0.5f);
    }
}

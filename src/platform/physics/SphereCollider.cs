using System.Numerics;

namespace Undertow.Platform;

/// <summary>A sphere collider; its radius scales with the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    /// <summary>The radius in the object's local space.</summary>
    public float radius
    {
        get => _radius;
        set
        {
            _radius = value;
            Changed();
        }
    }

    public override bool Contains(Vector3 worldPoint)
    {
        var shape = Measure();
        return Vector3.DistanceSquared(worldPoint, shape.center) <= shape.radius * shape.radius;
    }

    private protected override Vector3 ShapeSize => new Vector3(radius, 0, 0);

    private protected override ColliderShape MeasureNow()
    {
        transform.GetWorldPose(center, out var worldCenter, out _, out var s);
        return ColliderShape.Sphere(worldCenter, radius * MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z))));
    }
}

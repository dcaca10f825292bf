using System.Numerics;

namespace Undertow.Platform;

/// <summary>A sphere collider; its radius scales with the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    /// <summary>The radius in the object's local space.</summary>
    public float Radius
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
        return Vector3.DistanceSquared(worldPoint, shape.Center) <= shape.Radius * shape.Radius;
    }

    private protected override Vector3 ShapeSize => new Vector3(Radius, 0, 0);

    private protected override ColliderShape MeasureNow()
    {
        Transform.GetWorldPose(Center, out var worldCenter, out _, out var s);
        return ColliderShape.Sphere(worldCenter, Radius * MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z))));
    }
}

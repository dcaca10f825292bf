using System.Numerics;

namespace Undertow.Platform;

/// <summary>A sphere collider; its radius scales with the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    public float radius = 0.5f;

    internal Vector3 WorldCenter() => transform.TransformPoint(center);

    internal float WorldRadius()
    {
        var s = transform.lossyScale;
        return radius * MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
    }

    public override bool Contains(Vector3 worldPoint)
    {
        var r = WorldRadius();
        return Vector3.DistanceSquared(worldPoint, WorldCenter()) <= r * r;
    }

    internal override float? IntersectRay(Vector3 origin, Vector3 direction)
    {
        var c = WorldCenter();
        var r = WorldRadius();
        var m = origin - c;
        var b = Vector3.Dot(m, direction);
        var cc = Vector3.Dot(m, m) - r * r;
        if (cc > 0f && b > 0f)
        {
            return null;
        }

        var disc = b * b - cc;
        if (disc < 0f)
        {
            return null;
        }

        var t = -b - MathF.Sqrt(disc);
        return t < 0f ? 0f : t;
    }

    internal override void GetBounds(out Vector3 min, out Vector3 max)
    {
        var c = WorldCenter();
        var r = new Vector3(WorldRadius());
        min = c - r;
        max = c + r;
    }

    internal override bool Overlaps(Collider other)
    {
        var c = WorldCenter();
        var r = WorldRadius();
        switch (other)
        {
            case SphereCollider s:
                var rr = r + s.WorldRadius();
                return Vector3.DistanceSquared(c, s.WorldCenter()) <= rr * rr;
            case BoxCollider box:
                return Vector3.DistanceSquared(c, box.ClosestPoint(c)) <= r * r;
            default:
                other.GetBounds(out var min, out var max);
                var p = Vector3.Clamp(c, min, max);
                return Vector3.DistanceSquared(c, p) <= r * r;
        }
    }
}

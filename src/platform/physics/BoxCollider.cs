using System.Numerics;

namespace Undertow.Platform;

/// <summary>A box collider, oriented with its object.</summary>
public sealed class BoxCollider : Collider
{
    /// <summary>Edge lengths in the object's local space.</summary>
    public Vector3 size = Vector3.One;

    public override bool Contains(Vector3 worldPoint)
    {
        var local = ToLocal(worldPoint);
        var h = size * 0.5f;
        return MathF.Abs(local.X) <= h.X && MathF.Abs(local.Y) <= h.Y && MathF.Abs(local.Z) <= h.Z;
    }

    internal override float? IntersectRay(Vector3 origin, Vector3 direction)
    {
        var rot = transform.rotation;
        var inv = Quaternion.Inverse(rot);
        var scale = transform.lossyScale;
        var o = Vector3.Transform(origin - WorldCenter(), inv);
        var d = Vector3.Transform(direction, inv);
        var h = size * 0.5f * Abs(scale);
        var tMin = 0f;
        var tMax = float.PositiveInfinity;
        for (var axis = 0; axis < 3; axis++)
        {
            var oa = Get(o, axis);
            var da = Get(d, axis);
            var ha = Get(h, axis);
            if (MathF.Abs(da) < 1e-12f)
            {
                if (oa < -ha || oa > ha)
                {
                    return null;
                }

                continue;
            }

            var t1 = (-ha - oa) / da;
            var t2 = (ha - oa) / da;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
            }

            tMin = MathF.Max(tMin, t1);
            tMax = MathF.Min(tMax, t2);
            if (tMin > tMax)
            {
                return null;
            }
        }

        return tMin;
    }

    internal override void GetBounds(out Vector3 min, out Vector3 max)
    {
        var rot = transform.rotation;
        var h = size * 0.5f * Abs(transform.lossyScale);
        // Extent of an oriented box along the world axes.
        var ax = Vector3.Transform(new Vector3(h.X, 0, 0), rot);
        var ay = Vector3.Transform(new Vector3(0, h.Y, 0), rot);
        var az = Vector3.Transform(new Vector3(0, 0, h.Z), rot);
        var e = Abs(ax) + Abs(ay) + Abs(az);
        var c = WorldCenter();
        min = c - e;
        max = c + e;
    }

    internal override bool Overlaps(Collider other)
    {
        if (other is SphereCollider s)
        {
            return s.Overlaps(this);
        }

        GetBounds(out var aMin, out var aMax);
        other.GetBounds(out var bMin, out var bMax);
        return aMin.X <= bMax.X && aMax.X >= bMin.X
            && aMin.Y <= bMax.Y && aMax.Y >= bMin.Y
            && aMin.Z <= bMax.Z && aMax.Z >= bMin.Z;
    }

    internal Vector3 WorldCenter() => transform.TransformPoint(center);

    /// <summary>The point of the box nearest to a world point.</summary>
    internal Vector3 ClosestPoint(Vector3 worldPoint)
    {
        var local = ToLocal(worldPoint);
        var h = size * 0.5f;
        var clamped = Vector3.Clamp(local, -h, h);
        return transform.TransformPoint(center + clamped);
    }

    private Vector3 ToLocal(Vector3 worldPoint) => transform.InverseTransformPoint(worldPoint) - center;

    private static float Get(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    private static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));
}

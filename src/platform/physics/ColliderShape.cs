/*
 * Holds a box or sphere in world space and answers bounds, overlap, inside and ray queries on it.
 * Box and Sphere fill the fields, with min and max as world-aligned bounds that PhysicsScene
 * compares before the closer Overlaps. Box queries mostly project onto the stored axes, so a
 * turned box is treated as an upright one centred on zero. Sphere leaves the axes and half at
 * zero, so isBox has to be checked before they are read.
 */
using System.Numerics;

namespace Undertow.Platform;

/// <summary>A collider's shape in world space, measured once per fixed step (and for each ray cast).</summary>
internal struct ColliderShape
{
    public bool isBox;
    public Vector3 center;
    public Quaternion rotation;
    public Vector3 axisX;
    public Vector3 axisY;
    public Vector3 axisZ;

    /// <summary>Half edge lengths of a box in world units.</summary>
    public Vector3 half;

    public float radius;
    public Vector3 min;
    public Vector3 max;

    public static ColliderShape Box(Vector3 center, Quaternion rotation, Vector3 half)
    {
        var s = new ColliderShape
        {
            isBox = true,
            center = center,
            rotation = rotation,
            half = half,
            axisX = Vector3.Transform(Vector3.UnitX, rotation),
            axisY = Vector3.Transform(Vector3.UnitY, rotation),
            axisZ = Vector3.Transform(Vector3.UnitZ, rotation),
        };
        // Each turned half edge adds its absolute reach along every world axis: half lengths of 1
        // turned 45 degrees about Y reach about 1.41 in X and Z, and 1 in Y.
        var extent = Vector3.Abs(s.axisX * half.X) + Vector3.Abs(s.axisY * half.Y) + Vector3.Abs(s.axisZ * half.Z);
        s.min = center - extent;
        s.max = center + extent;
        return s;
    }

    public static ColliderShape Sphere(Vector3 center, float radius) => new()
    {
        center = center,
        radius = radius,
        rotation = Quaternion.Identity,
        min = center - new Vector3(radius),
        max = center + new Vector3(radius),
    };

    public readonly bool BoundsOverlap(in ColliderShape o) =>
        min.X <= o.max.X && max.X >= o.min.X && min.Y <= o.max.Y && max.Y >= o.min.Y && min.Z <= o.max.Z && max.Z >= o.min.Z;

    /// <summary>True when the shapes touch or overlap.</summary>
    public readonly bool Overlaps(in ColliderShape o)
    {
        if (isBox && o.isBox)
        {
            return BoxesOverlap(this, o);
        }

        if (isBox)
        {
            return o.SphereTouchesBox(this);
        }

        if (o.isBox)
        {
            return SphereTouchesBox(o);
        }

        // Comparing squares spares a root; radii 1 and 2 at distance 3 still touch, as 9 <= 9.
        var rr = radius + o.radius;
        return Vector3.DistanceSquared(center, o.center) <= rr * rr;
    }

    /// <summary>True when <paramref name="point"/> lies inside the shape, not on its surface.</summary>
    public readonly bool HoldsInside(Vector3 point)
    {
        // Strict comparisons leave the surface out, so the scene's ray cast does not skip a shape
        // whose surface the ray starts on.
        if (!isBox)
        {
            return Vector3.DistanceSquared(point, center) < radius * radius;
        }

        var local = ToLocal(point);
        return MathF.Abs(local.X) < half.X && MathF.Abs(local.Y) < half.Y && MathF.Abs(local.Z) < half.Z;
    }

    /// <summary>Distance along a ray (unit <paramref name="direction"/>) to where it meets the shape, or null.</summary>
    public readonly float? Ray(Vector3 origin, Vector3 direction)
    {
        if (!isBox)
        {
            var m = origin - center;
            var b = Vector3.Dot(m, direction);
            // With a unit direction the hit distance solves t² + 2bt + c = 0; c is positive when
            // the origin is outside, b when the ray heads away from the centre.
            var c = Vector3.Dot(m, m) - radius * radius;
            if (c > 0f && b > 0f)
            {
                return null;
            }

            var disc = b * b - c;
            if (disc < 0f)
            {
                return null;
            }

            // The smaller root is the entry, negative when the origin is inside, hence the clamp
            // to 0. From 5 away, straight at a sphere of radius 1: b = -5, c = 24, disc = 1, t =
            // 4.
            var t = -b - MathF.Sqrt(disc);
            return t < 0f ? 0f : t;
        }

        var o = ToLocal(origin);
        var d = new Vector3(Vector3.Dot(direction, axisX), Vector3.Dot(direction, axisY), Vector3.Dot(direction, axisZ));
        // The stretch of ray inside all three pairs of faces; starting at 0 drops what lies behind
        // the origin.
        var tMin = 0f;
        var tMax = float.PositiveInfinity;
        for (var axis = 0; axis < 3; axis++)
        {
            var oa = o[axis];
            var da = d[axis];
            var ha = half[axis];
            // Nearly parallel to this pair of faces, the ray stays between them or outside, so the
            // origin decides; dividing by a zero da could also give NaN.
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
            // The ray leaves one pair of faces before entering another: stretches 1 to 3 and 4 to
            // 6 give 4 > 3, a miss.
            if (tMin > tMax)
            {
                return null;
            }
        }

        return tMin;
    }

    private readonly Vector3 ToLocal(Vector3 point)
    {
        // The axes are perpendicular unit vectors for a unit rotation, so dot products undo it;
        // lengths stay in world units, matching half.
        var v = point - center;
        return new Vector3(Vector3.Dot(v, axisX), Vector3.Dot(v, axisY), Vector3.Dot(v, axisZ));
    }

    private readonly bool SphereTouchesBox(in ColliderShape box)
    {
        var local = box.ToLocal(center);
        // The box's point nearest the sphere's centre; a centre inside clamps to itself, giving
        // distance 0. With half lengths 1, a centre at (3, 0, 0) clamps to (1, 0, 0) and needs a
        // radius of 2.
        var nearest = Vector3.Clamp(local, -box.half, box.half);
        return Vector3.DistanceSquared(local, nearest) <= radius * radius;
    }

    /// <summary>Separating axes of two oriented boxes: their 3 + 3 face normals and the 9 edge crossings.</summary>
    private static bool BoxesOverlap(in ColliderShape a, in ColliderShape b)
    {
        // Rotation of b in a's frame, with a little slack so near-parallel edges give no false gap.
        const float slack = 1e-6f;
        float r00 = Vector3.Dot(a.axisX, b.axisX), r01 = Vector3.Dot(a.axisX, b.axisY), r02 = Vector3.Dot(a.axisX, b.axisZ);
        float r10 = Vector3.Dot(a.axisY, b.axisX), r11 = Vector3.Dot(a.axisY, b.axisY), r12 = Vector3.Dot(a.axisY, b.axisZ);
        float r20 = Vector3.Dot(a.axisZ, b.axisX), r21 = Vector3.Dot(a.axisZ, b.axisY), r22 = Vector3.Dot(a.axisZ, b.axisZ);
        float q00 = MathF.Abs(r00) + slack, q01 = MathF.Abs(r01) + slack, q02 = MathF.Abs(r02) + slack;
        float q10 = MathF.Abs(r10) + slack, q11 = MathF.Abs(r11) + slack, q12 = MathF.Abs(r12) + slack;
        float q20 = MathF.Abs(r20) + slack, q21 = MathF.Abs(r21) + slack, q22 = MathF.Abs(r22) + slack;
        var d = b.center - a.center;
        // The offset between centres, measured along a's axes like the rotation terms.
        float t0 = Vector3.Dot(d, a.axisX), t1 = Vector3.Dot(d, a.axisY), t2 = Vector3.Dot(d, a.axisZ);
        float a0 = a.half.X, a1 = a.half.Y, a2 = a.half.Z;
        float b0 = b.half.X, b1 = b.half.Y, b2 = b.half.Z;

        // Each line looks for a gap along one axis: the centres' distance against both boxes'
        // reach. One gap proves them apart. Crossing axes are not unit length, but both sides
        // scale alike. For upright boxes with half lengths 1 and centres 3 apart in X, the first
        // line finds 3 > 2 plus slack.
        return !(
            MathF.Abs(t0) > a0 + b0 * q00 + b1 * q01 + b2 * q02
            || MathF.Abs(t1) > a1 + b0 * q10 + b1 * q11 + b2 * q12
            || MathF.Abs(t2) > a2 + b0 * q20 + b1 * q21 + b2 * q22
            || MathF.Abs(t0 * r00 + t1 * r10 + t2 * r20) > a0 * q00 + a1 * q10 + a2 * q20 + b0
            || MathF.Abs(t0 * r01 + t1 * r11 + t2 * r21) > a0 * q01 + a1 * q11 + a2 * q21 + b1
            || MathF.Abs(t0 * r02 + t1 * r12 + t2 * r22) > a0 * q02 + a1 * q12 + a2 * q22 + b2
            || MathF.Abs(t2 * r10 - t1 * r20) > a1 * q20 + a2 * q10 + b1 * q02 + b2 * q01
            || MathF.Abs(t2 * r11 - t1 * r21) > a1 * q21 + a2 * q11 + b0 * q02 + b2 * q00
            || MathF.Abs(t2 * r12 - t1 * r22) > a1 * q22 + a2 * q12 + b0 * q01 + b1 * q00
            || MathF.Abs(t0 * r20 - t2 * r00) > a0 * q20 + a2 * q00 + b1 * q12 + b2 * q11
            || MathF.Abs(t0 * r21 - t2 * r01) > a0 * q21 + a2 * q01 + b0 * q12 + b2 * q10
            || MathF.Abs(t0 * r22 - t2 * r02) > a0 * q22 + a2 * q02 + b0 * q11 + b1 * q10
            || MathF.Abs(t1 * r00 - t0 * r10) > a0 * q10 + a1 * q00 + b1 * q22 + b2 * q21
            || MathF.Abs(t1 * r01 - t0 * r11) > a0 * q11 + a1 * q01 + b0 * q22 + b2 * q20
            || MathF.Abs(t1 * r02 - t0 * r12) > a0 * q12 + a1 * q02 + b0 * q21 + b1 * q20);
    }
}

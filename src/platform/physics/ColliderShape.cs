/*
 * Answers overlap, containment and ray queries for a box or a sphere held in one struct, with
 * IsBox choosing which fields count. Box and Sphere also derive the world-aligned bounds, and Box
 * the axes, so a later change to Center, Rotation, Half or Radius alone would leave those stale.
 * Overlaps picks a test by the pair of kinds, while point, ray and sphere queries against a box
 * first go into its own frame, where its faces line up with the axes. BoundsOverlap compares only
 * Min and Max, so it can pass for shapes that do not touch.
 */
using System.Numerics;

namespace Undertow.Platform;

/// <summary>A collider's shape in world space, measured once per fixed step (and for each ray cast).</summary>
internal struct ColliderShape
{
    public bool IsBox;
    public Vector3 Center;
    public Quaternion Rotation;
    public Vector3 AxisX;
    public Vector3 AxisY;
    public Vector3 AxisZ;

    /// <summary>Half edge lengths of a box in world units.</summary>
    public Vector3 Half;

    /// <summary>
    /// Stays zero for a box, just as Half and the axes stay zero for a sphere, so check IsBox
    /// before reading any of them.
    /// </summary>
    public float Radius;
    public Vector3 Min;
    public Vector3 Max;

    public static ColliderShape Box(Vector3 center, Quaternion rotation, Vector3 half)
    {
        var s = new ColliderShape
        {
            IsBox = true,
            Center = center,
            Rotation = rotation,
            Half = half,
            AxisX = Vector3.Transform(Vector3.UnitX, rotation),
            AxisY = Vector3.Transform(Vector3.UnitY, rotation),
            AxisZ = Vector3.Transform(Vector3.UnitZ, rotation),
        };
        // Sums how far the three rotated half edges reach along each world axis: half (1, 1, 1)
        // turned 45 degrees about Y reaches about 1.41 in X and Z and 1 in Y.
        var extent = Vector3.Abs(s.AxisX * half.X) + Vector3.Abs(s.AxisY * half.Y) + Vector3.Abs(s.AxisZ * half.Z);
        s.Min = center - extent;
        s.Max = center + extent;
        return s;
    }

    public static ColliderShape Sphere(Vector3 center, float radius) => new()
    {
        Center = center,
        Radius = radius,
        Rotation = Quaternion.Identity,
        Min = center - new Vector3(radius),
        Max = center + new Vector3(radius),
    };

    public readonly bool BoundsOverlap(in ColliderShape o) =>
        Min.X <= o.Max.X && Max.X >= o.Min.X && Min.Y <= o.Max.Y && Max.Y >= o.Min.Y && Min.Z <= o.Max.Z && Max.Z >= o.Min.Z;

    /// <summary>True when the shapes touch or overlap.</summary>
    public readonly bool Overlaps(in ColliderShape o)
    {
        if (IsBox && o.IsBox)
        {
            return BoxesOverlap(this, o);
        }

        if (IsBox)
        {
            return o.SphereTouchesBox(this);
        }

        if (o.IsBox)
        {
            return SphereTouchesBox(o);
        }

        var rr = Radius + o.Radius;
        return Vector3.DistanceSquared(Center, o.Center) <= rr * rr;
    }

    /// <summary>True when <paramref name="point"/> lies inside the shape, not on its surface.</summary>
    public readonly bool HoldsInside(Vector3 point)
    {
        if (!IsBox)
        {
            return Vector3.DistanceSquared(point, Center) < Radius * Radius;
        }

        var local = ToLocal(point);
        return MathF.Abs(local.X) < Half.X && MathF.Abs(local.Y) < Half.Y && MathF.Abs(local.Z) < Half.Z;
    }

    /// <summary>Distance along a ray (unit <paramref name="direction"/>) to where it meets the shape, or null.</summary>
    public readonly float? Ray(Vector3 origin, Vector3 direction)
    {
        if (!IsBox)
        {
            var m = origin - Center;
            var b = Vector3.Dot(m, direction);
            var c = Vector3.Dot(m, m) - Radius * Radius;
            // The origin is outside and the ray points away from the centre, so both roots would
            // lie behind it.
            if (c > 0f && b > 0f)
            {
                return null;
            }

            var disc = b * b - c;
            if (disc < 0f)
            {
                return null;
            }

            // The smaller root of t² + 2bt + c = 0 is the entry point. Starting 5 before the
            // centre of a sphere of radius 2: b = -5, c = 21, disc = 4, t = 3. From inside the
            // root is negative and the result becomes 0.
            var t = -b - MathF.Sqrt(disc);
            return t < 0f ? 0f : t;
        }

        var o = ToLocal(origin);
        var d = new Vector3(Vector3.Dot(direction, AxisX), Vector3.Dot(direction, AxisY), Vector3.Dot(direction, AxisZ));
        // Starting at 0 rejects a box wholly behind the origin and gives 0 when the origin is
        // inside.
        var tMin = 0f;
        var tMax = float.PositiveInfinity;
        for (var axis = 0; axis < 3; axis++)
        {
            var oa = o[axis];
            var da = d[axis];
            var ha = Half[axis];
            // Parallel to this pair of faces the division below would blow up; the ray is either
            // between them all the way or never.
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

            // The ray is in the box only while it is between all three pairs of faces. With X
            // spanning 3 to 5 and Y 6 to 8, tMin 6 passes tMax 5: a miss.
            tMin = MathF.Max(tMin, t1);
            tMax = MathF.Min(tMax, t2);
            if (tMin > tMax)
            {
                return null;
            }
        }

        return tMin;
    }

    private readonly Vector3 ToLocal(Vector3 point)
    {
        var v = point - Center;
        return new Vector3(Vector3.Dot(v, AxisX), Vector3.Dot(v, AxisY), Vector3.Dot(v, AxisZ));
    }

    private readonly bool SphereTouchesBox(in ColliderShape box)
    {
        var local = box.ToLocal(Center);
        // Clamping gives the box point closest to the sphere's centre, or the centre itself when
        // it is inside, which makes the distance 0.
        var nearest = Vector3.Clamp(local, -box.Half, box.Half);
        return Vector3.DistanceSquared(local, nearest) <= Radius * Radius;
    }

    /// <summary>Separating axes of two oriented boxes: their 3 + 3 face normals and the 9 edge crossings.</summary>
    private static bool BoxesOverlap(in ColliderShape a, in ColliderShape b)
    {
        // Rotation of b in a's frame, with a little slack so near-parallel edges give no false gap.
        const float slack = 1e-6f;
        // Row is a's axis, column is b's.
        float r00 = Vector3.Dot(a.AxisX, b.AxisX), r01 = Vector3.Dot(a.AxisX, b.AxisY), r02 = Vector3.Dot(a.AxisX, b.AxisZ);
        float r10 = Vector3.Dot(a.AxisY, b.AxisX), r11 = Vector3.Dot(a.AxisY, b.AxisY), r12 = Vector3.Dot(a.AxisY, b.AxisZ);
        float r20 = Vector3.Dot(a.AxisZ, b.AxisX), r21 = Vector3.Dot(a.AxisZ, b.AxisY), r22 = Vector3.Dot(a.AxisZ, b.AxisZ);
        float q00 = MathF.Abs(r00) + slack, q01 = MathF.Abs(r01) + slack, q02 = MathF.Abs(r02) + slack;
        float q10 = MathF.Abs(r10) + slack, q11 = MathF.Abs(r11) + slack, q12 = MathF.Abs(r12) + slack;
        float q20 = MathF.Abs(r20) + slack, q21 = MathF.Abs(r21) + slack, q22 = MathF.Abs(r22) + slack;
        var d = b.Center - a.Center;
        float t0 = Vector3.Dot(d, a.AxisX), t1 = Vector3.Dot(d, a.AxisY), t2 = Vector3.Dot(d, a.AxisZ);
        float a0 = a.Half.X, a1 = a.Half.Y, a2 = a.Half.Z;
        float b0 = b.Half.X, b1 = b.Half.Y, b2 = b.Half.Z;

        // Each line measures the centre distance along one axis against the reach of both boxes,
        // and a single gap proves them apart. Unrotated boxes of half 1 with centres 3 apart in X
        // fail the first line, as 3 exceeds about 2. The crossed axes are not unit length, but
        // that scales both sides alike. The strict comparison makes touching count as overlap.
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

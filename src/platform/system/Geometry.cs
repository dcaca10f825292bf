using System.Numerics;

namespace Undertow.Platform;

/// <summary>The angle and rotation conventions of the world (see <see cref="Transform"/>).</summary>
public static class Geometry
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    /// <summary>Unsigned angle in degrees between two vectors, 0 to 180; 0 when sqrt(|u|^2 |v|^2) is below 1e-15.</summary>
    public static float Angle(Vector3 from, Vector3 to)
    {
        var denominator = Math.Sqrt((double)from.LengthSquared() * to.LengthSquared());
        if (denominator < 1e-15)
        {
            return 0f;
        }

        var dot = Math.Clamp(Vector3.Dot(from, to) / denominator, -1.0, 1.0);
        return (float)(Math.Acos(dot) * (180.0 / Math.PI));
    }

    /// <summary>Rotation from Euler angles in degrees: roll about Z first, then pitch about X, then yaw about Y.</summary>
    public static Quaternion FromEuler(Vector3 degrees) =>
        Quaternion.CreateFromYawPitchRoll(degrees.Y * Deg2Rad, degrees.X * Deg2Rad, degrees.Z * Deg2Rad);

    /// <summary>Rotation from Euler angles in degrees (pitch, yaw, roll).</summary>
    public static Quaternion FromEuler(float x, float y, float z) => FromEuler(new Vector3(x, y, z));

    /// <summary>Euler angles in degrees (pitch x, yaw y, roll z) of a rotation, each in [0, 360).</summary>
    public static Vector3 ToEuler(Quaternion rotation)
    {
        // Worked in double from the quaternion itself: the object's axes as float vectors lose the
        // pitch near the poles long before the rotation does.
        double x = rotation.X, y = rotation.Y, z = rotation.Z, w = rotation.W;
        var n = Math.Sqrt(x * x + y * y + z * z + w * w);
        if (n < 1e-12)
        {
            return Vector3.Zero;
        }

        x /= n;
        y /= n;
        z /= n;
        w /= n;

        // Forward (+Z) of the rotated object; its height gives the pitch, its heading the yaw.
        var fx = 2 * (x * z + w * y);
        var fy = 2 * (y * z - w * x);
        var fz = 1 - 2 * (x * x + y * y);
        var level = Math.Sqrt(fx * fx + fz * fz);
        var pitch = Math.Atan2(-fy, level);
        double yaw;
        double roll;
        if (level > GimbalLevel)
        {
            yaw = Math.Atan2(fx, fz);
            // Height of the object's right (+X) and up (+Y) axes.
            var ry = 2 * (x * y + w * z);
            var uy = 1 - 2 * (x * x + z * z);
            roll = Math.Atan2(ry, uy);
        }
        else
        {
            // Looking straight up or down, yaw and roll turn about one axis: it all goes in yaw,
            // read from where the object's up (+Y) points.
            var ux = 2 * (x * y - w * z);
            var uz = 2 * (y * z + w * x);
            yaw = pitch > 0 ? Math.Atan2(ux, uz) : Math.Atan2(-ux, -uz);
            roll = 0;
        }

        const double toDegrees = 180.0 / Math.PI;
        return new Vector3(Wrap360((float)(pitch * toDegrees)), Wrap360((float)(yaw * toDegrees)), Wrap360((float)(roll * toDegrees)));
    }

    /// <summary>
    /// Below this horizontal length of the forward axis the rotation is read as looking straight up
    /// or down. A float quaternion splits yaw from roll to about 1e-7 / length radians, while
    /// folding roll into yaw costs about length x roll: the two meet near 2e-4 (pitch 89.99 degrees).
    /// </summary>
    private const double GimbalLevel = 2e-4;

    /// <summary>A rotation whose +Z is <paramref name="forward"/> and whose +Y is as close to <paramref name="up"/> as it can be.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        var f = Vector3.Normalize(forward);
        var r = Vector3.Cross(up, f);
        if (r.LengthSquared() < 1e-12f)
        {
            // Looking along up itself: keep the object's right on world +X (yaw 0) where it can be.
            var side = MathF.Abs(f.X) < 0.99f ? Vector3.UnitX : Vector3.UnitZ;
            r = side - f * Vector3.Dot(side, f);
        }

        r = Vector3.Normalize(r);
        var u = Vector3.Cross(f, r);
        var m = new Matrix4x4(
            r.X, r.Y, r.Z, 0,
            u.X, u.Y, u.Z, 0,
            f.X, f.Y, f.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    /// <summary>An angle in degrees brought into [0, 360).</summary>
    public static float Wrap360(float degrees)
    {
        var d = degrees % 360f;
        if (d < 0f)
        {
            d += 360f;
        }

        // Values a hair below 360 after rounding read back as 0.
        return d >= 359.9999f ? 0f : (MathF.Abs(d) < 1e-5f ? 0f : d);
    }
}

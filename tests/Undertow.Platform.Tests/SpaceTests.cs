/*
 * Pins down the conventions of Geometry and Transform: how Euler angles turn an object, how they
 * read back, where LookAt points and what SetParent preserves. Tests pose objects in a World, or
 * call Geometry directly, and compare the outcome with hand-worked vectors and angles. The helpers
 * at the top hold the tolerant comparisons, needed because float rotations are not exact and one
 * rotation can be written in several ways.
 */
using System.Numerics;

namespace Undertow.Platform.Tests;

public sealed class SpaceTests
{
    private static Vector3 Axis(string name) => name switch
    {
        "X" => Vector3.UnitX,
        "Y" => Vector3.UnitY,
        _ => Vector3.UnitZ,
    };

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Compares where two axes end up instead of the four components, because a quaternion and its
    /// negative are the same rotation. Two axes are enough, since they fix the third.
    /// </summary>
    private static void SameRotation(Quaternion expected, Quaternion actual, float tolerance = 1e-4f)
    {
        Near(Vector3.Transform(Vector3.UnitX, expected), Vector3.Transform(Vector3.UnitX, actual), tolerance);
        Near(Vector3.Transform(Vector3.UnitZ, expected), Vector3.Transform(Vector3.UnitZ, actual), tolerance);
    }

    private static void SameAngles(Vector3 expected, Vector3 actual, float tolerance)
    {
        for (var i = 0; i < 3; i++)
        {
            // Measures the difference round the circle: 359.995 against 0 gives 359.995, and the
            // shorter way round is 0.005.
            var d = MathF.Abs(expected[i] - actual[i]) % 360f;
            Assert.True(MathF.Min(d, 360f - d) <= tolerance, $"expected {expected}, got {actual}");
            // The difference above ignores whole turns, so this check is what rejects -30 read
            // back in place of 330.
            Assert.InRange(actual[i], 0f, 359.99999f);
        }
    }

    /// <summary>Yaw turns +X toward -Z; the last three rows tell roll-pitch-yaw from any other order.</summary>
    [Theory]
    [InlineData(0, -90, 0, "X", 0, 0, 1)]
    [InlineData(0, 90, 0, "X", 0, 0, -1)]
    [InlineData(0, -180, 0, "X", -1, 0, 0)]
    [InlineData(0, 90, 0, "Z", 1, 0, 0)]
    [InlineData(90, 0, 0, "Z", 0, -1, 0)]
    [InlineData(0, 0, 90, "X", 0, 1, 0)]
    [InlineData(0, 90, 90, "X", 0, 1, 0)]
    [InlineData(90, 0, 90, "X", 0, 0, 1)]
    [InlineData(90, 90, 0, "Y", 1, 0, 0)]
    public void Euler_angles_turn_the_object_axes_by_the_game_conventions(float x, float y, float z, string axis, float wx, float wy, float wz)
    {
        using var world = new World();
        var obj = world.Add(new SceneObject("turned"));
        // For example, with yaw 90 and roll 90, roll first carries +X to +Y and yaw leaves it
        // there. Yaw first would carry it to -Z, where roll about Z could not move it.
        obj.Transform.EulerAngles = new Vector3(x, y, z);
        Near(new Vector3(wx, wy, wz), Vector3.Transform(Axis(axis), obj.Transform.Rotation));
    }

    /// <summary>
    /// Read-back gives the same rotation with pitch in [0, 90] or [270, 360); looking straight up
    /// or down, roll is folded into yaw. Near those poles the angles still come back as set.
    /// </summary>
    [Theory]
    [InlineData(0, -90, 0, 0, 270, 0)]
    [InlineData(0, -180, 0, 0, 180, 0)]
    [InlineData(30, 45, 10, 30, 45, 10)]
    [InlineData(-30, 0, 0, 330, 0, 0)]
    [InlineData(0, 0, -30, 0, 0, 330)]
    [InlineData(60, 0, 0, 60, 0, 0)]
    [InlineData(120, 0, 0, 60, 180, 180)]
    [InlineData(360, 720, -360, 0, 0, 0)]
    [InlineData(90, 30, 0, 90, 30, 0)]
    [InlineData(-90, 30, 0, 270, 30, 0)]
    [InlineData(90, 30, 20, 90, 10, 0)]
    [InlineData(270, 30, 20, 270, 50, 0)]
    [InlineData(89.9f, 30, 45, 89.9f, 30, 45)]
    [InlineData(89.5f, 200, -60, 89.5f, 200, 300)]
    [InlineData(-89.9f, 30, 45, 270.1f, 30, 45)]
    [InlineData(89.995f, 30, 0, 89.995f, 30, 0)]
    public void Euler_angles_read_back_as_the_same_rotation(float x, float y, float z, float ex, float ey, float ez)
    {
        var set = Geometry.FromEuler(x, y, z);
        var read = Geometry.ToEuler(set);
        // A pitch of 120 comes back as 60 with yaw and roll both 180. At pitch 90, yaw 30 and roll
        // 20 fold to 30 - 20 = 10; at 270 they add up to 50.
        SameAngles(new Vector3(ex, ey, ez), read, 0.01f);
        // Checked apart from the angles, so that the folded and flipped forms are shown to mean
        // the same rotation as the one set.
        SameRotation(set, Geometry.FromEuler(read));
    }

    /// <summary>
    /// Positive pitch looks down: from (1, 9, -5) to (1, 0, 0) the drop is 9 over a run of 5, and
    /// atan(9/5) is about 60.945 degrees. Straight up or down the direction leaves yaw open, and 0
    /// is expected.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 1, 0, 0, 0, 90, 0)]
    [InlineData(0, 0, 0, 0, 0, -5, 0, 180, 0)]
    [InlineData(0, 0, 0, -1, 0, 0, 0, 270, 0)]
    [InlineData(0, 10, -10, 0, 0, 0, 45, 0, 0)]
    [InlineData(1, 9, -5, 1, 0, 0, 60.9453959f, 0, 0)]
    [InlineData(0, 5, 0, 0, 0, 0, 90, 0, 0)]
    [InlineData(0, 0, 0, 0, 5, 0, 270, 0, 0)]
    public void LookAt_points_plus_z_at_the_target_and_reads_back_in_the_conventions(
        float fx, float fy, float fz, float tx, float ty, float tz, float ex, float ey, float ez)
    {
        using var world = new World();
        var obj = world.Add(new SceneObject("looker"));
        obj.Transform.Position = new Vector3(fx, fy, fz);
        var target = new Vector3(tx, ty, tz);
        obj.Transform.LookAt(target);

        Near(Vector3.Normalize(target - obj.Transform.Position), obj.Transform.Forward);
        SameAngles(new Vector3(ex, ey, ez), obj.Transform.EulerAngles, 0.01f);
    }

    [Fact]
    public void LookAt_under_a_turned_parent_and_at_its_own_position()
    {
        using var world = new World();
        var parent = world.Add(new SceneObject("parent"));
        parent.Transform.EulerAngles = new Vector3(20, 70, 10);
        parent.Transform.Position = new Vector3(3, 1, -2);
        var child = new SceneObject("child");
        child.Transform.SetParent(parent.Transform, keepWorld: false);
        child.Transform.LocalPosition = new Vector3(1, 0, 0);

        var target = new Vector3(-4, 2, 6);
        // The target is in world space, so the child's local rotation has to make up for the
        // parent's turn.
        child.Transform.LookAt(target);
        Near(Vector3.Normalize(target - child.Transform.Position), child.Transform.Forward);

        var before = child.Transform.Rotation;
        // The direction to its own position has zero length and cannot be normalized, so LookAt
        // must leave the rotation exactly as it was; hence the comparison without tolerance.
        child.Transform.LookAt(child.Transform.Position);
        Assert.Equal(before, child.Transform.Rotation);
    }

    /// <summary>
    /// Returns the transform to attach to, already in the world. For the stretched setup that is
    /// the innermost of three, not the root.
    /// </summary>
    private static Transform Parent(World world, string setup)
    {
        var top = world.Add(new SceneObject("top")).Transform;
        switch (setup)
        {
            case "turned":
                top.Position = new Vector3(2, 0, 0);
                top.EulerAngles = new Vector3(0, 90, 0);
                return top;
            case "turned and scaled":
                top.Position = new Vector3(1, 2, 3);
                top.EulerAngles = new Vector3(30, 60, 10);
                top.LocalScale = new Vector3(2, 2, 2);
                return top;
            default:
                // A turned parent under an unevenly stretched one, two levels deep.
                top.LocalScale = new Vector3(1, 1, 3);
                top.Position = new Vector3(0, 1, 0);
                var middle = new SceneObject("middle").Transform;
                middle.SetParent(top, keepWorld: false);
                middle.LocalEulerAngles = new Vector3(0, 45, 0);
                middle.LocalPosition = new Vector3(1, 0, 1);
                var inner = new SceneObject("inner").Transform;
                inner.SetParent(middle, keepWorld: false);
                inner.LocalEulerAngles = new Vector3(10, -30, 5);
                inner.LocalPosition = new Vector3(0, 0.5f, 2);
                return inner;
        }
    }

    [Theory]
    [InlineData("turned")]
    [InlineData("turned and scaled")]
    [InlineData("turned under stretched")]
    public void SetParent_keeping_the_world_keeps_position_rotation_and_size(string setup)
    {
        using var world = new World();
        var parent = Parent(world, setup);
        var doll = world.Add(new SceneObject("doll")).Transform;
        // Set while the doll is still a root, so these values are its world pose.
        doll.Position = new Vector3(4, 0.5f, -1);
        doll.EulerAngles = new Vector3(0, 270, 0);
        var rotation = doll.Rotation;

        doll.SetParent(parent);
        Near(new Vector3(4, 0.5f, -1), doll.Position);
        SameRotation(rotation, doll.Rotation);
        // The local position must agree with the parent's own mapping in both directions, not just
        // with the position the doll reports.
        Near(parent.TransformPoint(doll.LocalPosition), doll.Position);
        Near(doll.LocalPosition, parent.InverseTransformPoint(doll.Position));
        // A turn beneath an uneven stretch produces a shear, which a position, a rotation and a
        // scale per axis cannot cancel, so size is not compared there.
        if (setup != "turned under stretched")
        {
            Near(Vector3.One, doll.LossyScale);
        }

        // Setting the world position under a parent has to pass through the parent's inverse and
        // come out unchanged.
        doll.Position = new Vector3(-2, 3, 7);
        Near(new Vector3(-2, 3, 7), doll.Position);

        // A null parent makes the doll a root again, and the pose kept is the moved one, not the
        // one it had before it was attached.
        doll.SetParent(null);
        Near(new Vector3(-2, 3, 7), doll.Position);
        SameRotation(rotation, doll.Rotation);
        Assert.Contains(doll.SceneObject, world.Roots);
    }

    [Fact]
    public void SetParent_without_keeping_the_world_keeps_the_local_pose()
    {
        using var world = new World();
        var parent = Parent(world, "turned");
        var doll = world.Add(new SceneObject("doll")).Transform;
        doll.LocalPosition = new Vector3(0, 0, 1);
        doll.LocalEulerAngles = new Vector3(0, 30, 0);

        doll.SetParent(parent, keepWorld: false);

        Near(new Vector3(0, 0, 1), doll.LocalPosition);
        // The parent sits at (2, 0, 0) with yaw 90, which turns local +Z to +X, so (0, 0, 1) lands
        // on (3, 0, 0). The yaws add up to 90 + 30 = 120.
        Near(new Vector3(3, 0, 0), doll.Position);
        SameAngles(new Vector3(0, 120, 0), doll.EulerAngles, 0.01f);
        Assert.DoesNotContain(doll.SceneObject, world.Roots);
    }

    /// <summary>
    /// The last two rows bracket the cut-off: vectors of length 1e-8 count as zero and give 0,
    /// while those of 1e-7 are still measured and give 90.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0, 0, 1, 0, 90)]
    [InlineData(1, 0, 0, 3, 0, 0, 0)]
    [InlineData(1, 0, 0, -2, 0, 0, 180)]
    [InlineData(0, 0, -1, 1, 0, 1, 135)]
    [InlineData(0, 0, 0, 1, 0, 0, 0)]
    [InlineData(1e-8f, 0, 0, 0, 1e-8f, 0, 0)]
    [InlineData(1e-7f, 0, 0, 0, 1e-7f, 0, 90)]
    public void Angle_is_unsigned_degrees_and_zero_for_vanishing_vectors(float ux, float uy, float uz, float vx, float vy, float vz, float expected)
    {
        Assert.Equal(expected, Geometry.Angle(new Vector3(ux, uy, uz), new Vector3(vx, vy, vz)), 3);
    }
}

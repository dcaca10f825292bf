using System.Numerics;
using Raylib_cs;
using Undertow.Desktop.Rendering;
using Undertow.Platform;

namespace Undertow.Desktop.Tests;

public sealed class ViewCameraTests
{
    /// <summary>Where a world point lands in normalised device coordinates (x right, y up) through the library's own matrices.</summary>
    private static Vector2 Screen(Camera3D camera, Vector3 world, float aspect)
    {
        var view = Raymath.MatrixLookAt(camera.Position, camera.Target, camera.Up);
        var projection = Raymath.MatrixPerspective(camera.FovY * Geometry.Deg2Rad, aspect, 0.01, 1000);
        var p = ViewCamera.Mirror(world);
        // The library's matrices are laid out transposed to System.Numerics' (column vectors): turn them back to apply one.
        var clip = Vector4.Transform(new Vector4(p, 1f), Matrix4x4.Transpose(Raymath.MatrixMultiply(view, projection)));
        return new Vector2(clip.X / clip.W, clip.Y / clip.W);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(35f)]
    [InlineData(-35f)]
    public void World_right_is_screen_right_and_board_up_is_screen_up(float yaw)
    {
        // A level camera behind -z looking down at the board, turned a little either way.
        var rotation = Geometry.FromEuler(60f, yaw, 0f);
        var target = new Vector3(1.5f, 0f, 1.5f);
        var position = target - (Vector3.Transform(Vector3.UnitZ, rotation) * 8f);
        var camera = ViewCamera.Build(position, rotation, 45f, 16f / 9f, 0f, 0);

        var centre = Screen(camera, target, 16f / 9f);
        Assert.InRange(centre.X, -0.01f, 0.01f);
        Assert.InRange(centre.Y, -0.01f, 0.01f);
        var right = Screen(camera, target + Vector3.UnitX, 16f / 9f);
        var up = Screen(camera, target + Vector3.UnitZ, 16f / 9f);
        if (yaw == 0f)
        {
            Assert.True(right.X > 0.1f && MathF.Abs(right.Y) < 1e-3f, $"+X lands at {right}");
            Assert.True(up.Y > 0.1f && MathF.Abs(up.X) < 1e-3f, $"+Z lands at {up}");
        }

        // Turned or not, the board is never seen in a mirror: +X then +Z is a counter-clockwise turn on screen.
        var cross = (right.X * up.Y) - (right.Y * up.X);
        Assert.True(cross > 0f, $"the board appears mirrored (+X at {right}, +Z at {up})");
    }

    [Theory]
    [InlineData(16f / 9f, 50f)]
    [InlineData(21f / 9f, 50f)]
    public void A_window_at_least_as_wide_as_the_levels_are_framed_for_keeps_the_levels_view(float aspect, float fov) =>
        Assert.Equal(fov, ViewCamera.FramedFieldOfView(fov, aspect), 3);

    [Theory]
    [InlineData(4f / 3f)]
    [InlineData(1f)]
    [InlineData(9f / 16f)]
    public void A_narrower_window_widens_the_view_to_keep_all_that_was_framed_across(float aspect)
    {
        const float fov = 50f;
        var framed = ViewCamera.FramedFieldOfView(fov, aspect);
        var across = MathF.Tan(framed * 0.5f * Geometry.Deg2Rad) * aspect;
        var reference = MathF.Tan(fov * 0.5f * Geometry.Deg2Rad) * ViewCamera.ReferenceAspect;
        Assert.True(framed > fov);
        Assert.Equal(reference, across, 3);
    }
}

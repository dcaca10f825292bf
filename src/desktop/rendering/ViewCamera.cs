using System.Numerics;
using Raylib_cs;
using Undertow.Game.View;
using Undertow.Platform;

namespace Undertow.Desktop.Rendering;

/// <summary>
/// Turns the scene's camera into the graphics library's. The library is right-handed, the world is
/// not: every position and rotation is mirrored in Z on the way, so that world +X is screen right and
/// board +Z is screen up. Nothing outside the renderer knows about the mirror.
/// </summary>
internal static class ViewCamera
{
    /// <summary>The window shape the levels are framed for; a narrower window widens the view so nothing framed is lost.</summary>
    public const float ReferenceAspect = ScreenProjection.ReferenceAspect;

    private static readonly Matrix4x4 s_mirror = Matrix4x4.CreateScale(1f, 1f, -1f);

    public static Vector3 Mirror(Vector3 v) => new(v.X, v.Y, -v.Z);

    /// <summary>
    /// A world matrix (System.Numerics, row vectors) as the library's model matrix. The mirror is
    /// applied on both sides, so a model built symmetric in Z keeps its winding and its faces.
    /// </summary>
    public static Matrix4x4 ToLibrary(in Matrix4x4 world) => Matrix4x4.Transpose(s_mirror * world * s_mirror);

    /// <summary>
    /// The vertical field of view to draw with: the level's own on windows at least as wide as the
    /// reference shape, and on narrower ones wide enough to keep the reference's horizontal extent.
    /// </summary>
    /// <remarks>The game frames its boards by the same rule (<see cref="ScreenProjection"/>), so what it fits is what is drawn.</remarks>
    public static float FramedFieldOfView(float fieldOfView, float aspect) => ScreenProjection.FramedFieldOfView(fieldOfView, aspect);

    /// <summary>The library's camera for a world pose, with the shake of <paramref name="shake"/> world units at <paramref name="time"/>.</summary>
    public static Camera3D Build(Vector3 position, Quaternion rotation, float fieldOfView, float aspect, float shake, double time)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        if (shake > 0f)
        {
            // Two incommensurate sines per axis: a jolt that never settles into a visible rhythm.
            var right = Vector3.Transform(Vector3.UnitX, rotation);
            var t = (float)(time % 1000.0);
            var sx = (MathF.Sin(t * 91f) + (0.6f * MathF.Sin(t * 53f + 1.7f))) / 1.6f;
            var sy = (MathF.Sin(t * 77f + 0.4f) + (0.6f * MathF.Sin(t * 61f + 2.9f))) / 1.6f;
            position += ((right * sx) + (up * sy)) * shake;
        }

        return new Camera3D(
            Mirror(position),
            Mirror(position + forward),
            Mirror(up),
            FramedFieldOfView(fieldOfView, aspect),
            CameraProjection.Perspective);
    }

    /// <summary>The pose used when the scene has no camera: straight down the board from behind -z.</summary>
    public static Camera3D Fallback(float aspect) =>
        Build(new Vector3(0f, 8f, -5f), Geometry.FromEuler(58f, 0f, 0f), 50f, aspect, 0f, 0);
}

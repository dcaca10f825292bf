using System.Numerics;
using Undertow.Platform;

namespace Undertow.Game.View;

/// <summary>
/// Where the world lands in the window, as the renderer draws it: a perspective view from a camera
/// pose with its field of view widened on windows narrower than the levels are framed for (see
/// <see cref="FramedFieldOfView"/>), world +X to the right of the screen and board +Z up it.
/// Headless, so layouts and framings are tested without a window.
/// </summary>
public readonly struct ScreenProjection
{
    /// <summary>The window shape the levels are framed for; a narrower window widens the view so nothing framed is lost.</summary>
    public const float ReferenceAspect = 16f / 9f;

    private readonly Vector3 _eye;
    private readonly Vector3 _right;
    private readonly Vector3 _up;
    private readonly Vector3 _forward;
    private readonly float _tanV;
    private readonly float _tanH;

    public ScreenProjection(Vector3 eye, Quaternion rotation, float fieldOfView, int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        _eye = eye;
        _right = Vector3.Transform(Vector3.UnitX, rotation);
        _up = Vector3.Transform(Vector3.UnitY, rotation);
        _forward = Vector3.Transform(Vector3.UnitZ, rotation);
        _tanV = TanHalf(FramedFieldOfView(fieldOfView, Aspect));
        _tanH = _tanV * Aspect;
    }

    public int Width { get; }

    public int Height { get; }

    public float Aspect => Width / (float)Height;

    /// <summary>
    /// The vertical field of view drawn: the level's own on windows at least as wide as the
    /// reference shape, and on narrower ones wide enough to keep the reference's horizontal extent.
    /// </summary>
    public static float FramedFieldOfView(float fieldOfView, float aspect)
    {
        var fov = Math.Clamp(fieldOfView, 5f, 150f);
        if (!(aspect > 0f) || aspect >= ReferenceAspect)
        {
            return fov;
        }

        var halfTan = MathF.Tan(fov * 0.5f * Geometry.Deg2Rad) * ReferenceAspect / aspect;
        return Math.Min(150f, 2f * MathF.Atan(halfTan) * Geometry.Rad2Deg);
    }

    /// <summary>The tangent of half of a field of view in degrees.</summary>
    public static float TanHalf(float fieldOfView) => MathF.Tan(fieldOfView * 0.5f * Geometry.Deg2Rad);

    /// <summary>The pixel a world point lands on (x right, y down from the top-left corner); false when it is behind the camera.</summary>
    public bool TryProject(Vector3 world, out Vector2 pixel)
    {
        var v = world - _eye;
        var depth = Vector3.Dot(v, _forward);
        if (depth <= 1e-4f)
        {
            pixel = default;
            return false;
        }

        var x = Vector3.Dot(v, _right) / (depth * _tanH);
        var y = Vector3.Dot(v, _up) / (depth * _tanV);
        pixel = new Vector2((x + 1f) * 0.5f * Width, (1f - y) * 0.5f * Height);
        return true;
    }
}

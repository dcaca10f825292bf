using System.Numerics;
using Undertow.Platform;

namespace Undertow.Game.Content;

/// <summary>
/// Frames a board that has no authored camera: looking down at it from behind -z, yaw 0, so that
/// screen up is +z and screen right is +x, close enough that the whole board fills the view
/// with a margin.
/// </summary>
internal sealed record CameraFraming(float Fov, float Pitch, float Aspect, float Margin)
{
    // Tiles lie at y 0; a standing doll reaches about this high.
    private const float DollTop = 0.6f;

    public CameraPose Frame(int width, int height)
    {
        var pitch = Pitch * Geometry.Deg2Rad;
        var forward = new Vector3(0f, -MathF.Sin(pitch), MathF.Cos(pitch));
        var up = new Vector3(0f, MathF.Cos(pitch), MathF.Sin(pitch));
        var centre = new Vector3((width - 1) * 0.5f, 0f, (height - 1) * 0.5f);
        var tanV = MathF.Tan(Fov * 0.5f * Geometry.Deg2Rad) / Margin;
        var tanH = tanV * Aspect;

        Span<Vector3> corners = stackalloc Vector3[8];
        var i = 0;
        foreach (var x in new[] { -0.5f, width - 0.5f })
        {
            foreach (var z in new[] { -0.5f, height - 0.5f })
            {
                corners[i++] = new Vector3(x, 0f, z);
                corners[i++] = new Vector3(x, DollTop, z);
            }
        }

        // Farther away only ever helps, so the nearest distance that fits is found by halving.
        float near = 0.1f, far = 1000f;
        for (var step = 0; step < 60; step++)
        {
            var mid = (near + far) * 0.5f;
            if (Fits(centre - forward * mid, forward, up, corners, tanH, tanV))
            {
                far = mid;
            }
            else
            {
                near = mid;
            }
        }

        return new CameraPose(centre - forward * far, new Vector3(Pitch, 0f, 0f), Fov);
    }

    private static bool Fits(Vector3 eye, Vector3 forward, Vector3 up, ReadOnlySpan<Vector3> corners, float tanH, float tanV)
    {
        foreach (var corner in corners)
        {
            var v = corner - eye;
            var depth = Vector3.Dot(v, forward);
            if (depth <= 0.01f
                || MathF.Abs(v.X) > depth * tanH
                || MathF.Abs(Vector3.Dot(v, up)) > depth * tanV)
            {
                return false;
            }
        }

        return true;
    }
}

using System.Numerics;

namespace Undertow.Game.View;

/// <summary>
/// The nearest camera position, for a given rotation and field of view, from which every point of a
/// set lands inside an area of the window, the set centred in it. Seen from the camera's axes, each
/// point's bounds are linear in the camera's position, so for a distance the sideways and upward
/// room are two intervals, and the distance that still leaves both open is found by halving.
/// </summary>
public static class BoardFraming
{
    // Nothing is framed nearer than this in front of the camera (the library's near plane is far closer).
    private const float NearestDepth = 0.5f;

    public static Vector3 Fit(ReadOnlySpan<FramePoint> points, Quaternion rotation, float fieldOfView, int width, int height, in ScreenRect area)
    {
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        if (points.Length == 0)
        {
            return Vector3.Zero;
        }

        var w = Math.Max(1, width);
        var h = Math.Max(1, height);
        var tanV = ScreenProjection.TanHalf(ScreenProjection.FramedFieldOfView(fieldOfView, w / (float)h));
        var tanH = tanV * (w / (float)h);

        var nearest = float.MaxValue;
        foreach (var p in points)
        {
            nearest = MathF.Min(nearest, Vector3.Dot(p.Position, forward));
        }

        // The depth along the camera's axis: feasible at the far end, and every step nearer only shrinks the room.
        var hi = nearest - NearestDepth;
        var lo = hi - 2000f;
        if (!Room(points, right, up, forward, tanH, tanV, w, h, area, lo, out _, out _))
        {
            // An area too small for the set: the farthest view tried is the best there is.
            hi = lo;
        }

        for (var step = 0; step < 48 && hi - lo > 1e-4f; step++)
        {
            var mid = (lo + hi) * 0.5f;
            if (Room(points, right, up, forward, tanH, tanV, w, h, area, mid, out _, out _))
            {
                lo = mid;
            }
            else
            {
                hi = mid;
            }
        }

        Room(points, right, up, forward, tanH, tanV, w, h, area, lo, out var x, out var y);
        return (right * x) + (up * y) + (forward * lo);
    }

    /// <summary>Whether a camera at depth <paramref name="ez"/> can hold every point in the area; its sideways and upward offsets centred in the room.</summary>
    private static bool Room(
        ReadOnlySpan<FramePoint> points, Vector3 right, Vector3 up, Vector3 forward, float tanH, float tanV, int w, int h, in ScreenRect area, float ez, out float x, out float y)
    {
        float xLow = float.MinValue, xHigh = float.MaxValue, yLow = float.MinValue, yHigh = float.MaxValue;
        foreach (var p in points)
        {
            // The area, less the point's padding, in the library's -1..1 across and up the window.
            var x0 = (2f * (area.X + p.Padding) / w) - 1f;
            var x1 = (2f * (area.Right - p.Padding) / w) - 1f;
            var y0 = 1f - (2f * (area.Bottom - p.Padding) / h);
            var y1 = 1f - (2f * (area.Y + p.Padding) / h);
            var depth = Vector3.Dot(p.Position, forward) - ez;
            var px = Vector3.Dot(p.Position, right);
            var py = Vector3.Dot(p.Position, up);
            xLow = MathF.Max(xLow, px - (x1 * tanH * depth));
            xHigh = MathF.Min(xHigh, px - (x0 * tanH * depth));
            yLow = MathF.Max(yLow, py - (y1 * tanV * depth));
            yHigh = MathF.Min(yHigh, py - (y0 * tanV * depth));
        }

        x = (xLow + xHigh) * 0.5f;
        y = (yLow + yHigh) * 0.5f;
        return xLow <= xHigh && yLow <= yHigh;
    }
}

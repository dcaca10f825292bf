using Raylib_cs;

namespace Undertow.IconMaker;

/// <summary>Square RGBA pictures, rows from the top, as byte arrays.</summary>
internal static class Pixels
{
    public static unsafe byte[] Read(Image image)
    {
        var bytes = new byte[image.Width * image.Height * 4];
        new ReadOnlySpan<byte>(image.Data, bytes.Length).CopyTo(bytes);
        return bytes;
    }

    /// <summary>The middle <paramref name="side"/> pixels square of a picture <paramref name="from"/> pixels a side.</summary>
    public static byte[] Crop(byte[] rgba, int from, int side)
    {
        var result = new byte[side * side * 4];
        var offset = (from - side) / 2;
        for (var y = 0; y < side; y++)
        {
            rgba.AsSpan((((y + offset) * from) + offset) * 4, side * 4).CopyTo(result.AsSpan(y * side * 4));
        }

        return result;
    }

    /// <summary>
    /// Cuts the corners round (radius <paramref name="radius"/> of the side), the edge smoothed over
    /// a pixel, so the tile stands on the desktop as a rounded square rather than a hard one.
    /// </summary>
    public static void RoundCorners(byte[] rgba, int side, float radius)
    {
        var r = radius * side;
        for (var y = 0; y < side; y++)
        {
            for (var x = 0; x < side; x++)
            {
                // Distance past the rounded edge, measured from the pixel's centre.
                var dx = MathF.Max(0f, MathF.Max(r - (x + 0.5f), (x + 0.5f) - (side - r)));
                var dy = MathF.Max(0f, MathF.Max(r - (y + 0.5f), (y + 0.5f) - (side - r)));
                var cover = Math.Clamp(r - MathF.Sqrt((dx * dx) + (dy * dy)) + 0.5f, 0f, 1f);
                var a = (y * side + x) * 4 + 3;
                rgba[a] = (byte)MathF.Round(rgba[a] * cover);
            }
        }
    }

    /// <summary>The picture averaged down to <paramref name="to"/> pixels a side, colours weighted by their cover so the corners keep no dark fringe.</summary>
    public static byte[] Shrink(byte[] rgba, int from, int to)
    {
        var result = new byte[to * to * 4];
        for (var y = 0; y < to; y++)
        {
            var y0 = y * from / to;
            var y1 = Math.Max(y0 + 1, (y + 1) * from / to);
            for (var x = 0; x < to; x++)
            {
                var x0 = x * from / to;
                var x1 = Math.Max(x0 + 1, (x + 1) * from / to);
                double red = 0, green = 0, blue = 0, alpha = 0;
                for (var sy = y0; sy < y1; sy++)
                {
                    for (var sx = x0; sx < x1; sx++)
                    {
                        var i = (sy * from + sx) * 4;
                        var a = rgba[i + 3];
                        red += rgba[i] * a;
                        green += rgba[i + 1] * a;
                        blue += rgba[i + 2] * a;
                        alpha += a;
                    }
                }

                var o = (y * to + x) * 4;
                var count = (x1 - x0) * (y1 - y0);
                if (alpha > 0)
                {
                    result[o] = (byte)Math.Round(red / alpha);
                    result[o + 1] = (byte)Math.Round(green / alpha);
                    result[o + 2] = (byte)Math.Round(blue / alpha);
                }

                result[o + 3] = (byte)Math.Round(alpha / count);
            }
        }

        return result;
    }
}

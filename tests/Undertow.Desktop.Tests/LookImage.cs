using Raylib_cs;

namespace Undertow.Desktop.Tests;

/// <summary>
/// A frame as RGB bytes at half its size (each pixel the mean of a 2x2 block): small enough to keep
/// as a fixture, and a sliver of edge that moves by a pixel counts for a quarter.
/// </summary>
internal sealed class LookImage
{
    private LookImage(int width, int height, byte[] rgb)
    {
        Width = width;
        Height = height;
        Rgb = rgb;
    }

    public int Width { get; }

    public int Height { get; }

    public byte[] Rgb { get; }

    /// <summary>A fixture, read as it is stored.</summary>
    public static LookImage Load(string png) => Read(png, halve: false);

    /// <summary>A screenshot, brought down to the fixtures' size.</summary>
    public static LookImage LoadHalved(string png) => Read(png, halve: true);

    /// <summary>Rows [from, to) of each band, stacked in the order given.</summary>
    public LookImage Bands(params (int From, int To)[] bands)
    {
        var rows = bands.Sum(b => b.To - b.From);
        var rgb = new byte[rows * Width * 3];
        var at = 0;
        foreach (var (from, to) in bands)
        {
            var length = (to - from) * Width * 3;
            Array.Copy(Rgb, from * Width * 3, rgb, at, length);
            at += length;
        }

        return new LookImage(Width, rows, rgb);
    }

    /// <summary>Writes the image as a PNG.</summary>
    public unsafe void Save(string png)
    {
        var rgba = new byte[Width * Height * 4];
        for (int i = 0, j = 0; i < Rgb.Length; i += 3, j += 4)
        {
            rgba[j] = Rgb[i];
            rgba[j + 1] = Rgb[i + 1];
            rgba[j + 2] = Rgb[i + 2];
            rgba[j + 3] = 255;
        }

        fixed (byte* data = rgba)
        {
            var image = new Image { Data = data, Width = Width, Height = Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Assert.True(Raylib.ExportImage(image, png), $"{png} could not be written");
        }
    }

    /// <summary>
    /// Over rows [<paramref name="fromRow"/>, <paramref name="toRow"/>): the pixels of this image that
    /// differ from <paramref name="other"/> by more than <paramref name="tolerance"/> in some channel,
    /// the largest difference, and the mean of every pixel's largest channel difference.
    /// </summary>
    public (int over, int largest, double mean, int compared) Compare(LookImage other, int tolerance, int fromRow, int toRow)
    {
        Assert.True(Width == other.Width && Height == other.Height, $"the frames differ in size: {Width}x{Height} and {other.Width}x{other.Height}");
        int over = 0, largest = 0;
        long sum = 0;
        for (var y = fromRow; y < toRow; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                var i = ((y * Width) + x) * 3;
                var d = Math.Max(Math.Abs(Rgb[i] - other.Rgb[i]), Math.Max(Math.Abs(Rgb[i + 1] - other.Rgb[i + 1]), Math.Abs(Rgb[i + 2] - other.Rgb[i + 2])));
                largest = Math.Max(largest, d);
                over += d > tolerance ? 1 : 0;
                sum += d;
            }
        }

        var compared = (toRow - fromRow) * Width;
        return (over, largest, sum / (double)compared, compared);
    }

    private static unsafe LookImage Read(string png, bool halve)
    {
        var image = Raylib.LoadImage(png);
        Assert.True(image.Width > 0 && image.Height > 0, $"{png} cannot be read");
        var colours = Raylib.LoadImageColors(image);
        try
        {
            var step = halve ? 2 : 1;
            var w = image.Width / step;
            var h = image.Height / step;
            var rgb = new byte[w * h * 3];
            for (var y = 0; y < h; y++)
            {
                for (var x = 0; x < w; x++)
                {
                    int r = 0, g = 0, b = 0;
                    for (var dy = 0; dy < step; dy++)
                    {
                        for (var dx = 0; dx < step; dx++)
                        {
                            var c = colours[((y * step) + dy) * image.Width + (x * step) + dx];
                            r += c.R;
                            g += c.G;
                            b += c.B;
                        }
                    }

                    var n = step * step;
                    var o = ((y * w) + x) * 3;
                    rgb[o] = (byte)((r + (n / 2)) / n);
                    rgb[o + 1] = (byte)((g + (n / 2)) / n);
                    rgb[o + 2] = (byte)((b + (n / 2)) / n);
                }
            }

            return new LookImage(w, h, rgb);
        }
        finally
        {
            Raylib.UnloadImageColors(colours);
            Raylib.UnloadImage(image);
        }
    }
}

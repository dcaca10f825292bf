/*
 * Fills a Raylib image with the caller's pixels, exports it to memory as PNG and returns a managed
 * copy.
 */
using Raylib_cs;

namespace Undertow.IconMaker;

/// <summary>PNG files of RGBA pictures, through the graphics library's own writer.</summary>
internal static class Png
{
    public static unsafe byte[] Encode(byte[] rgba, int side)
    {
        var image = Raylib.GenImageColor(side, side, Color.Blank);
        try
        {
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            // The array must hold side * side * 4 bytes, as the span takes its length from it and
            // not from the image.
            rgba.CopyTo(new Span<byte>(image.Data, rgba.Length));
            var size = 0;
            // A u8 literal has a zero byte after its end, which the native string needs.
            var type = ".png"u8;
            fixed (byte* name = type)
            {
                var data = Raylib.ExportImageToMemory(image, (sbyte*)name, &size);
                if (data is null)
                {
                    throw new InvalidOperationException($"the {side} px picture could not be written as PNG");
                }

                var bytes = new ReadOnlySpan<byte>(data, size).ToArray();
                Raylib.MemFree(data);
                return bytes;
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}

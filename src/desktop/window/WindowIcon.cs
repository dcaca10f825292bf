using System.Collections.Immutable;
using Raylib_cs;
using Undertow.Platform;

namespace Undertow.Desktop.Window;

/// <summary>
/// The game's icon on its window: the pictures of packaging/icons, built into the program so a
/// copied executable still has them. The system picks the size it wants for the title bar and the
/// task switcher. On macOS the bundle's icon is the application's, and a window has none of its own.
/// </summary>
internal static class WindowIcon
{
    /// <summary>The sizes handed to the window, each an embedded "undertow-N.png".</summary>
    public static readonly ImmutableArray<int> Sizes = [16, 32, 48, 64, 128, 256];

    public static unsafe void Set()
    {
        if (OperatingSystem.IsMacOS())
        {
            return;
        }

        var images = new List<Image>(Sizes.Length);
        try
        {
            foreach (var size in Sizes)
            {
                using var stream = typeof(WindowIcon).Assembly.GetManifestResourceStream($"undertow-{size}.png");
                if (stream is null)
                {
                    continue;
                }

                var bytes = new byte[stream.Length];
                stream.ReadExactly(bytes);
                var image = Raylib.LoadImageFromMemory(".png", bytes);
                if (image.Width != size || image.Height != size)
                {
                    Raylib.UnloadImage(image);
                    continue;
                }

                // The window takes 8-bit RGBA pictures.
                Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
                images.Add(image);
            }

            if (images.Count == 0)
            {
                Log.Warning("The window's icon is missing from the program; the window has none.");
                return;
            }

            var array = images.ToArray();
            fixed (Image* first = array)
            {
                Raylib.SetWindowIcons(first, array.Length);
            }
        }
        finally
        {
            foreach (var image in images)
            {
                Raylib.UnloadImage(image);
            }
        }
    }
}

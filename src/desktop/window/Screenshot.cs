using Raylib_cs;
using Undertow.Platform;

namespace Undertow.Desktop.Window;

/// <summary>Saves the frame being drawn. Called before the frame is presented, while the back buffer still holds it.</summary>
internal static unsafe class Screenshot
{
    /// <summary>Writes the frame to <paramref name="path"/> (its extension picks the format); false with the reason when it cannot.</summary>
    public static bool Save(string path, out string error)
    {
        var full = Path.GetFullPath(path);
        try
        {
            var folder = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = $"screenshot {full}: its folder cannot be made ({e.Message})";
            return false;
        }

        // 2D drawing waits in the library's batch until the frame ends: draw it now, or the overlay is missing.
        Rlgl.DrawRenderBatchActive();
        // The frame buffer as it is, not as big as the library thinks the window is: a window the
        // system made smaller than asked (one taller than the screen, under Windows) keeps its asked
        // size there, and reading that much read rows past the buffer's top, black in the file.
        var width = Raylib.GetRenderWidth();
        var height = Raylib.GetRenderHeight();
        var image = new Image
        {
            Data = Rlgl.ReadScreenPixels(width, height),
            Width = width,
            Height = height,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        try
        {
            if (!Raylib.ExportImage(image, full))
            {
                error = $"screenshot {full} could not be written (is the extension .png?)";
                return false;
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }

        error = "";
        return true;
    }

    /// <summary>Saves the frame and says where in the log, or logs why it could not.</summary>
    public static bool Take(string path)
    {
        if (Save(path, out var error))
        {
            Log.Info($"Screenshot saved to {Path.GetFullPath(path)}.");
            return true;
        }

        Log.Error(error);
        return false;
    }

    /// <summary>A new file name in the data folder for a screenshot taken with F12.</summary>
    public static string NextPath(string dataFolder) =>
        Path.Combine(dataFolder, "screenshots", $"undertow-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png");
}

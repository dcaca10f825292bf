using Undertow.Platform;

namespace Undertow.Desktop.Window;

/// <summary>The window's size and full-screen state, remembered in the player's settings between runs.</summary>
internal readonly record struct WindowSettings(int Width, int Height, bool Fullscreen)
{
    public const string WidthKey = "WindowWidth";
    public const string HeightKey = "WindowHeight";
    public const string FullscreenKey = "WindowFullscreen";

    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;
    public const int MinWidth = 640;
    public const int MinHeight = 400;

    /// <summary>The largest side asked of the window library when the screen's size is not known (X11 itself stops at 32767).</summary>
    public const int MaxSide = 8192;

    /// <summary>
    /// What was stored, within the smallest window and the screen (when its size is known, else
    /// <see cref="MaxSide"/>): a size remembered from a larger screen, or written by hand, never
    /// reaches the window library as one it cannot make. The defaults for anything absent.
    /// </summary>
    public static WindowSettings Read(SettingsStore store, int monitorWidth = 0, int monitorHeight = 0)
    {
        var known = monitorWidth > 0 && monitorHeight > 0;
        var w = Clamp(store.GetInt(WidthKey, DefaultWidth), MinWidth, known ? monitorWidth : MaxSide);
        var h = Clamp(store.GetInt(HeightKey, DefaultHeight), MinHeight, known ? monitorHeight : MaxSide);
        return new WindowSettings(w, h, store.GetInt(FullscreenKey, 0) == 1);
    }

    // A screen smaller than the smallest window gets the smallest window all the same.
    private static int Clamp(int value, int min, int max) => Math.Clamp(value, min, Math.Max(min, max));

    /// <summary>Stores the state; the size is the windowed one, so leaving full screen next time gives it back.</summary>
    public void Write(SettingsStore store)
    {
        store.SetInt(WidthKey, Width);
        store.SetInt(HeightKey, Height);
        store.SetInt(FullscreenKey, Fullscreen ? 1 : 0);
    }
}

using Undertow.Platform;

namespace Undertow.Desktop.Window;

/// <summary>The window's size and full-screen state, remembered in the player's settings between runs.</summary>
internal readonly record struct WindowSettings(int width, int height, bool fullscreen)
{
    public const string WidthKey = "WindowWidth";
    public const string HeightKey = "WindowHeight";
    public const string FullscreenKey = "WindowFullscreen";

    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;
    public const int MinWidth = 640;
    public const int MinHeight = 400;

    /// <summary>What was stored, within the smallest window and (when known) the monitor; the defaults for anything absent.</summary>
    public static WindowSettings Read(SettingsStore store, int monitorWidth = 0, int monitorHeight = 0)
    {
        var w = store.GetInt(WidthKey, DefaultWidth);
        var h = store.GetInt(HeightKey, DefaultHeight);
        if (monitorWidth > 0 && monitorHeight > 0)
        {
            w = Math.Min(w, monitorWidth);
            h = Math.Min(h, monitorHeight);
        }

        return new WindowSettings(Math.Max(MinWidth, w), Math.Max(MinHeight, h), store.GetInt(FullscreenKey, 0) == 1);
    }

    /// <summary>Stores the state; the size is the windowed one, so leaving full screen next time gives it back.</summary>
    public void Write(SettingsStore store)
    {
        store.SetInt(WidthKey, width);
        store.SetInt(HeightKey, height);
        store.SetInt(FullscreenKey, fullscreen ? 1 : 0);
    }
}

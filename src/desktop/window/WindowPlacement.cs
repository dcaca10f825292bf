using Raylib_cs;
using Undertow.Platform;

namespace Undertow.Desktop.Window;

/// <summary>
/// The window's size and full screen as the player leaves them: read from the settings as it opens,
/// fitted to the screen, and written back when it is toggled and when it closes.
/// </summary>
internal sealed class WindowPlacement
{
    private readonly SettingsStore _settings;
    private WindowSettings _windowed;
    private bool _startFullscreen;

    public WindowPlacement(SettingsStore settings) => _settings = settings;

    public static bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>The size to open at: as remembered, fitted to the screen when it can be read, or as asked.</summary>
    public WindowSettings Wanted((int width, int height)? asked)
    {
        var wanted = DisplayCheck.TryScreenSize(out var screenWidth, out var screenHeight)
            ? WindowSettings.Read(_settings, screenWidth, screenHeight)
            : WindowSettings.Read(_settings);
        return asked is { } size ? wanted with { Width = size.width, Height = size.height, Fullscreen = false } : wanted;
    }

    /// <summary>Once the window is open at <paramref name="wanted"/>: shrinks it to a smaller screen than the one it was left on, unless its size was asked for.</summary>
    public void Opened(WindowSettings wanted, bool sizeAsked)
    {
        var monitor = Raylib.GetCurrentMonitor();
        var fitted = WindowSettings.Read(_settings, Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        if (!sizeAsked && (fitted.Width < wanted.Width || fitted.Height < wanted.Height))
        {
            // Remembered from a larger screen: shrink to this one rather than open past its edges.
            Raylib.SetWindowSize(fitted.Width, fitted.Height);
            wanted = fitted;
        }

        _windowed = wanted with { Fullscreen = false };
        _startFullscreen = wanted.Fullscreen;
    }

    /// <summary>Shows the window, loaded hidden, full screen if it was left so.</summary>
    public void Show()
    {
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        if (_startFullscreen)
        {
            _startFullscreen = false;
            Raylib.ToggleBorderlessWindowed();
        }
    }

    public void ToggleFullscreen()
    {
        if (!IsFullscreen)
        {
            _windowed = new WindowSettings(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), false);
        }

        Raylib.ToggleBorderlessWindowed();
        Remember();
    }

    public void Remember()
    {
        var state = IsFullscreen
            ? _windowed with { Fullscreen = true }
            : new WindowSettings(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), false);
        state.Write(_settings);
    }
}

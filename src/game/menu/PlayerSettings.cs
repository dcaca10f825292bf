using Undertow.Platform;

namespace Undertow.Game.Menu;

/// <summary>
/// The settings the menu changes, as integers in the player's settings (settings.json): each
/// change is stored at once. Full screen is the window's own (it remembers it with its size), and
/// the sound switch is the sound player's.
/// </summary>
public sealed class PlayerSettings
{
    /// <summary>Sound volume, 0 (silent) to <see cref="MaxVolume"/>.</summary>
    public const string VolumeKey = "SoundVolume";

    /// <summary>1: a haptic impact shakes the view; 0: it does not.</summary>
    public const string ShakeKey = "ScreenShake";

    /// <summary>1: no shake, and shorter tweens.</summary>
    public const string ReducedMotionKey = "ReducedMotion";

    /// <summary>1: the high-contrast palette.</summary>
    public const string HighContrastKey = "HighContrast";

    /// <summary>1: the legend of keys is drawn.</summary>
    public const string LegendKey = "KeyLegend";

    /// <summary>Anti-aliasing: 0 auto (off where the graphics are drawn in software), 1 on, 2 off. The window reads it as it opens, so a change shows from the next start.</summary>
    public const string AntiAliasingKey = "Msaa";

    /// <summary>1: play data (the analytics reports and the design events) is kept in the outbox; 0: nothing is written at all.</summary>
    public const string SharePlayDataKey = "SharePlayData";

    /// <summary>The game's speed: 0 normal, 1 fast (every slide, wait and card in half the time).</summary>
    public const string GameSpeedKey = "GameSpeed";

    /// <summary>How often frames are drawn: 0 as often as the display shows them, 1 at most 60 a second, 2 at most 30.</summary>
    public const string FrameRateKey = "FrameRate";

    /// <summary>1: the note that a shark left behind is out of play has been shown to this player.</summary>
    public const string OutOfPlaySeenKey = "OutOfPlaySeen";

    public const int MaxVolume = 10;

    private readonly SettingsStore _store;

    public PlayerSettings(SettingsStore store) => _store = store;

    /// <summary>Counts every change, so a reader can tell cheaply that something changed.</summary>
    public int Version { get; private set; }

    public int Volume
    {
        get => Math.Clamp(_store.GetInt(VolumeKey, MaxVolume), 0, MaxVolume);
        set => Set(VolumeKey, Math.Clamp(value, 0, MaxVolume));
    }

    public bool ScreenShake
    {
        get => _store.GetInt(ShakeKey, 1) != 0;
        set => Set(ShakeKey, value ? 1 : 0);
    }

    public bool ReducedMotion
    {
        get => _store.GetInt(ReducedMotionKey, 0) != 0;
        set => Set(ReducedMotionKey, value ? 1 : 0);
    }

    public bool HighContrast
    {
        get => _store.GetInt(HighContrastKey, 0) != 0;
        set => Set(HighContrastKey, value ? 1 : 0);
    }

    public bool ShowLegend
    {
        get => _store.GetInt(LegendKey, 1) != 0;
        set => Set(LegendKey, value ? 1 : 0);
    }

    /// <summary>0 auto, 1 on, 2 off (see <see cref="AntiAliasingKey"/>); a stored number that means nothing reads as auto.</summary>
    public int AntiAliasing
    {
        get => _store.GetInt(AntiAliasingKey, 0) is var v and >= 0 and <= 2 ? v : 0;
        set => Set(AntiAliasingKey, ((value % 3) + 3) % 3);
    }

    /// <summary>Whether play data is kept (see <see cref="SharePlayDataKey"/>); a change takes effect at once.</summary>
    public bool SharePlayData
    {
        get => _store.GetInt(SharePlayDataKey, 1) != 0;
        set => Set(SharePlayDataKey, value ? 1 : 0);
    }

    /// <summary>Fast: the game runs two of its frames in each of the window's; a stored number that means nothing reads as normal.</summary>
    public bool FastSpeed
    {
        get => _store.GetInt(GameSpeedKey, 0) == 1;
        set => Set(GameSpeedKey, value ? 1 : 0);
    }

    /// <summary>0 display, 1 sixty, 2 thirty (see <see cref="FrameRateKey"/>); a stored number that means nothing reads as display.</summary>
    public int FrameRate
    {
        get => _store.GetInt(FrameRateKey, 0) is var v and >= 0 and <= 2 ? v : 0;
        set => Set(FrameRateKey, ((value % 3) + 3) % 3);
    }

    /// <summary>Whether the player has been told once that a shark left behind is out of play (the note is the screen's).</summary>
    public bool OutOfPlaySeen
    {
        get => _store.GetInt(OutOfPlaySeenKey, 0) != 0;
        set => Set(OutOfPlaySeenKey, value ? 1 : 0);
    }

    /// <summary>The view shakes only when the player allows it and has not asked for reduced motion.</summary>
    public bool ShakeAllowed => ScreenShake && !ReducedMotion;

    private void Set(string key, int value)
    {
        if (_store.GetInt(key, int.MinValue) == value)
        {
            return;
        }

        _store.SetInt(key, value);
        Version++;
    }
}

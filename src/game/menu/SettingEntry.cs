namespace Undertow.Game.Menu;

/// <summary>The settings page's entries, top to bottom.</summary>
public enum SettingEntry
{
    Volume = 0,
    ScreenShake,
    FullScreen,
    ReducedMotion,
    HighContrast,
    KeyLegend,
    AntiAliasing,
    SharePlayData,
    GameSpeed,
    FrameRate,
    Back,
}

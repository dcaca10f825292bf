namespace Undertow.Platform;

/// <summary>The kind of device the game believes it runs on.</summary>
public enum PlatformKind
{
    Android,
    IOS,
    Other,
}

/// <summary>The platform the current world's game believes it runs on: its kind and its name.</summary>
public static class AppPlatform
{
    /// <summary>The kind of platform the current world's game reports; the desktop (<see cref="PlatformKind.Other"/>) unless its world was told otherwise.</summary>
    public static PlatformKind Current => World.Current?.Platform ?? PlatformKind.Other;

    /// <summary>The platform's name, as log lines write it.</summary>
    public static string Name => Current switch
    {
        PlatformKind.Android => "Android",
        PlatformKind.IOS => "IPhonePlayer",
        _ => DesktopName(),
    };

    /// <summary>Makes the current world's game report another platform; a world that is to start on one is told so as it is made (<see cref="World.Platform"/>).</summary>
    /// <exception cref="InvalidOperationException">No world is current on this thread.</exception>
    public static void Set(PlatformKind kind) => World.RequireCurrent("set the platform a game reports").Platform = kind;

    /// <summary>Reads a platform word ("android", "ios", anything else: the desktop); null when absent.</summary>
    public static PlatformKind Parse(string? value) => value?.Trim().ToLowerInvariant() switch
    {
        "android" => PlatformKind.Android,
        "ios" => PlatformKind.IOS,
        _ => PlatformKind.Other,
    };

    private static string DesktopName() =>
        OperatingSystem.IsWindows() ? "WindowsPlayer" : OperatingSystem.IsMacOS() ? "OSXPlayer" : "LinuxPlayer";
}

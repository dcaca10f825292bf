namespace Undertow.Platform;

/// <summary>The kind of device the game believes it runs on.</summary>
public enum PlatformKind
{
    Android,
    IOS,
    Other,
}

/// <summary>The current platform: its kind and its name.</summary>
public static class AppPlatform
{
    /// <summary>The kind of the running platform; the desktop is <see cref="PlatformKind.Other"/> unless told otherwise.</summary>
    public static PlatformKind Current { get; private set; } = PlatformKind.Other;

    /// <summary>The platform's name, as log lines write it.</summary>
    public static string Name { get; private set; } = DesktopName();

    /// <summary>Makes the game report another platform (tests, or the UNDERTOW_PLATFORM setting).</summary>
    public static void Set(PlatformKind kind)
    {
        Current = kind;
        Name = kind switch
        {
            PlatformKind.Android => "Android",
            PlatformKind.IOS => "IPhonePlayer",
            _ => DesktopName(),
        };
    }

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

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
    private static PlatformKind s_process = PlatformKind.Other;

    /// <summary>The kind of the running platform; the desktop is <see cref="PlatformKind.Other"/> unless told otherwise.</summary>
    public static PlatformKind Current => World.Current?.Platform ?? s_process;

    /// <summary>The platform's name, as log lines write it.</summary>
    public static string Name => Current switch
    {
        PlatformKind.Android => "Android",
        PlatformKind.IOS => "IPhonePlayer",
        _ => DesktopName(),
    };

    /// <summary>What every world made from now on starts with (the UNDERTOW_PLATFORM setting, read once at start-up).</summary>
    public static PlatformKind ProcessDefault => s_process;

    /// <summary>Makes the current world's game report another platform (tests); with no world current, every world made from now on.</summary>
    public static void Set(PlatformKind kind)
    {
        if (World.Current is { } world)
        {
            world.Platform = kind;
        }
        else
        {
            s_process = kind;
        }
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

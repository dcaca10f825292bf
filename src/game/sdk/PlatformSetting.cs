using Undertow.Platform;

namespace Undertow.Game.Sdk;

/// <summary>The UNDERTOW_PLATFORM setting: makes the game report Android or iOS, so their start-up paths run on the desktop.</summary>
public static class PlatformSetting
{
    public const string Variable = "UNDERTOW_PLATFORM";

    /// <summary>Called once at start-up: the platform the setting names, for the game's world to be made with; null when it is not set.</summary>
    public static PlatformKind? Read() => Read(System.Environment.GetEnvironmentVariable(Variable));

    /// <summary>Makes the current world's game report the platform the setting names; an unset one changes nothing.</summary>
    public static void Apply()
    {
        if (Read() is { } kind)
        {
            AppPlatform.Set(kind);
        }
    }

    internal static PlatformKind? Read(string? value)
    {
        if (string.IsNullOrWhiteSpace(value))
        {
            return null;
        }

        var kind = AppPlatform.Parse(value);
        if (kind == PlatformKind.Other && !IsDesktopWord(value))
        {
            Log.Warning($"{Variable}={value} is not one of android, ios; the game reports the desktop platform");
        }

        return kind;
    }

    private static bool IsDesktopWord(string value)
    {
        var word = value.Trim();
        return word.Equals("desktop", StringComparison.OrdinalIgnoreCase) || word.Equals("other", StringComparison.OrdinalIgnoreCase);
    }
}

using Undertow.Platform;

namespace Undertow.Game.Sdk;

/// <summary>The UNDERTOW_PLATFORM setting: makes the game report Android or iOS, so their start-up paths run on the desktop.</summary>
public static class PlatformSetting
{
    public const string Variable = "UNDERTOW_PLATFORM";

    /// <summary>Called once at start-up, before the step list runs.</summary>
    public static void Apply() => Apply(System.Environment.GetEnvironmentVariable(Variable));

    internal static void Apply(string? value)
    {
        if (string.IsNullOrWhiteSpace(value))
        {
            return;
        }

        var kind = AppPlatform.Parse(value);
        if (kind == PlatformKind.Other && !IsDesktopWord(value))
        {
            Log.Warning($"{Variable}={value} is not one of android, ios; the game reports the desktop platform");
        }

        AppPlatform.Set(kind);
    }

    private static bool IsDesktopWord(string value)
    {
        var word = value.Trim();
        return word.Equals("desktop", StringComparison.OrdinalIgnoreCase) || word.Equals("other", StringComparison.OrdinalIgnoreCase);
    }
}

/*
 * Checks how the environment variable named by PlatformSetting turns into the current platform,
 * and that of the values tried only the unknown name "windows phone" costs a warning.
 */
using Undertow.Game.Sdk;
using Undertow.Platform;

namespace Undertow.Game.Tests.Sdk;

[Collection("Environment")]
public sealed class PlatformSettingTests
{
    [Theory]
    [InlineData("android", PlatformKind.Android, false)]
    [InlineData(" iOS ", PlatformKind.IOS, false)]
    [InlineData("desktop", PlatformKind.Other, false)]
    [InlineData("windows phone", PlatformKind.Other, true)]
    [InlineData("", PlatformKind.IOS, false)]
    [InlineData(null, PlatformKind.IOS, false)]
    public void The_setting_picks_the_reported_platform_and_an_unset_one_changes_nothing(string? value, PlatformKind expected, bool warns)
    {
        // Starting as iOS makes an unset value visible as "unchanged", since a reset would give
        // Other. The scope clears the variable, so it has to be created before the value is set.
        using var scope = new SdkScope(PlatformKind.IOS);
        System.Environment.SetEnvironmentVariable(PlatformSetting.Variable, value);

        PlatformSetting.Apply();

        Assert.Equal(expected, AppPlatform.Current);
        var warnings = scope.Log.Messages(LogLevel.Warning);
        Assert.Equal(warns ? 1 : 0, warnings.Count);
        Assert.All(warnings, w => Assert.Contains(PlatformSetting.Variable, w, StringComparison.Ordinal));
    }
}

namespace Undertow.Desktop.Reporting;

/// <summary>
/// What the player allows: analytics (every report to the outbox) and haptics (the camera shake).
/// Both are on unless the command line says --no-analytics / --no-haptics or the environment says
/// UNDERTOW_ANALYTICS=off / UNDERTOW_HAPTICS=off.
/// </summary>
public readonly record struct ReportingOptions(bool AnalyticsEnabled, bool HapticsEnabled)
{
    public const string NoAnalyticsFlag = "--no-analytics";
    public const string NoHapticsFlag = "--no-haptics";
    public const string AnalyticsVariable = "UNDERTOW_ANALYTICS";
    public const string HapticsVariable = "UNDERTOW_HAPTICS";

    /// <summary>Everything on.</summary>
    public static ReportingOptions Default => new(true, true);

    /// <summary>Reads the two flags anywhere in <paramref name="args"/>, then the environment (<paramref name="environment"/> looks a variable up; the process's own when null).</summary>
    public static ReportingOptions Parse(IEnumerable<string> args, Func<string, string?>? environment = null)
    {
        var noAnalytics = false;
        var noHaptics = false;
        foreach (var arg in args)
        {
            noAnalytics |= arg == NoAnalyticsFlag;
            noHaptics |= arg == NoHapticsFlag;
        }

        return Resolve(noAnalytics, noHaptics, environment);
    }

    /// <summary>For a command line already parsed: a flag that is set turns its part off, and so does the environment.</summary>
    public static ReportingOptions Resolve(bool noAnalytics, bool noHaptics, Func<string, string?>? environment = null)
    {
        environment ??= System.Environment.GetEnvironmentVariable;
        return new ReportingOptions(
            !noAnalytics && !IsOff(environment(AnalyticsVariable)),
            !noHaptics && !IsOff(environment(HapticsVariable)));
    }

    // A player who writes "false" or "0" means off as much as one who writes "off".
    private static bool IsOff(string? value) => value?.Trim().ToLowerInvariant() is "off" or "0" or "false" or "no";
}

/*
 * Carries the settings passed to `IAttributionSdk.Start`: token, environment and the suppress
 * permission are fixed at construction, while log level and background sending stay settable
 * afterwards.
 */
namespace Undertow.Platform.Services;

/// <summary>Environment of the attribution SDK.</summary>
public enum AttributionEnvironment
{
    Sandbox,
    Production,
}

/// <summary>Log level of the attribution SDK.</summary>
public enum AttributionLogLevel
{
    Verbose,
    Debug,
    Info,
    Warn,
    Error,
    Assert,
    Suppress,
}

/// <summary>The attribution SDK's configuration.</summary>
public sealed class AttributionConfig(string appToken, AttributionEnvironment environment, bool allowSuppressLogLevel)
{
    public string AppToken { get; } = appToken;

    public AttributionEnvironment Environment { get; } = environment;

    public bool AllowSuppressLogLevel { get; } = allowSuppressLogLevel;

    /// <summary>
    /// Needs its initialiser: without it the level would be the enum's zero value, Verbose, not
    /// Info.
    /// </summary>
    public AttributionLogLevel LogLevel { get; set; } = AttributionLogLevel.Info;

    public bool SendInBackground { get; set; }
}

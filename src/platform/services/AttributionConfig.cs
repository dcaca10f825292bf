/*
 * Carries the settings handed to IAttributionSdk.Start: token, environment and suppress permission
 * are fixed at construction, while log level and background sending stay settable.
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
    public string appToken { get; } = appToken;

    public AttributionEnvironment environment { get; } = environment;

    public bool allowSuppressLogLevel { get; } = allowSuppressLogLevel;

    /// <summary>
    /// Info holds until a caller assigns another level; the setter takes any level without
    /// consulting allowSuppressLogLevel.
    /// </summary>
    public AttributionLogLevel logLevel { get; set; } = AttributionLogLevel.Info;

    public bool sendInBackground { get; set; }
}

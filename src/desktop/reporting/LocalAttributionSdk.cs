using Undertow.Platform.Services;

namespace Undertow.Desktop.Reporting;

/// <summary>
/// The attribution SDK on the desktop. Like the real one it keeps nothing until it is started:
/// events tracked before <see cref="Start"/> are dropped. The start row records the environment,
/// the log level and background sending; the app token is a secret of the publisher's account and
/// is never written anywhere.
/// </summary>
public sealed class LocalAttributionSdk(AnalyticsOutbox outbox) : IAttributionSdk
{
    public const string ServiceName = "attribution";

    public bool IsStarted { get; private set; }

    /// <summary>The environment it was started in, or null before it starts.</summary>
    public AttributionEnvironment? Environment { get; private set; }

    /// <summary>The log level it was started with (info until then).</summary>
    public AttributionLogLevel LogLevel { get; private set; } = AttributionLogLevel.Info;

    /// <summary>Whether it was started with sending in the background.</summary>
    public bool SendInBackground { get; private set; }

    /// <summary>Called once by the start-up step; a second start is ignored, as the SDK starts once per run.</summary>
    public void Start(AttributionConfig config)
    {
        if (IsStarted)
        {
            return;
        }

        IsStarted = true;
        Environment = config.Environment;
        LogLevel = config.LogLevel;
        SendInBackground = config.SendInBackground;
        outbox.Write(ServiceName, "start", new Dictionary<string, object?>(4)
        {
            ["environment"] = config.Environment == AttributionEnvironment.Sandbox ? "sandbox" : "production",
            ["logLevel"] = config.LogLevel.ToString().ToLowerInvariant(),
            ["allowSuppressLogLevel"] = config.AllowSuppressLogLevel,
            ["sendInBackground"] = config.SendInBackground,
        });
    }

    /// <summary>A row named by the event token with its callback parameters, once started; nothing before.</summary>
    public void TrackEvent(AttributionEvent attributionEvent)
    {
        if (!IsStarted)
        {
            return;
        }

        var callbacks = attributionEvent.CallbackParameters;
        var parameters = new Dictionary<string, object?>(callbacks.Count);
        for (var i = 0; i < callbacks.Count; i++)
        {
            // The SDK keeps callback parameters by key, the last value added winning.
            parameters[callbacks[i].Key ?? string.Empty] = callbacks[i].Value;
        }

        outbox.Write(ServiceName, attributionEvent.EventToken, parameters);
    }
}

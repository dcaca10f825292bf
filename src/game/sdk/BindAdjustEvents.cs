using System.Globalization;
using Undertow.Platform.Services;

namespace Undertow.Game.Sdk;

/// <summary>Forwards the kit's events to the attribution SDK as events with callback parameters.</summary>
public sealed class BindAdjustEvents : BindAnalyticsToVarrowKit
{
    // There is no hook on the attribution step: events queued before it ran go out with the next event of their channel.
    protected override bool IsReadyToFireEvents() => InitializeAdjust.Initialized;

    protected override void LogEvent(VarrowGameEvent e) => LogAdjustEvent(e);

    private static void LogAdjustEvent(VarrowGameEvent e)
    {
        var adjustEvent = new AttributionEvent(e.name);
        if (e.parameters is not null)
        {
            foreach (var (key, value) in e.parameters)
            {
                // A value with no text form fails the whole event rather than send it half-filled.
                var text = value is null
                    ? throw new ArgumentException($"parameter '{key}' of event '{e.name}' has no value", nameof(e))
                    : Convert.ToString(value, CultureInfo.InvariantCulture) ?? "";
                adjustEvent.AddCallbackParameter(key, text);
            }
        }

        Services.Attribution.TrackEvent(adjustEvent);
    }
}

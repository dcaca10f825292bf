using Undertow.Platform.Services;

namespace Undertow.Game.Sdk;

/// <summary>The crash-and-analytics binding: always ready, and sends the service nothing.</summary>
public sealed class BindFirebaseEvents : BindAnalyticsToVarrowKit
{
    protected override bool IsReadyToFireEvents() => true;

    protected override void LogEvent(VarrowGameEvent e) => LogFirebaseEvent(e);

    private static void LogFirebaseEvent(VarrowGameEvent e)
    {
    }
}

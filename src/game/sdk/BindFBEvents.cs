using Undertow.Platform.Services;

namespace Undertow.Game.Sdk;

/// <summary>Forwards the kit's events to the social-network SDK as app events, and sends what waited once the SDK is ready.</summary>
public sealed class BindFBEvents : BindAnalyticsToVarrowKit
{
    protected override void Execute()
    {
        base.Execute();
        InitializeFacebook.OnInitialized += FBInitialized;
    }

    protected override bool IsReadyToFireEvents() => InitializeFacebook.IsInitialized;

    protected override void LogEvent(VarrowGameEvent e) => LogFacebookEvent(e);

    private static void LogFacebookEvent(VarrowGameEvent e) => Services.Social.LogAppEvent(e.name, 1f, e.parameters);

    private void FBInitialized()
    {
        InitializeFacebook.OnInitialized -= FBInitialized;
        TryDequeueAndFireGameEvents();
        TryDequeueAndFireUA();
    }
}

using Undertow.Platform;
using Undertow.Platform.Services;

namespace Undertow.Game.Sdk;

/// <summary>Start-up step: asks the social-network SDK to initialise once the kit is, and announces the request and the completion.</summary>
public sealed class InitializeFacebook : InitializationStep
{
    private IVarrowKit? _kit;

    private static readonly WorldEvent<Action> s_onInitializeStarted = new();

    /// <summary>Raised right after the social-network SDK has been asked to initialise.</summary>
    public static event Action? OnInitializeStarted { add => s_onInitializeStarted.Add(value); remove => s_onInitializeStarted.Remove(value); }

    private static readonly WorldEvent<Action> s_onInitialized = new();

    /// <summary>Raised when the social-network SDK reports its initialisation complete.</summary>
    public static event Action? OnInitialized { add => s_onInitialized.Add(value); remove => s_onInitialized.Remove(value); }

    private static readonly WorldLocal<bool> s_isInitialized = new();

    /// <summary>True once the current world's social-network SDK is ready for events.</summary>
    public static bool IsInitialized { get => s_isInitialized.Value; private set => s_isInitialized.Value = value; }

    protected override void Execute()
    {
        IsInitialized = false;
        _kit = Services.VarrowKit;
        _kit.Initialized += InitFacebook;
    }

    internal void InitFacebook()
    {
        if (_kit is not null)
        {
            _kit.Initialized -= InitFacebook;
        }

        var social = Services.Social;
        if (social.IsInitialized)
        {
            // Someone else already started the SDK. It will never call us back, so unless we take it
            // as ready here its binding would hold every event for the whole run.
            IsInitialized = true;
            s_onInitialized.Handlers?.Invoke();
            return;
        }

        Log.Info("FB initialization started");
        social.Init(FBInitialized);
        s_onInitializeStarted.Handlers?.Invoke();
    }

    internal void FBInitialized()
    {
        Log.Info("FB initialization complete");
        Services.Social.ActivateApp();
        IsInitialized = true;
        s_onInitialized.Handlers?.Invoke();
    }
}

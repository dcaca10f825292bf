using Undertow.Platform.Services;

namespace Undertow.Game.Sdk;

/// <summary>
/// Start-up step: notes when the kit and the social-network SDK are ready, the groundwork for setting
/// the advertiser-tracking status. No platform this game runs on has such a status, so it only records.
/// </summary>
public sealed class SetATEStatus : InitializationStep
{
    public enum SetAteOrder
    {
        OnFbInitStart = 0,
        OnFbInitComplete = 1,
    }

    // Internal, not private: the generated asset reader sets it by name.
    [System.Text.Json.Serialization.JsonInclude]
    internal SetAteOrder _setAteOrder = SetAteOrder.OnFbInitComplete;

    internal bool _fbInitialized;
    internal bool _varrowKitInitialized;
    internal bool _ateIsSet;

    internal SetAteOrder setAteOrder => _setAteOrder;

    protected override void Execute()
    {
        _fbInitialized = false;
        _varrowKitInitialized = false;
        Services.VarrowKit.Initialized += VarrowKitInitialized;

        // Both handlers stay subscribed for the whole run: they only raise flags.
        if (_setAteOrder == SetAteOrder.OnFbInitComplete)
        {
            InitializeFacebook.OnInitialized += FBInitialized;
        }
        else if (_setAteOrder == SetAteOrder.OnFbInitStart)
        {
            InitializeFacebook.OnInitializeStarted += FBInitialized;
        }
    }

    internal void FBInitialized() => _fbInitialized = true;

    internal void VarrowKitInitialized() => _varrowKitInitialized = true;

    internal void TrySetAteStatus()
    {
        if (_ateIsSet || !_fbInitialized || !_varrowKitInitialized)
        {
            return;
        }

        SetATEStatusImmediate();
    }

    internal void SetATEStatusImmediate()
    {
        // Nothing to set on Android or the desktop.
    }
}

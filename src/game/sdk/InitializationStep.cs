using System.Text.Json.Serialization;
using Undertow.Platform;

namespace Undertow.Game.Sdk;

/// <summary>
/// One start-up step of the "SdkInitializer" list. Run once by the list, before the first scene;
/// a step only subscribes to events then and does its real work when they arrive.
/// </summary>
/// <remarks>
/// In the asset every entry names its kind in a leading "$type" field. The base is abstract so that
/// an entry without a kind is reported as a broken asset rather than read as a step that does nothing.
/// </remarks>
[JsonPolymorphic]
[JsonDerivedType(typeof(InitializeAdjust), nameof(InitializeAdjust))]
[JsonDerivedType(typeof(InitializeFacebook), nameof(InitializeFacebook))]
[JsonDerivedType(typeof(SetATEStatus), nameof(SetATEStatus))]
[JsonDerivedType(typeof(BindAdjustEvents), nameof(BindAdjustEvents))]
[JsonDerivedType(typeof(BindFBEvents), nameof(BindFBEvents))]
[JsonDerivedType(typeof(BindFirebaseEvents), nameof(BindFirebaseEvents))]
public abstract class InitializationStep : ScriptableAsset
{
    /// <summary>Called by the step list when it runs, once per start-up.</summary>
    public void ExecuteStep() => Execute();

    /// <summary>The step's work; the base does nothing.</summary>
    protected virtual void Execute()
    {
    }
}

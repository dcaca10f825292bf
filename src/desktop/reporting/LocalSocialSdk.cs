using Undertow.Platform;
using Undertow.Platform.Services;

namespace Undertow.Desktop.Reporting;

/// <summary>
/// The social-network SDK on the desktop. Initialisation completes on the next frame of the world
/// being played, as the real SDK answers from its own loop and never inside the request; every
/// call it receives becomes an outbox row.
/// </summary>
public sealed class LocalSocialSdk(AnalyticsOutbox outbox) : ISocialSdk
{
    public const string ServiceName = "social";

    private SocialSdkCallbacks? _callbacks;

    public bool IsInitialized { get; private set; }

    /// <summary>Writes an "init" row; <paramref name="onInitComplete"/> runs in the next frame's routine phase.</summary>
    public void Init(Action onInitComplete)
    {
        outbox.Write(ServiceName, "init");
        var world = World.Current;
        if (world is null)
        {
            // Nothing is being played, so there is no next frame to wait for.
            Complete(onInitComplete);
            return;
        }

        if (_callbacks is null || _callbacks.World != world || _callbacks.SceneObject.IsDestroyed)
        {
            _callbacks = world.Add(new SceneObject("SocialSdk")).AddComponent<SocialSdkCallbacks>();
        }

        _callbacks.StartRoutine(CompleteNextFrame(onInitComplete));
    }

    /// <summary>An "activate_app" row.</summary>
    public void ActivateApp() => outbox.Write(ServiceName, "activate_app");

    /// <summary>A row named by the event, with the value to sum and the parameters as they came.</summary>
    public void LogAppEvent(string logEvent, float? valueToSum, IReadOnlyDictionary<string, object?>? parameters) =>
        outbox.Write(ServiceName, logEvent, new Dictionary<string, object?>(2)
        {
            ["valueToSum"] = valueToSum,
            ["parameters"] = parameters,
        });

    private IEnumerator<Wait> CompleteNextFrame(Action onInitComplete)
    {
        yield return Wait.NextFrame;
        Complete(onInitComplete);
    }

    private void Complete(Action onInitComplete)
    {
        IsInitialized = true;
        onInitComplete?.Invoke();
    }
}

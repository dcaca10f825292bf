/*
 * Keeps no state, so one shared instance can fill six properties of every ServiceSet, and calls
 * may come in any order; the publisher kit gets a SilentKit instead.
 */
namespace Undertow.Platform.Services;

/// <summary>The stand-in for every service that has nothing to say back: each call is taken and dropped.</summary>
internal sealed class SilentServices : IHaptics, IGameAnalytics, IAttributionSdk, ISocialSdk, ICrashAnalytics, IDesignAnalytics
{
    public static readonly SilentServices Instance = new();

    /// <summary>
    /// Stays false even after Start or Initialize, since neither records anything.
    /// </summary>
    public bool IsStarted => false;

    public bool IsInitialized => false;

    public void Play(HapticImpact preset, bool fallbackToVibration = false, bool rumbleController = false) { }

    public void Initialize() { }

    public void AddProgressionEvent(ProgressionStatus status, string progression01) { }

    public void Start(AttributionConfig config) { }

    public void TrackEvent(AttributionEvent attributionEvent) { }

    /// <summary>
    /// The callback is dropped without being invoked, so nothing that waits on it runs.
    /// </summary>
    public void Init(Action onInitComplete) { }

    public void ActivateApp() { }

    public void LogAppEvent(string logEvent, float? valueToSum, IReadOnlyDictionary<string, object?>? parameters) { }

    public void Record(in DesignEvent designEvent) { }
}

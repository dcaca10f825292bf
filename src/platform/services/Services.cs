namespace Undertow.Platform.Services;

/// <summary>The outside services the game reports to; silent stand-ins until the program sets real ones.</summary>
public static class Services
{
    public static IHaptics Haptics { get; set; } = Silent.Instance;

    public static IGameAnalytics GameAnalytics { get; set; } = Silent.Instance;

    public static IVarrowKit VarrowKit { get; set; } = new SilentKit();

    public static IAttributionSdk Attribution { get; set; } = Silent.Instance;

    public static ISocialSdk Social { get; set; } = Silent.Instance;

    public static ICrashAnalytics CrashAnalytics { get; set; } = Silent.Instance;

    /// <summary>Puts the silent stand-ins back.</summary>
    public static void Reset()
    {
        Haptics = Silent.Instance;
        GameAnalytics = Silent.Instance;
        VarrowKit = new SilentKit();
        Attribution = Silent.Instance;
        Social = Silent.Instance;
        CrashAnalytics = Silent.Instance;
    }

    private sealed class Silent : IHaptics, IGameAnalytics, IAttributionSdk, ISocialSdk, ICrashAnalytics
    {
        public static readonly Silent Instance = new();

        public bool IsStarted => false;

        public bool IsInitialized => false;

        public void Play(HapticImpact preset, bool fallbackToVibration = false, bool rumbleController = false) { }

        public void Initialize() { }

        public void AddProgressionEvent(ProgressionStatus status, string progression01) { }

        public void Start(AttributionConfig config) { }

        public void TrackEvent(AttributionEvent attributionEvent) { }

        public void Init(Action onInitComplete) { }

        public void ActivateApp() { }

        public void LogAppEvent(string logEvent, float? valueToSum, IReadOnlyDictionary<string, object?>? parameters) { }
    }

    private sealed class SilentKit : IVarrowKit
    {
        public event Action? Initialized;

        public event Action<VarrowGameEvent>? GameEventLogged { add { } remove { } }

        public event Action<VarrowGameEvent>? UaEventLogged { add { } remove { } }

        public bool IsInitialized { get; private set; }

        public void Initialize()
        {
            if (IsInitialized)
            {
                return;
            }

            IsInitialized = true;
            Initialized?.Invoke();
        }

        public void LevelStarted(object level, string? score = null) { }

        public void LevelCompleted(object level, string? score = null) { }

        public void LevelFailed(object level, string? score = null) { }
    }
}

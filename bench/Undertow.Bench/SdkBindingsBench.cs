using System.Diagnostics;
using Undertow.Game.Sdk;
using Undertow.Platform;
using Undertow.Platform.Services;

namespace Undertow.Bench;

/// <summary>
/// Cost of one kit event passing through the three analytics bindings once their services are ready,
/// and of events piling up against a service that never gets ready (the queue must stop growing).
/// </summary>
internal static class SdkBindingsBench
{
    private const int Events = 1_000_000;

    public static int Run()
    {
        var e = new VarrowGameEvent("level_complete", new Dictionary<string, object?> { ["level"] = 5 });

        // Ready services: every event goes straight out. The attribution SDK's event object is new
        // for every event by the SDK's own design, so it is measured apart from the other two.
        var kit = Start(new InstantSocial(), new InitializeFacebook(), new BindFBEvents(), new BindFirebaseEvents());
        Measure("ready: social-network and crash-reporting bindings", kit, e);
        kit = Start(new InstantSocial(), new InitializeAdjust(), new BindAdjustEvents());
        Measure("ready: attribution binding (one callback parameter)", kit, e);

        // A social SDK that never completes: its binding's queue fills up and then only turns over.
        kit = Start(new NeverSocial(), new InitializeFacebook(), new BindFBEvents());
        var quiet = new Quiet();
        Log.AddSink(quiet);
        Measure("never ready: into a full queue, drop warnings included", kit, e);
        Log.RemoveSink(quiet);
        Console.WriteLine($"  drop warnings logged: {quiet.Warnings}");
        return 0;
    }

    private static Kit Start(ISocialSdk social, params InitializationStep[] steps)
    {
        var kit = new Kit();
        Services.VarrowKit = kit;
        Services.Social = social;
        Services.Attribution = new NullAttribution();
        new SdkInitializer { steps = steps }.Initialize();
        kit.RaiseInitialized();
        return kit;
    }

    private static void Measure(string what, Kit kit, VarrowGameEvent e)
    {
        for (var i = 0; i < 200_000; i++)
        {
            kit.Game(e);
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();
        for (var i = 0; i < Events; i++)
        {
            kit.Game(e);
        }

        clock.Stop();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"{what}: {clock.Elapsed.TotalNanoseconds / Events:F0} ns, {(double)bytes / Events:F1} bytes per event");
    }

    private sealed class Kit : IVarrowKit
    {
        public event Action? Initialized;

        public event Action<VarrowGameEvent>? GameEventLogged;

        public event Action<VarrowGameEvent>? UaEventLogged { add { } remove { } }

        public bool IsInitialized { get; private set; }

        public void Initialize() => RaiseInitialized();

        public void RaiseInitialized()
        {
            IsInitialized = true;
            Initialized?.Invoke();
        }

        public void Game(VarrowGameEvent e) => GameEventLogged?.Invoke(e);

        public void LevelStarted(object level, string? score = null) { }

        public void LevelCompleted(object level, string? score = null) { }

        public void LevelFailed(object level, string? score = null) { }
    }

    private class InstantSocial : ISocialSdk
    {
        public bool IsInitialized { get; private set; }

        public virtual void Init(Action onInitComplete)
        {
            IsInitialized = true;
            onInitComplete();
        }

        public void ActivateApp() { }

        public void LogAppEvent(string logEvent, float? valueToSum, IReadOnlyDictionary<string, object?>? parameters) { }
    }

    private sealed class NeverSocial : InstantSocial
    {
        public override void Init(Action onInitComplete) { }
    }

    private sealed class NullAttribution : IAttributionSdk
    {
        public bool IsStarted => false;

        public void Start(AttributionConfig config) { }

        public void TrackEvent(AttributionEvent attributionEvent) { }
    }

    private sealed class Quiet : ILogSink
    {
        public int Warnings;

        public void Write(in LogEntry entry) => Warnings += entry.Level == LogLevel.Warning ? 1 : 0;
    }
}

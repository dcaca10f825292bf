using Undertow.Platform.Services;

namespace Undertow.Game.Tests.Sdk;

/// <summary>A social-network SDK that completes inside the request or when the test says, and can fail on one event.</summary>
internal sealed class FakeSocialSdk : ISocialSdk
{
    private Action? _pending;

    public bool IsInitialized { get; set; }

    public bool CompleteInsideRequest { get; set; }

    /// <summary>0-based index of the app event that throws, or -1.</summary>
    public int FailOnEvent { get; set; } = -1;

    public int InitCalls { get; private set; }

    public int Activations { get; private set; }

    public List<(string name, float? valueToSum, IReadOnlyDictionary<string, object?>? parameters)> Events { get; } = new();

    public List<string> EventNames => Events.ConvertAll(e => e.name);

    private int _attempts;

    public void Init(Action onInitComplete)
    {
        InitCalls++;
        _pending = onInitComplete;
        if (CompleteInsideRequest)
        {
            Complete();
        }
    }

    /// <summary>Finishes a pending initialisation as the SDK would, a while after the request.</summary>
    public void Complete()
    {
        var callback = _pending ?? throw new InvalidOperationException("nothing asked the SDK to initialise");
        _pending = null;
        IsInitialized = true;
        callback();
    }

    public void ActivateApp() => Activations++;

    public void LogAppEvent(string logEvent, float? valueToSum, IReadOnlyDictionary<string, object?>? parameters)
    {
        if (_attempts++ == FailOnEvent)
        {
            throw new InvalidOperationException($"social SDK refused {logEvent}");
        }

        Events.Add((logEvent, valueToSum, parameters));
    }
}

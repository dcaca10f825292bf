using Undertow.Platform.Services;

namespace Undertow.Game.Tests.Sdk;

/// <summary>An attribution SDK that records its starts and every event handed to it, and can fail on one.</summary>
internal sealed class FakeAttributionSdk : IAttributionSdk
{
    private int _attempts;

    public List<AttributionConfig> Starts { get; } = new();

    /// <summary>Every event handed over, started or not: what the binding did, not what a real SDK would keep.</summary>
    public List<AttributionEvent> Tracked { get; } = new();

    public List<string> TrackedTokens => Tracked.ConvertAll(e => e.EventToken);

    /// <summary>0-based index of the tracked event that throws, or -1.</summary>
    public int FailOnEvent { get; set; } = -1;

    public bool IsStarted => Starts.Count > 0;

    public void Start(AttributionConfig config) => Starts.Add(config);

    public void TrackEvent(AttributionEvent attributionEvent)
    {
        if (_attempts++ == FailOnEvent)
        {
            throw new InvalidOperationException($"attribution SDK refused {attributionEvent.EventToken}");
        }

        Tracked.Add(attributionEvent);
    }
}

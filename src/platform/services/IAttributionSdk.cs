namespace Undertow.Platform.Services;

/// <summary>The attribution SDK.</summary>
public interface IAttributionSdk
{
    /// <summary>True once <see cref="Start"/> has run.</summary>
    bool IsStarted { get; }

    /// <summary>Starts the SDK with its configuration.</summary>
    void Start(AttributionConfig config);

    /// <summary>Tracks one event; an SDK that is not started keeps nothing.</summary>
    void TrackEvent(AttributionEvent attributionEvent);
}

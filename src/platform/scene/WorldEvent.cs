namespace Undertow.Platform;

/// <summary>
/// The handlers of a static event, kept per world like a <see cref="WorldLocal{T}"/>: a listener
/// subscribes in its Awake and unsubscribes in its OnDestroy, both while its world is current, and
/// raising the event reaches the current world's listeners only.
/// </summary>
public sealed class WorldEvent<T>
    where T : Delegate
{
    private readonly WorldLocal<T?> _handlers = new();

    /// <summary>The current world's handlers, or null when it has none (invoke with ?.).</summary>
    public T? Handlers => _handlers.Value;

    /// <summary>Called by the event's add accessor.</summary>
    public void Add(T? handler)
    {
        if (handler is not null)
        {
            _handlers.Value = (T?)Delegate.Combine(_handlers.Value, handler);
        }
    }

    /// <summary>Called by the event's remove accessor; removing a handler that is not there does nothing.</summary>
    public void Remove(T? handler)
    {
        if (handler is not null && World.Current is not null)
        {
            _handlers.Value = (T?)Delegate.Remove(_handlers.Value, handler);
        }
    }
}

namespace Undertow.Platform;

/// <summary>
/// The one instance of a behaviour in the current world (the game's <c>CellsManager.instance</c>
/// and the like): a <see cref="WorldLocal{T}"/> slot that the behaviour takes as it wakes and gives
/// back as it is destroyed, unless a newer one took it since, so worlds side by side each see their own.
/// </summary>
/// <typeparam name="T">The behaviour.</typeparam>
public sealed class SingleInstance<T>
    where T : class
{
    private readonly WorldLocal<T?> _slot = new();

    /// <summary>The current world's instance; null when none is awake (or no world is current).</summary>
    public T? Value
    {
        get => _slot.Value;
        set => _slot.Value = value;
    }

    /// <summary>Called from the behaviour's <c>OnDestroy</c>: the slot empties only if it still holds <paramref name="instance"/>.</summary>
    public void Release(T instance)
    {
        if (ReferenceEquals(_slot.Value, instance))
        {
            _slot.Value = null;
        }
    }
}

namespace Undertow.Platform;

/// <summary>
/// A static value that every world keeps its own of: the game's single instances, its static events
/// and its class-wide flags. It reads and writes the world current on the calling thread (see
/// <see cref="World.Current"/>), so worlds ticking side by side on different threads never see each
/// other's values, and a world's values go with it when it is disposed.
/// </summary>
public sealed class WorldLocal<T>
{
    private readonly int _slot = World.NewSlot();

    /// <summary>The current world's value; the default of <typeparamref name="T"/> when no world is current or none was set.</summary>
    public T Value
    {
        get => World.Current is { } world ? world.ReadSlot<T>(_slot) : default!;
        set => World.RequireCurrent("set a world's own value").WriteSlot(_slot, value);
    }

    /// <summary>The value <paramref name="world"/> keeps, whichever world is current: for code that holds the world itself (the renderer, drawing its objects).</summary>
    public T In(World world) => world.ReadSlot<T>(_slot);

    /// <summary>Sets the value <paramref name="world"/> keeps, whichever world is current.</summary>
    public void Set(World world, T value) => world.WriteSlot(_slot, value);
}

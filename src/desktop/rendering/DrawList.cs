using Undertow.Platform;

namespace Undertow.Desktop.Rendering;

/// <summary>
/// The renderers of one world as the window draws them, in creation order, each with what was found
/// for it once (<see cref="Drawable"/>). Follows the world's own list of renderers, looking again
/// only when a behaviour has joined or left: a frame of steady play reads it and allocates nothing.
/// </summary>
internal sealed class DrawList
{
    private readonly List<Drawable> _items = new(128);
    private readonly Dictionary<MeshRenderer, Drawable> _known = new(128, ReferenceEqualityComparer.Instance);
    private long _version = -1;
    private int _nextId;
    private int _nextSequence;

    /// <summary>The world followed, or null before the first <see cref="Sync"/>.</summary>
    public World? World { get; private set; }

    public int Count => _items.Count;

    public Drawable this[int index] => _items[index];

    /// <summary>Brings the list up to <paramref name="world"/>'s renderers; called before each frame's drawing.</summary>
    public void Sync(World world)
    {
        if (ReferenceEquals(world, World) && world.RenderersVersion == _version)
        {
            return;
        }

        if (!ReferenceEquals(world, World))
        {
            World = world;
            _known.Clear();
            _nextSequence = 0;
        }

        _version = world.RenderersVersion;
        _items.Clear();
        var renderers = world.Renderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (_known.TryGetValue(r, out var d))
            {
                d.Resolve();
            }
            else
            {
                d = new Drawable(r, _nextId++);
                _known.Add(r, d);
            }

            _items.Add(d);
        }

        if (_known.Count > _items.Count)
        {
            // Renderers gone with their objects: the world no longer lists them.
            foreach (var r in _known.Keys)
            {
                if (r.SceneObject.IsDestroyed)
                {
                    _known.Remove(r);
                }
            }
        }
    }

    /// <summary>
    /// The next number in the order the world's renderers are first drawn, which follows creation
    /// order: the same run of the game numbers them alike, so frames taken at the same moment of two
    /// runs agree. Each world counts its own, from 0.
    /// </summary>
    public int TakeSequence() => _nextSequence++;

    /// <summary>Lets go of the world and everything found in it.</summary>
    public void Clear()
    {
        World = null;
        _version = -1;
        _nextSequence = 0;
        _items.Clear();
        _known.Clear();
    }
}

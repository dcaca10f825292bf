using System.Numerics;
using System.Runtime.InteropServices;

namespace Undertow.Platform;

/// <summary>
/// The colliders of one world: trigger detection once per fixed step, and ray casts. Trigger
/// detection keeps a grid over the ground (x and z) of cells about as large as a typical collider,
/// each listing the colliders whose bounds cover it. A step works only on the colliders that moved,
/// changed shape, trigger flag or activity since the last step: they are placed in the grid anew and
/// compared with what shares their cells, once per pair, in the cell holding the corner where the two
/// bounds begin to overlap; a pair of two colliders that stood still is as it was. A step does not
/// even look at the others: a collider is looked at only when it was told of a change (a transform
/// it hangs from moved, its numbers, its enabled flag or its activity changed, or it joined), so a
/// board of still cells and a few sliding dolls costs about as much as its dolls. A collider that
/// would cover very many cells (a volume over the whole board) is compared with every other instead.
/// </summary>
public sealed class PhysicsScene
{
    // A collider covering more cells than this is compared with every other collider instead.
    private const int MostCellsPerCollider = 16;

    private readonly List<Collider> _colliders = new(64);
    private readonly Dictionary<long, List<Collider>> _cells = new(256);

    // A cell's list goes back here when its last collider leaves, so colliders wandering over new
    // ground reuse lists (and the dictionary's freed entries) rather than allocating in play. There
    // are always as many lists as the placed colliders could cover wherever they stood, so only a
    // collider that joins or grows makes new ones.
    private readonly Stack<List<Collider>> _spareCells = new();
    private int _listsMade;
    private int _mostCellsCovered;
    private readonly List<Collider> _large = new(4);
    private readonly List<Collider> _moved = new(64);
    // Told of a change since the last step: colliders, and transforms with colliders below them.
    private readonly List<Collider> _queued = new(64);
    private readonly List<Transform> _touched = new(64);
    private readonly List<float> _sizes = new(64);
    private List<TriggerPair> _current = new(64);
    private List<TriggerPair> _previous = new(64);

    // The step's new pairs (those of a collider that moved), and the list the stable and the new are merged into.
    private readonly List<TriggerPair> _fresh = new(64);
    private List<TriggerPair> _merged = new(64);
    private float _cellSize = 1f;
    private bool _sizeStale = true;
    private int _nextId;

    /// <summary>Colliders registered (live ones and ones destroyed this frame).</summary>
    public int Count => _colliders.Count;

    /// <summary>Pairs of colliders compared closely in the last step, for the tests and benchmarks of the broad phase.</summary>
    public int LastPairTests { get; private set; }

    internal void Register(Collider c)
    {
        c.physicsId = _nextId++;
        c.placedMeasure = -1;
        c.placedLive = false;
        c.registered = true;
        c.Transform.MarkHoldsColliders();
        _colliders.Add(c);
        Queue(c);
        _sizeStale = true;
    }

    internal void Unregister(Collider c)
    {
        // Left in the queue, if it is there: the step passes over what is no longer registered.
        c.registered = false;
        _colliders.Remove(c);
        Lift(c);
        c.placedLive = false;
        _sizeStale = true;
    }

    internal void Clear()
    {
        _sizeStale = true;
        foreach (var c in _colliders)
        {
            c.placed = false;
            c.placedLive = false;
            c.registered = false;
            c.moved = false;
        }

        foreach (var c in _queued)
        {
            c.queued = false;
        }

        foreach (var t in _touched)
        {
            t.touchQueued = false;
        }

        _queued.Clear();
        _touched.Clear();
        _moved.Clear();
        _colliders.Clear();
        foreach (var list in _cells.Values)
        {
            list.Clear();
            _spareCells.Push(list);
        }

        _cells.Clear();
        _mostCellsCovered = 0;
        _large.Clear();
        _current.Clear();
        _previous.Clear();
        _fresh.Clear();
    }

    /// <summary>The nearest hit along a ray; see <see cref="Physics.Raycast"/>.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Layers.DefaultRaycastMask, bool hitTriggers = true)
    {
        hit = default;
        if (direction.LengthSquared() < 1e-20f)
        {
            return false;
        }

        var dir = Vector3.Normalize(direction);
        var best = float.PositiveInfinity;
        Collider? bestCollider = null;
        for (var i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (!c.IsActiveAndEnabled || (layerMask & (1 << c.Layer)) == 0 || (c.IsTrigger && !hitTriggers))
            {
                continue;
            }

            // A ray that starts inside a collider does not report it; one that starts on its
            // surface and goes in meets it at distance 0 (a doll standing on its cell).
            c.Measure();
            ref readonly var shape = ref c.Shape;
            if (shape.HoldsInside(origin))
            {
                continue;
            }

            if (shape.Ray(origin, dir) is { } d && d <= maxDistance && d < best)
            {
                best = d;
                bestCollider = c;
            }
        }

        if (bestCollider is null)
        {
            return false;
        }

        hit = new RaycastHit(bestCollider, origin + dir * best, best);
        return true;
    }

    /// <summary>Pairs every collider with every trigger volume it overlaps and reports what changed: all exits, then all enters.</summary>
    internal void DetectTriggers()
    {
        (_previous, _current) = (_current, _previous);
        _current.Clear();
        LastPairTests = 0;

        // What moved in the last step is where it was placed now.
        for (var i = 0; i < _moved.Count; i++)
        {
            _moved[i].moved = false;
        }

        _moved.Clear();

        // Only a collider told of a change can have moved: each is measured (anew only where
        // something changed), and the ones that moved or changed are picked out, in the order they joined.
        for (var i = 0; i < _touched.Count; i++)
        {
            var t = _touched[i];
            t.touchQueued = false;
            QueueBelow(t);
        }

        _touched.Clear();
        for (var i = 0; i < _queued.Count; i++)
        {
            var c = _queued[i];
            c.queued = false;
            if (!c.registered)
            {
                continue;
            }

            var live = c.IsActiveAndEnabled;
            if (live)
            {
                c.Measure();
            }

            c.moved = live != c.placedLive || (live && (c.measures != c.placedMeasure || c.IsTrigger != c.placedTrigger));
            if (c.moved)
            {
                _moved.Add(c);
            }
        }

        _queued.Clear();
        CollectionsMarshal.AsSpan(_moved).Sort(static (a, b) => a.physicsId.CompareTo(b.physicsId));

        if (_sizeStale)
        {
            ChooseCellSize();
        }

        for (var i = 0; i < _moved.Count; i++)
        {
            Place(_moved[i]);
        }

        // A pair of two colliders that stood still is as it was.
        for (var i = 0; i < _previous.Count; i++)
        {
            var p = _previous[i];
            if (!p.Volume.moved && !p.Other.moved && !p.Volume.destroyed && !p.Other.destroyed)
            {
                _current.Add(p);
            }
        }

        _fresh.Clear();
        for (var i = 0; i < _moved.Count; i++)
        {
            var c = _moved[i];
            if (c.placedLive)
            {
                CompareMoved(c);
            }
        }

        // The stable pairs kept the last step's order: only the new ones are sorted, then the two merged.
        SortPairs(_fresh);
        MergeFresh();

        // Both lists are in one order (volume, then other, by registration), so one merge finds
        // what ended and what began. Exits of the step go out before its enters.
        var k = 0;
        for (var i = 0; i < _previous.Count; i++)
        {
            var p = _previous[i];
            while (k < _current.Count && _current[k].Key < p.Key)
            {
                k++;
            }

            if ((k >= _current.Count || _current[k].Key != p.Key) && Alive(p.Volume) && Alive(p.Other))
            {
                Notify(p.Volume, p.Other, enter: false);
                Notify(p.Other, p.Volume, enter: false);
            }
        }

        k = 0;
        for (var i = 0; i < _current.Count; i++)
        {
            var p = _current[i];
            while (k < _previous.Count && _previous[k].Key < p.Key)
            {
                k++;
            }

            if ((k >= _previous.Count || _previous[k].Key != p.Key) && Alive(p.Volume) && Alive(p.Other))
            {
                Notify(p.Volume, p.Other, enter: true);
                Notify(p.Other, p.Volume, enter: true);
            }
        }
    }

    /// <summary>A collider that may have changed since it was placed: the next step looks at it.</summary>
    internal void Queue(Collider c)
    {
        if (c.registered && !c.queued)
        {
            c.queued = true;
            _queued.Add(c);
        }
    }

    /// <summary>A transform with colliders below it changed: the next step looks at every collider hanging from it.</summary>
    internal void Touched(Transform t)
    {
        t.touchQueued = true;
        _touched.Add(t);
    }

    private void QueueBelow(Transform t)
    {
        var bs = t.SceneObject.Behaviours;
        for (var i = 0; i < bs.Count; i++)
        {
            if (bs[i] is Collider c)
            {
                Queue(c);
            }
        }

        var children = t.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i].holdsColliders)
            {
                QueueBelow(children[i]);
            }
        }
    }

    /// <summary>
    /// The cells' size: the median width on the ground of the live colliders, so that most cover one
    /// to four cells; worked out again when colliders join or leave. A new size places every collider anew.
    /// </summary>
    private void ChooseCellSize()
    {
        _sizeStale = false;
        _sizes.Clear();
        for (var i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (c.IsActiveAndEnabled)
            {
                var extent = c.Shape.Max - c.Shape.Min;
                _sizes.Add(MathF.Max(extent.X, extent.Z));
            }
        }

        if (_sizes.Count == 0)
        {
            return;
        }

        CollectionsMarshal.AsSpan(_sizes).Sort();
        var median = _sizes[_sizes.Count / 2];
        // Points (a doll's probe, in effect) would make cells so small that every volume covered many.
        var size = float.IsFinite(median) && median > 1e-3f ? median : 1f;
        if (size == _cellSize)
        {
            return;
        }

        _cellSize = size;
        _moved.Clear();
        for (var i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            Lift(c);
            c.moved = true;
            _moved.Add(c);
        }
    }

    /// <summary>Takes a collider out of the grid, if it is in it.</summary>
    private void Lift(Collider c)
    {
        if (!c.placed)
        {
            return;
        }

        c.placed = false;
        if (c.large)
        {
            _large.Remove(c);
            return;
        }

        _mostCellsCovered -= c.mostCells;
        for (var z = c.cellZ0; z <= c.cellZ1; z++)
        {
            for (var x = c.cellX0; x <= c.cellX1; x++)
            {
                var key = Key(x, z);
                if (_cells.TryGetValue(key, out var list) && list.Remove(c) && list.Count == 0)
                {
                    _cells.Remove(key);
                    _spareCells.Push(list);
                }
            }
        }
    }

    /// <summary>Puts a collider where it now stands (nowhere when it is not live) and notes what it was placed as.</summary>
    private void Place(Collider c)
    {
        var live = c.IsActiveAndEnabled;
        ref readonly var shape = ref c.Shape;
        var inverse = 1f / _cellSize;
        var x0 = Cell(shape.Min.X * inverse);
        var x1 = Cell(shape.Max.X * inverse);
        var z0 = Cell(shape.Min.Z * inverse);
        var z1 = Cell(shape.Max.Z * inverse);
        var mostCells = (int)Math.Min(MostCellsPerCollider, (MathF.Floor((shape.Max.X - shape.Min.X) * inverse) + 2) * (MathF.Floor((shape.Max.Z - shape.Min.Z) * inverse) + 2));
        c.placedMeasure = c.measures;
        c.placedTrigger = c.IsTrigger;

        // A doll sliding within the cells it covered stays in their lists as it is.
        if (live && c.placed && !c.large && x0 == c.cellX0 && x1 == c.cellX1 && z0 == c.cellZ0 && z1 == c.cellZ1 && mostCells == c.mostCells)
        {
            c.placedLive = true;
            return;
        }

        Lift(c);
        c.placedLive = live;
        if (!live)
        {
            return;
        }

        c.cellX0 = x0;
        c.cellX1 = x1;
        c.cellZ0 = z0;
        c.cellZ1 = z1;
        c.placed = true;
        c.large = (long)(c.cellX1 - c.cellX0 + 1) * (c.cellZ1 - c.cellZ0 + 1) > MostCellsPerCollider;
        if (c.large)
        {
            _large.Add(c);
            return;
        }

        c.mostCells = mostCells;
        _mostCellsCovered += c.mostCells;
        if (_listsMade < _mostCellsCovered)
        {
            while (_listsMade < _mostCellsCovered)
            {
                _spareCells.Push(MakeList());
            }

            _cells.EnsureCapacity(_listsMade);
        }

        for (var z = c.cellZ0; z <= c.cellZ1; z++)
        {
            for (var x = c.cellX0; x <= c.cellX1; x++)
            {
                var key = Key(x, z);
                if (!_cells.TryGetValue(key, out var list))
                {
                    list = _spareCells.Count > 0 ? _spareCells.Pop() : MakeList();
                    _cells.Add(key, list);
                }

                list.Add(c);
            }
        }
    }

    /// <summary>
    /// A collider that moved against every collider it may now overlap: those sharing its cells, each
    /// in one cell only, and the large ones. Of two that both moved, the one that joined first does it.
    /// </summary>
    private void CompareMoved(Collider c)
    {
        if (c.large)
        {
            for (var i = 0; i < _colliders.Count; i++)
            {
                var o = _colliders[i];
                if (o != c && o.placedLive && !(o.moved && o.large && o.physicsId < c.physicsId))
                {
                    Consider(c, o);
                }
            }

            return;
        }

        var inverse = 1f / _cellSize;
        ref readonly var shape = ref c.Shape;
        for (var z = c.cellZ0; z <= c.cellZ1; z++)
        {
            for (var x = c.cellX0; x <= c.cellX1; x++)
            {
                if (!_cells.TryGetValue(Key(x, z), out var list))
                {
                    continue;
                }

                for (var j = 0; j < list.Count; j++)
                {
                    var o = list[j];
                    if (o == c || (o.moved && o.physicsId < c.physicsId))
                    {
                        continue;
                    }

                    ref readonly var other = ref o.Shape;
                    if (Cell(MathF.Max(shape.Min.X, other.Min.X) * inverse) == x && Cell(MathF.Max(shape.Min.Z, other.Min.Z) * inverse) == z)
                    {
                        Consider(c, o);
                    }
                }
            }
        }

        // The large ones that stood still; those that moved compare themselves with everyone.
        for (var i = 0; i < _large.Count; i++)
        {
            if (!_large[i].moved)
            {
                Consider(c, _large[i]);
            }
        }
    }

    private void Consider(Collider ca, Collider cb)
    {
        if ((!ca.IsTrigger && !cb.IsTrigger) || ca.SceneObject == cb.SceneObject)
        {
            return;
        }

        ref readonly var sa = ref ca.Shape;
        ref readonly var sb = ref cb.Shape;
        LastPairTests++;
        if (!sa.BoundsOverlap(sb) || !sa.Overlaps(sb))
        {
            return;
        }

        // The volume of the pair is its trigger; of two triggers, the one that came first.
        var aIsVolume = ca.IsTrigger && (!cb.IsTrigger || ca.physicsId < cb.physicsId);
        _fresh.Add(aIsVolume ? new TriggerPair(ca, cb) : new TriggerPair(cb, ca));
    }

    /// <summary>The stable pairs (in order) and the sorted new ones become the step's pairs, in one order.</summary>
    private void MergeFresh()
    {
        if (_fresh.Count == 0)
        {
            return;
        }

        _merged.Clear();
        var stable = CollectionsMarshal.AsSpan(_current);
        var fresh = CollectionsMarshal.AsSpan(_fresh);
        int i = 0, j = 0;
        while (i < stable.Length && j < fresh.Length)
        {
            _merged.Add(stable[i].Key <= fresh[j].Key ? stable[i++] : fresh[j++]);
        }

        for (; i < stable.Length; i++)
        {
            _merged.Add(stable[i]);
        }

        for (; j < fresh.Length; j++)
        {
            _merged.Add(fresh[j]);
        }

        (_current, _merged) = (_merged, _current);
    }

    private static int Cell(float at) => (int)Math.Clamp(MathF.Floor(at), -1e9f, 1e9f);

    private List<Collider> MakeList()
    {
        _listsMade++;
        return new List<Collider>(4);
    }

    private static long Key(int x, int z) => ((long)x << 32) | (uint)z;

    // In place, by key, without a comparer object or a delegate for the step to allocate.
    private static void SortPairs(List<TriggerPair> pairs) => CollectionsMarshal.AsSpan(pairs).Sort();

    private static bool Alive(Collider c) => !c.destroyed && c.IsActiveAndEnabled;

    private static void Notify(Collider self, Collider other, bool enter)
    {
        var bs = self.SceneObject.Behaviours;
        for (var i = 0; i < bs.Count; i++)
        {
            var b = bs[i];
            if (!b.IsActiveAndEnabled)
            {
                continue;
            }

            if (enter)
            {
                b.OnTriggerEnter(other);
            }
            else
            {
                b.OnTriggerExit(other);
            }
        }
    }
}

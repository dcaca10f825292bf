using System.Numerics;

namespace Undertow.Platform;

/// <summary>The colliders of one world: trigger detection once per fixed step, and ray casts.</summary>
public sealed class PhysicsScene
{
    private readonly List<Collider> _colliders = new(64);
    private List<TriggerPair> _current = new(64);
    private List<TriggerPair> _previous = new(64);
    private ColliderShape[] _shapes = new ColliderShape[64];
    private bool[] _live = new bool[64];
    private float[] _startX = new float[64];
    private int[] _byX = new int[64];
    private int _sortedCount = -1;
    private int _nextId;

    /// <summary>Colliders registered (live ones and ones destroyed this frame).</summary>
    public int Count => _colliders.Count;

    internal void Register(Collider c)
    {
        c.physicsId = _nextId++;
        _colliders.Add(c);
        _sortedCount = -1;
    }

    internal void Unregister(Collider c)
    {
        _colliders.Remove(c);
        _sortedCount = -1;
    }

    internal void Clear()
    {
        _sortedCount = -1;
        _colliders.Clear();
        _current.Clear();
        _previous.Clear();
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
            if (!c.isActiveAndEnabled || (layerMask & (1 << c.layer)) == 0 || (c.isTrigger && !hitTriggers))
            {
                continue;
            }

            // A ray that starts inside a collider does not report it; one that starts on its
            // surface and goes in meets it at distance 0 (a doll standing on its cell).
            var shape = c.Measure();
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

        var n = _colliders.Count;
        if (_shapes.Length < n)
        {
            var size = Math.Max(n, _shapes.Length * 2);
            _shapes = new ColliderShape[size];
            _live = new bool[size];
            _startX = new float[size];
            _byX = new int[size];
        }

        // Every shape is measured once per step, so each pair test reads numbers, not transforms.
        for (var i = 0; i < n; i++)
        {
            var c = _colliders[i];
            _live[i] = c.isActiveAndEnabled;
            if (_live[i])
            {
                _shapes[i] = c.Measure();
                _startX[i] = _shapes[i].min.X;
            }
            else
            {
                _startX[i] = float.PositiveInfinity;
            }
        }

        SortByStartX(n);

        // Sweep along X: only shapes whose X ranges overlap are looked at more closely.
        for (var a = 0; a < n; a++)
        {
            var ia = _byX[a];
            if (!_live[ia])
            {
                break;
            }

            var endX = _shapes[ia].max.X;
            for (var b = a + 1; b < n; b++)
            {
                var ib = _byX[b];
                if (_startX[ib] > endX)
                {
                    break;
                }

                Consider(ia, ib);
            }
        }

        SortPairs(_current);

        // Both lists are in one order (volume, then other, by registration), so one merge finds
        // what ended and what began. Exits of the step go out before its enters.
        var k = 0;
        for (var i = 0; i < _previous.Count; i++)
        {
            var p = _previous[i];
            while (k < _current.Count && _current[k].key < p.key)
            {
                k++;
            }

            if ((k >= _current.Count || _current[k].key != p.key) && Alive(p.volume) && Alive(p.other))
            {
                Notify(p.volume, p.other, enter: false);
                Notify(p.other, p.volume, enter: false);
            }
        }

        k = 0;
        for (var i = 0; i < _current.Count; i++)
        {
            var p = _current[i];
            while (k < _previous.Count && _previous[k].key < p.key)
            {
                k++;
            }

            if ((k >= _previous.Count || _previous[k].key != p.key) && Alive(p.volume) && Alive(p.other))
            {
                Notify(p.volume, p.other, enter: true);
                Notify(p.other, p.volume, enter: true);
            }
        }
    }

    private void Consider(int ia, int ib)
    {
        var ca = _colliders[ia];
        var cb = _colliders[ib];
        if ((!ca.isTrigger && !cb.isTrigger) || ca.sceneObject == cb.sceneObject)
        {
            return;
        }

        ref readonly var sa = ref _shapes[ia];
        ref readonly var sb = ref _shapes[ib];
        if (!sa.BoundsOverlap(sb) || !sa.Overlaps(sb))
        {
            return;
        }

        // The volume of the pair is its trigger; of two triggers, the one that came first.
        var aIsVolume = ca.isTrigger && (!cb.isTrigger || ca.physicsId < cb.physicsId);
        _current.Add(aIsVolume ? new TriggerPair(ca, cb) : new TriggerPair(cb, ca));
    }

    /// <summary>Insertion sort of the colliders by where they start along X: from one step to the next little moves, so it is close to linear.</summary>
    private void SortByStartX(int n)
    {
        if (_sortedCount != n)
        {
            for (var i = 0; i < n; i++)
            {
                _byX[i] = i;
            }

            _sortedCount = n;
        }

        for (var i = 1; i < n; i++)
        {
            var item = _byX[i];
            var key = _startX[item];
            var j = i - 1;
            while (j >= 0 && _startX[_byX[j]] > key)
            {
                _byX[j + 1] = _byX[j];
                j--;
            }

            _byX[j + 1] = item;
        }
    }

    private static void SortPairs(List<TriggerPair> pairs)
    {
        for (var i = 1; i < pairs.Count; i++)
        {
            var item = pairs[i];
            var j = i - 1;
            while (j >= 0 && pairs[j].key > item.key)
            {
                pairs[j + 1] = pairs[j];
                j--;
            }

            pairs[j + 1] = item;
        }
    }

    private static bool Alive(Collider c) => !c.destroyed && c.isActiveAndEnabled;

    private static void Notify(Collider self, Collider other, bool enter)
    {
        var bs = self.sceneObject.behaviours;
        for (var i = 0; i < bs.Count; i++)
        {
            var b = bs[i];
            if (!b.isActiveAndEnabled)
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

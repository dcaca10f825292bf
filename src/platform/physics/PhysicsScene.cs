using System.Collections.Generic;
using System.Numerics;

namespace Undertow.Platform;

/// <summary>The colliders of one world: trigger detection once per fixed step, and ray casts.</summary>
public sealed class PhysicsScene
{
    private readonly List<Collider> _colliders = new(64);
    private List<(Collider a, Collider b)> _current = new(64);
    private List<(Collider a, Collider b)> _previous = new(64);
    private ColliderShape[] _shapes = new ColliderShape[64];
    private bool[] _live = new bool[64];
    private int _nextId;

    /// <summary>Colliders registered (live ones and ones destroyed this frame).</summary>
    public int Count => _colliders.Count;

    internal void Register(Collider c)
    {
        c.physicsId = _nextId++;
        _colliders.Add(c);
    }

    internal void Unregister(Collider c) => _colliders.Remove(c);

    internal void Clear()
    {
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
        }

        // Every shape is measured once per step, so each pair test reads numbers, not transforms.
        for (var i = 0; i < n; i++)
        {
            var c = _colliders[i];
            _live[i] = c.isActiveAndEnabled;
            if (_live[i])
            {
                _shapes[i] = c.Measure();
            }
        }

        // Pairs are found in registration order, which keeps both lists in one stable order.
        for (var i = 0; i < n; i++)
        {
            var trigger = _colliders[i];
            if (!trigger.isTrigger || !_live[i])
            {
                continue;
            }

            ref readonly var volume = ref _shapes[i];
            for (var j = 0; j < n; j++)
            {
                if (j == i || !_live[j] || !volume.BoundsOverlap(_shapes[j]))
                {
                    continue;
                }

                var other = _colliders[j];
                // Two triggers pair once, the earlier one as the volume.
                if ((other.isTrigger && j < i) || other.sceneObject == trigger.sceneObject)
                {
                    continue;
                }

                if (volume.Overlaps(_shapes[j]))
                {
                    _current.Add((trigger, other));
                }
            }
        }

        // Exits: previous pairs no longer current (and still alive).
        for (var i = 0; i < _previous.Count; i++)
        {
            var p = _previous[i];
            if (!Contains(_current, p) && Alive(p.a) && Alive(p.b))
            {
                Notify(p.a, p.b, enter: false);
                Notify(p.b, p.a, enter: false);
            }
        }

        for (var i = 0; i < _current.Count; i++)
        {
            var p = _current[i];
            if (!Contains(_previous, p) && Alive(p.a) && Alive(p.b))
            {
                Notify(p.a, p.b, enter: true);
                Notify(p.b, p.a, enter: true);
            }
        }
    }

    private static bool Alive(Collider c) => !c.destroyed && c.isActiveAndEnabled;

    private static bool Contains(List<(Collider a, Collider b)> list, (Collider a, Collider b) pair)
    {
        // Lists are short (a doll touches one or two volumes); a linear scan allocates nothing.
        for (var i = 0; i < list.Count; i++)
        {
            var p = list[i];
            if (p.a == pair.a && p.b == pair.b)
            {
                return true;
            }
        }

        return false;
    }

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

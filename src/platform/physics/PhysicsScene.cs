using System.Collections.Generic;
using System.Numerics;

namespace Undertow.Platform;

/// <summary>The colliders of one world: trigger detection once per fixed step, and ray casts.</summary>
public sealed class PhysicsScene
{
    private readonly List<Collider> _colliders = new(64);
    private List<(Collider a, Collider b)> _current = new(64);
    private List<(Collider a, Collider b)> _previous = new(64);
    private Vector3[] _min = new Vector3[64];
    private Vector3[] _max = new Vector3[64];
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

            if (c.Contains(origin))
            {
                continue;
            }

            var t = c.IntersectRay(origin, dir);
            if (t is { } d && d <= maxDistance && d < best)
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
        if (_min.Length < n)
        {
            var size = Math.Max(n, _min.Length * 2);
            _min = new Vector3[size];
            _max = new Vector3[size];
            _live = new bool[size];
        }

        for (var i = 0; i < n; i++)
        {
            var c = _colliders[i];
            _live[i] = c.isActiveAndEnabled;
            if (_live[i])
            {
                c.GetBounds(out _min[i], out _max[i]);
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

            var tMin = _min[i];
            var tMax = _max[i];
            for (var j = 0; j < n; j++)
            {
                if (j == i || !_live[j])
                {
                    continue;
                }

                var other = _colliders[j];
                // Two triggers pair once, the earlier one as the volume.
                if ((other.isTrigger && j < i) || other.sceneObject == trigger.sceneObject)
                {
                    continue;
                }

                var oMin = _min[j];
                var oMax = _max[j];
                if (tMin.X > oMax.X || tMax.X < oMin.X || tMin.Y > oMax.Y || tMax.Y < oMin.Y || tMin.Z > oMax.Z || tMax.Z < oMin.Z)
                {
                    continue;
                }

                if (trigger.Overlaps(other))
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

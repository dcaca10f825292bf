namespace Undertow.Platform;

/// <summary>An object of the scene: a name, an active flag, a transform and its behaviours.</summary>
public sealed class SceneObject
{
    private readonly List<Behaviour> _behaviours = new(2);
    private bool _activeSelf = true;
    private bool _activeInHierarchy;
    private long _activeCheckedAt = -1;
    private World? _world;

    /// <summary>Creates a detached object; it joins a world through <see cref="World.Add"/>, <see cref="World.Instantiate(Prefab, Transform?)"/> or by parenting it to an object in a world.</summary>
    public SceneObject(string name = "Object")
    {
        this.Name = name;
        Transform = new Transform(this);
    }

    public string Name { get; set; }

    public Transform Transform { get; }

    /// <summary>The world the object belongs to, or null while detached.</summary>
    public World? World
    {
        get => _world;
        internal set
        {
            _world = value;
            _activeCheckedAt = -1;
        }
    }

    /// <summary>True once the object has been destroyed and has left the world.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True when a destroy has been requested and is not carried out yet.</summary>
    public bool IsDestroyPending { get; internal set; }

    /// <summary>A free integer the renderer or tools may use to tag the object.</summary>
    public int Layer { get; set; }

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and every parent active; worked out again only after an active flag or a parent changed somewhere.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            if (IsDestroyed)
            {
                return false;
            }

            var parent = Transform.Parent;
            var w = _world;
            if (w is null)
            {
                return _activeSelf && (parent is null || parent.SceneObject.ActiveInHierarchy);
            }

            var now = w.hierarchyChanges;
            if (_activeCheckedAt != now)
            {
                _activeInHierarchy = _activeSelf && (parent is null || parent.SceneObject.ActiveInHierarchy);
                _activeCheckedAt = now;
            }

            return _activeInHierarchy;
        }
    }

    /// <summary>Called by every change of an active flag or of a parent: every cached <see cref="ActiveInHierarchy"/> in the object's world is worked out again when next asked. The count is the world's own, so worlds ticking side by side never share it.</summary>
    internal void HierarchyChanged()
    {
        if (_world is not null)
        {
            _world.hierarchyChanges++;
        }
    }

    /// <summary>The object's behaviours in the order they were added.</summary>
    public IReadOnlyList<Behaviour> Behaviours => _behaviours;

    /// <summary>True when the object exists: not null and not destroyed.</summary>
    public static bool IsAlive(SceneObject? obj) => obj is not null && !obj.IsDestroyed;

    /// <summary>Activates or deactivates the object; deactivating stops the routines of its behaviours and of its children's.</summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value)
        {
            return;
        }

        var wasActive = ActiveInHierarchy;
        _activeSelf = value;
        HierarchyChanged();
        if (World is not null && wasActive != ActiveInHierarchy)
        {
            World.OnActiveChanged(this, ActiveInHierarchy);
        }
    }

    /// <summary>Adds a behaviour. On an object in a world and active, Awake and OnEnable run at once.</summary>
    public T AddComponent<T>() where T : Behaviour, new()
    {
        var b = new T();
        AddComponent(b);
        return b;
    }

    /// <summary>Adds an existing behaviour instance (used by templates that set fields first).</summary>
    public T AddComponent<T>(T behaviour) where T : Behaviour
    {
        if (behaviour.SceneObject is not null)
        {
            throw new InvalidOperationException($"{behaviour.GetType().Name} is already attached to '{behaviour.SceneObject.Name}'.");
        }

        behaviour.SceneObject = this;
        _behaviours.Add(behaviour);
        World?.OnBehaviourAdded(behaviour);
        return behaviour;
    }

    /// <summary>The first behaviour of type T on this object, or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        for (var i = 0; i < _behaviours.Count; i++)
        {
            if (_behaviours[i] is T t)
            {
                return t;
            }
        }

        return null;
    }

    /// <summary>True when the object has a behaviour of type T.</summary>
    public bool HasComponent<T>() where T : class => GetComponent<T>() is not null;

    /// <summary>The first behaviour of type T on this object or its descendants (depth-first), including inactive ones.</summary>
    public T? GetComponentInChildren<T>() where T : class
    {
        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }

        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var found = children[i].SceneObject.GetComponentInChildren<T>();
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Appends every behaviour of type T on this object and its descendants, depth-first.</summary>
    public void GetComponentsInChildren<T>(List<T> into) where T : class
    {
        for (var i = 0; i < _behaviours.Count; i++)
        {
            if (_behaviours[i] is T t)
            {
                into.Add(t);
            }
        }

        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            children[i].SceneObject.GetComponentsInChildren(into);
        }
    }

    /// <summary>Finds a descendant by name (depth-first), or null.</summary>
    public SceneObject? FindChild(string childName)
    {
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var c = children[i].SceneObject;
            if (c.Name == childName)
            {
                return c;
            }

            var deeper = c.FindChild(childName);
            if (deeper is not null)
            {
                return deeper;
            }
        }

        return null;
    }

    public override string ToString() => Name;
}

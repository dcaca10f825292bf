using System.Numerics;
using Undertow.Platform.Services;

namespace Undertow.Platform;

/// <summary>
/// Owns every scene object and runs the frame. <see cref="Tick"/> advances the clock, runs the
/// start phase, the fixed physics steps with their trigger callbacks, Update, the routines,
/// LateUpdate and last the destructions that are due (see <see cref="Behaviour"/>).
/// Each thread has its own current world (the one last created, ticked or built into on that
/// thread); it is what <see cref="Time"/>, <see cref="Input"/>, <see cref="Physics"/>, the log,
/// the services and every <see cref="WorldLocal{T}"/> read, so worlds on different threads run
/// side by side without seeing each other.
/// </summary>
public sealed class World : IDisposable
{
    [ThreadStatic]
    private static World? t_current;
    private static int s_slots;

    private readonly List<Behaviour> _behaviours = new(256);
    // The same behaviours, in the same order, as far as each phase needs them: those not started
    // yet, and those whose type has a FixedUpdate, Update or LateUpdate of its own. On a large
    // board most behaviours (cells, colliders, renderers) have none, and a frame passes them by.
    private readonly List<Behaviour> _unstarted = new(256);
    private readonly List<Behaviour> _fixedUpdaters = new(16);
    private readonly List<Behaviour> _updaters = new(16);
    private readonly List<Behaviour> _lateUpdaters = new(16);
    private readonly List<SceneObject> _roots = new(16);
    // What the window draws, kept as behaviours join and leave, so a frame never searches for it.
    private readonly List<MeshRenderer> _renderers = new(128);
    // Lists for walking a tree while its callbacks may walk another (an Awake that instantiates,
    // an OnEnable that hides something): each walk takes its own, and gives it back for reuse.
    private readonly Stack<List<Behaviour>> _listPool = new(4);
    private readonly List<(SceneObject obj, double requested, double delay)> _pendingDestroy = new(16);
    private readonly List<SceneObject> _destroyNow = new(16);
    private long _nextCreation;

    /// <summary>Grows at every change of an active flag or a parent in this world; a cached activeInHierarchy older than it is worked out again.</summary>
    internal long hierarchyChanges;
    private double _accumulator;
    private bool _disposed;
    private object?[] _slotValues = [];
    // The world that was current on this thread when this one was made: current again when this one goes.
    private World? _previous;

    /// <summary>Creates a world and makes it current on the calling thread.</summary>
    public World(IPointerSource? pointer = null, SettingsStore? settings = null)
    {
        Pointer = pointer ?? new VirtualPointer();
        Settings = settings ?? SettingsStore.InMemory();
        Routines = new RoutineScheduler();
        Physics = new PhysicsScene();
        _previous = t_current;
        t_current = this;
    }

    /// <summary>The world current on the calling thread: the last one created, ticked or built into there, and not disposed.</summary>
    public static World? Current => t_current;

    /// <summary>The outside services this world reports to; silent stand-ins unless the program gives real ones.</summary>
    public ServiceSet Services { get; set; } = new();

    /// <summary>Where this world's audio sources play; null is silence (headless games, searches).</summary>
    public IAudioOutput? Audio { get; set; }

    /// <summary>The folder settings assets are read from; null: content/resources beside the program.</summary>
    public string? ResourcesRoot { get; set; }

    /// <summary>The platform this world's game believes it runs on; the desktop unless set.</summary>
    public PlatformKind Platform { get; set; } = PlatformKind.Other;

    /// <summary>
    /// Whether lines logged while this world is current reach the program's own sinks (console,
    /// file); off for worlds that search or replay on the side, whose lines only reach the sinks of
    /// their own thread.
    /// </summary>
    public bool LogsToProcess { get; set; } = true;

    /// <summary>This world's uniform random numbers.</summary>
    public System.Random Random { get; set; } = new();

    /// <summary>Values every shader reads, set by name.</summary>
    internal ShaderValues ShaderValues { get; } = new();

    /// <summary>The view's shake, the desktop's stand-in for haptics.</summary>
    internal ShakeState Shake { get; } = new();

    /// <summary>Seconds the current frame (or, inside FixedUpdate, the fixed step) advances the clock.</summary>
    internal float DeltaTime { get; private set; }

    /// <summary>Makes this world the calling thread's current one (done by every entry point that runs its behaviours).</summary>
    public void MakeCurrent()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        t_current = this;
    }

    internal static World RequireCurrent(string what) =>
        t_current ?? throw new InvalidOperationException($"No world is current on this thread, so nothing can {what}: create or tick a world first.");

    internal static int NewSlot() => Interlocked.Increment(ref s_slots) - 1;

    internal T ReadSlot<T>(int slot) => slot < _slotValues.Length && _slotValues[slot] is T value ? value : default!;

    internal void WriteSlot<T>(int slot, T value)
    {
        if (slot >= _slotValues.Length)
        {
            Array.Resize(ref _slotValues, Math.Max(slot + 1, Volatile.Read(ref s_slots)));
        }

        _slotValues[slot] = value;
    }

    /// <summary>Where pointer input comes from; sampled once at the start of each frame.</summary>
    public IPointerSource Pointer { get; set; }

    /// <summary>The pointer state sampled for the current frame.</summary>
    public PointerSample Input { get; private set; }

    /// <summary>The persistent settings of the player.</summary>
    public SettingsStore Settings { get; set; }

    /// <summary>The timed routines of every behaviour.</summary>
    public RoutineScheduler Routines { get; }

    /// <summary>Colliders, trigger volumes and ray casts.</summary>
    public PhysicsScene Physics { get; }

    /// <summary>The camera the scene is seen through.</summary>
    public Camera? MainCamera { get; set; }

    /// <summary>Root objects, in the order they entered the world.</summary>
    public IReadOnlyList<SceneObject> Roots => _roots;

    /// <summary>Every live behaviour, in creation order.</summary>
    public IReadOnlyList<Behaviour> Behaviours => _behaviours;

    /// <summary>Every live <see cref="MeshRenderer"/>, in creation order: what the window draws, read each frame.</summary>
    public IReadOnlyList<MeshRenderer> Renderers => _renderers;

    /// <summary>
    /// Grows whenever a behaviour joins or leaves this world: what a renderer found once among an
    /// object's behaviours (its renderers, their animators) holds while it reads the same.
    /// </summary>
    public long RenderersVersion { get; private set; }

    /// <summary>Frames ticked so far.</summary>
    public int FrameCount { get; private set; }

    /// <summary>Seconds of game time ticked so far.</summary>
    public double TimeSeconds { get; private set; }

    /// <summary>Runs one frame of <paramref name="dt"/> seconds.</summary>
    public void Tick(float dt)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        t_current = this;

        // 1. clock and input
        FrameCount++;
        TimeSeconds += dt;
        DeltaTime = dt;
        Routines.SetFrame(FrameCount);
        Input = Pointer.Sample();

        // 2. start phase, including behaviours created during it
        RunStartPhase();

        // 3. physics
        _accumulator += dt;
        while (_accumulator + 1e-9 >= Time.FixedStep)
        {
            _accumulator -= Time.FixedStep;
            DeltaTime = Time.FixedStep;
            var count = _fixedUpdaters.Count;
            for (var i = 0; i < count; i++)
            {
                var b = _fixedUpdaters[i];
                if (b.started && b.IsActiveAndEnabled)
                {
                    b.FixedUpdate();
                }
            }

            Physics.DetectTriggers();
        }

        DeltaTime = dt;

        // 4. update
        var n = _updaters.Count;
        for (var i = 0; i < n; i++)
        {
            var b = _updaters[i];
            if (b.started && b.IsActiveAndEnabled)
            {
                b.Update();
            }
        }

        // 5. routines
        Routines.Run(FrameCount, TimeSeconds);

        // 6. late update
        n = _lateUpdaters.Count;
        for (var i = 0; i < n; i++)
        {
            var b = _lateUpdaters[i];
            if (b.started && b.IsActiveAndEnabled)
            {
                b.LateUpdate();
            }
        }

        // 7. end of frame
        ProcessDestroys();
    }

    /// <summary>Puts a detached object tree into the world as a root (or under <paramref name="parent"/>), then runs Awake and OnEnable.</summary>
    public SceneObject Add(SceneObject obj, Transform? parent = null)
    {
        if (obj.World is not null)
        {
            throw new InvalidOperationException($"'{obj.Name}' is already in a world.");
        }

        MakeCurrent();
        if (parent is not null)
        {
            obj.Transform.SetParent(parent, keepWorld: false);
            if (obj.World is null)
            {
                Attach(obj);
            }
        }
        else
        {
            Attach(obj);
        }

        return obj;
    }

    /// <summary>Builds a fresh copy of <paramref name="prefab"/> under <paramref name="parent"/> at a world position and rotation, then runs Awake and OnEnable for the whole tree.</summary>
    public SceneObject Instantiate(Prefab prefab, Transform? parent, Vector3 position, Quaternion rotation)
    {
        MakeCurrent();
        var obj = prefab.Build();
        // The copy is placed before it joins the world, so its Awake already sees where it stands.
        obj.Transform.LinkParent(parent);
        obj.Transform.Position = position;
        obj.Transform.Rotation = rotation;
        if (obj.World is null)
        {
            Attach(obj);
        }

        return obj;
    }

    /// <summary>Builds a fresh copy of <paramref name="prefab"/> under <paramref name="parent"/> keeping its local placement.</summary>
    public SceneObject Instantiate(Prefab prefab, Transform? parent = null)
    {
        MakeCurrent();
        var obj = prefab.Build();
        obj.Transform.LinkParent(parent);
        if (obj.World is null)
        {
            Attach(obj);
        }

        return obj;
    }

    /// <summary>Destroys <paramref name="obj"/> and its children at the end of this frame.</summary>
    public void Destroy(SceneObject? obj) => Destroy(obj, 0f);

    /// <summary>Destroys <paramref name="obj"/> at the end of the frame in which <paramref name="delaySeconds"/> have passed.</summary>
    public void Destroy(SceneObject? obj, float delaySeconds)
    {
        if (obj is null || obj.IsDestroyed || obj.World != this)
        {
            return;
        }

        _pendingDestroy.Add((obj, TimeSeconds, Math.Max(0f, delaySeconds)));
        if (delaySeconds <= 0f)
        {
            obj.IsDestroyPending = true;
        }
    }

    /// <summary>Finds a root or descendant object by name, or null.</summary>
    public SceneObject? Find(string name)
    {
        for (var i = 0; i < _roots.Count; i++)
        {
            var r = _roots[i];
            if (r.Name == name)
            {
                return r;
            }

            var c = r.FindChild(name);
            if (c is not null)
            {
                return c;
            }
        }

        return null;
    }

    /// <summary>The first live behaviour of type T in creation order, or null.</summary>
    public T? FindFirst<T>() where T : class
    {
        for (var i = 0; i < _behaviours.Count; i++)
        {
            if (_behaviours[i] is T t && !_behaviours[i].destroyed)
            {
                return t;
            }
        }

        return null;
    }

    /// <summary>
    /// Destroys every object at once (OnDisable, OnDestroy, routines stopped) and drops every value
    /// the world kept; the world that was current before this one was made becomes current again.
    /// </summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        t_current = this;
        for (var i = _roots.Count - 1; i >= 0; i--)
        {
            DestroyImmediate(_roots[i]);
        }

        _roots.Clear();
        _behaviours.Clear();
        _renderers.Clear();
        RenderersVersion++;
        _unstarted.Clear();
        _fixedUpdaters.Clear();
        _updaters.Clear();
        _lateUpdaters.Clear();
        Routines.StopEverything();
        Physics.Clear();
        _pendingDestroy.Clear();
        _slotValues = [];
        _disposed = true;
        var previous = _previous;
        while (previous is { _disposed: true })
        {
            previous = previous._previous;
        }

        // A disposed world holds on to nothing, so a chain of worlds made one after the other stays short.
        _previous = null;
        t_current = previous;
    }

    internal void Attach(SceneObject root)
    {
        if (root.Transform.Parent is null)
        {
            _roots.Add(root);
        }

        // Register depth-first, parents before children, behaviours in the order added.
        var order = RentList();
        Register(root, order);
        for (var i = 0; i < order.Count; i++)
        {
            var b = order[i];
            if (!b.destroyed && b.SceneObject.ActiveInHierarchy)
            {
                Awaken(b);
            }
        }

        ReturnList(order);
    }

    /// <summary>Keeps <see cref="Roots"/> true when an object of this world changes parent.</summary>
    internal void OnParentChanged(SceneObject obj, Transform? oldParent, Transform? newParent)
    {
        if (oldParent is null && newParent is not null)
        {
            _roots.Remove(obj);
        }
        else if (oldParent is not null && newParent is null)
        {
            _roots.Add(obj);
        }
    }

    private List<Behaviour> RentList() => _listPool.Count > 0 ? _listPool.Pop() : new List<Behaviour>(16);

    private void ReturnList(List<Behaviour> list)
    {
        list.Clear();
        _listPool.Push(list);
    }

    private void Register(SceneObject obj, List<Behaviour> order)
    {
        obj.World = this;
        var bs = obj.Behaviours;
        for (var i = 0; i < bs.Count; i++)
        {
            var b = bs[i];
            Join(b);
            order.Add(b);
        }

        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            Register(children[i].SceneObject, order);
        }
    }

    internal void OnBehaviourAdded(Behaviour b)
    {
        MakeCurrent();
        Join(b);

        if (b.SceneObject.ActiveInHierarchy)
        {
            Awaken(b);
        }
    }

    /// <summary>Enters a behaviour in the frame's lists, in creation order.</summary>
    private void Join(Behaviour b)
    {
        b.creationIndex = _nextCreation++;
        _behaviours.Add(b);
        RenderersVersion++;
        if (b is MeshRenderer r)
        {
            _renderers.Add(r);
        }

        _unstarted.Add(b);
        var phases = b.phases;
        if ((phases & Behaviour.Phases.FixedUpdate) != 0)
        {
            _fixedUpdaters.Add(b);
        }

        if ((phases & Behaviour.Phases.Update) != 0)
        {
            _updaters.Add(b);
        }

        if ((phases & Behaviour.Phases.LateUpdate) != 0)
        {
            _lateUpdaters.Add(b);
        }

        if (b is Collider c)
        {
            Physics.Register(c);
        }
    }

    private static void Awaken(Behaviour b)
    {
        if (!b.awoken)
        {
            b.awoken = true;
            b.Awake();
        }

        if (b.Enabled && !b.enableCalled && !b.destroyed && b.SceneObject.ActiveInHierarchy)
        {
            b.enableCalled = true;
            b.OnEnable();
        }
    }

    internal void OnBehaviourEnabledChanged(Behaviour b)
    {
        if (b is Collider c)
        {
            Physics.Queue(c);
        }

        if (b.destroyed || !b.SceneObject.ActiveInHierarchy)
        {
            return;
        }

        if (b.Enabled)
        {
            Awaken(b);
        }
        else if (b.enableCalled)
        {
            b.enableCalled = false;
            b.OnDisable();
        }
    }

    internal void OnActiveChanged(SceneObject obj, bool nowActive)
    {
        MakeCurrent();
        var list = RentList();
        obj.GetComponentsInChildren(list);
        for (var i = 0; i < list.Count; i++)
        {
            var b = list[i];
            if (b is Collider c)
            {
                Physics.Queue(c);
            }

            if (nowActive)
            {
                if (!b.destroyed && b.SceneObject.ActiveInHierarchy)
                {
                    Awaken(b);
                }
            }
            else
            {
                if (b.enableCalled)
                {
                    b.enableCalled = false;
                    b.OnDisable();
                }

                Routines.StopAll(b);
            }
        }

        ReturnList(list);
    }

    private void RunStartPhase()
    {
        // In creation order, including behaviours made by a Start of this phase (they join the end
        // of the list); a behaviour that cannot start yet (inactive, disabled) waits for a later phase.
        for (var i = 0; i < _unstarted.Count; i++)
        {
            var b = _unstarted[i];
            if (!b.started && b.IsActiveAndEnabled)
            {
                b.started = true;
                b.Start();
            }
        }

        Keep(_unstarted, static b => !b.started && !b.destroyed);
    }

    private void ProcessDestroys()
    {
        if (_pendingDestroy.Count == 0)
        {
            return;
        }

        // An OnDestroy may ask for more destruction; what falls due in this frame goes in this frame.
        while (TakeDue())
        {
            for (var i = 0; i < _destroyNow.Count; i++)
            {
                DestroyImmediate(_destroyNow[i]);
            }

            _destroyNow.Clear();
        }

        CompactBehaviours();
    }

    private bool TakeDue()
    {
        _destroyNow.Clear();
        var write = 0;
        for (var i = 0; i < _pendingDestroy.Count; i++)
        {
            var p = _pendingDestroy[i];
            if (p.obj.IsDestroyed)
            {
                continue;
            }

            if (RoutineScheduler.HasElapsed(TimeSeconds - p.requested, p.delay))
            {
                _destroyNow.Add(p.obj);
            }
            else
            {
                _pendingDestroy[write++] = p;
            }
        }

        _pendingDestroy.RemoveRange(write, _pendingDestroy.Count - write);
        return _destroyNow.Count > 0;
    }

    private void DestroyImmediate(SceneObject obj)
    {
        if (obj.IsDestroyed)
        {
            return;
        }

        // Children first so that a parent's OnDestroy sees its children gone, as in most engines.
        var children = obj.Transform.Children;
        for (var i = children.Count - 1; i >= 0; i--)
        {
            DestroyImmediate(children[i].SceneObject);
        }

        var bs = obj.Behaviours;
        for (var i = 0; i < bs.Count; i++)
        {
            var b = bs[i];
            if (b.enableCalled)
            {
                b.enableCalled = false;
                b.OnDisable();
            }
        }

        for (var i = 0; i < bs.Count; i++)
        {
            var b = bs[i];
            Routines.StopAll(b);
            if (b.awoken)
            {
                b.OnDestroy();
            }

            b.destroyed = true;
            if (b is Collider c)
            {
                Physics.Unregister(c);
            }
        }

        obj.IsDestroyed = true;
        obj.IsDestroyPending = false;
        if (obj.Transform.Parent is null)
        {
            _roots.Remove(obj);
        }
        else
        {
            obj.Transform.DetachFromParentForDestroy();
        }

        if (MainCamera is not null && MainCamera.SceneObject == obj)
        {
            MainCamera = null;
        }
    }

    private void CompactBehaviours()
    {
        if (Keep(_behaviours, static b => !b.destroyed))
        {
            Keep(_unstarted, static b => !b.destroyed);
            Keep(_fixedUpdaters, static b => !b.destroyed);
            Keep(_updaters, static b => !b.destroyed);
            Keep(_lateUpdaters, static b => !b.destroyed);
            Keep(_renderers, static b => !b.destroyed);
            RenderersVersion++;
        }
    }

    /// <summary>Keeps, in order, the behaviours of <paramref name="list"/> that pass <paramref name="keep"/>; true when any went.</summary>
    private static bool Keep<T>(List<T> list, Func<T, bool> keep)
        where T : Behaviour
    {
        var write = 0;
        for (var read = 0; read < list.Count; read++)
        {
            var b = list[read];
            if (keep(b))
            {
                list[write++] = b;
            }
        }

        if (write == list.Count)
        {
            return false;
        }

        list.RemoveRange(write, list.Count - write);
        return true;
    }
}

using System.Collections.Concurrent;

namespace Undertow.Platform;

/// <summary>
/// A component of a <see cref="SceneObject"/>. The world calls it in this order each frame:
/// the clock advances; <see cref="Start"/> of every behaviour not started yet (creation order,
/// including behaviours created during that phase); zero or more fixed steps of 0.02 s, each
/// <see cref="FixedUpdate"/> then trigger callbacks (every exit of the step before any enter);
/// <see cref="Update"/>; timed routines whose wait is over, in the order they were started;
/// <see cref="LateUpdate"/>; and last the destruction of objects that are due, children before
/// their parent (<see cref="OnDisable"/>, <see cref="OnDestroy"/>, routines stopped), including
/// destruction asked for by those OnDestroy calls.
/// <see cref="Awake"/> and <see cref="OnEnable"/> run when the object enters the world active,
/// already placed (depth-first, parents before children, behaviours in the order added).
/// Deactivating an object calls OnDisable and stops its routines, as destroying does.
/// </summary>
public abstract class Behaviour
{
    private static readonly ConcurrentDictionary<Type, Phases> s_phasesByType = new();

    private bool _enabled = true;

    /// <summary>Sets <see cref="phases"/> from the behaviour's type, worked out once per type.</summary>
    protected Behaviour() => phases = s_phasesByType.GetOrAdd(GetType(), static (_, self) => self.OwnPhases(), this);

    /// <summary>The per-frame callbacks a behaviour's type has of its own (the rest do nothing, and the world skips them).</summary>
    [Flags]
    internal enum Phases
    {
        None = 0,
        FixedUpdate = 1,
        Update = 2,
        LateUpdate = 4,
    }

    /// <summary>Which per-frame callbacks this behaviour's type overrides.</summary>
    internal readonly Phases phases;

    internal bool awoken;
    internal bool started;

    /// <summary>True once the world has called this behaviour's Start.</summary>
    public bool HasStarted => started;
    internal bool enableCalled;
    internal bool destroyed;
    internal long creationIndex;

    /// <summary>The object this behaviour is attached to; set before <see cref="Awake"/>.</summary>
    public SceneObject SceneObject { get; internal set; } = null!;

    /// <summary>The transform of <see cref="SceneObject"/>.</summary>
    public Transform Transform => SceneObject.Transform;

    /// <summary>The world this behaviour lives in (null while its object is not in a world).</summary>
    public World? World => SceneObject.World;

    /// <summary>The name of <see cref="SceneObject"/>.</summary>
    public string Name => SceneObject.Name;

    /// <summary>Whether per-frame callbacks run; changing it calls OnEnable / OnDisable.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            SceneObject?.World?.OnBehaviourEnabledChanged(this);
        }
    }

    /// <summary>True while the behaviour is enabled and its object is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && !destroyed && SceneObject.ActiveInHierarchy;

    /// <summary>Called once, when the object first becomes active in a world.</summary>
    protected internal virtual void Awake() { }

    /// <summary>Called each time the behaviour becomes enabled and active.</summary>
    protected internal virtual void OnEnable() { }

    /// <summary>Called once, in the first start phase after the behaviour is active and enabled (the same frame when it was made during that phase), so always before its first Update.</summary>
    protected internal virtual void Start() { }

    /// <summary>Called once a frame, in creation order.</summary>
    protected internal virtual void Update() { }

    /// <summary>Called once per fixed physics step of 0.02 s.</summary>
    protected internal virtual void FixedUpdate() { }

    /// <summary>Called once a frame after routines have resumed.</summary>
    protected internal virtual void LateUpdate() { }

    /// <summary>Called when the behaviour becomes disabled or inactive, and before destruction.</summary>
    protected internal virtual void OnDisable() { }

    /// <summary>Called once, at the end of the frame in which the object is destroyed.</summary>
    protected internal virtual void OnDestroy() { }

    /// <summary>Called in a physics step when another collider starts to overlap a trigger of this object (or this object's collider enters a trigger).</summary>
    protected internal virtual void OnTriggerEnter(Collider other) { }

    /// <summary>Called in a physics step when such an overlap ends; exits of a step come before its enters.</summary>
    protected internal virtual void OnTriggerExit(Collider other) { }

    /// <summary>Starts a timed routine owned by this behaviour; it runs at once up to its first wait.</summary>
    public Routine StartRoutine(IEnumerator<Wait> routine)
    {
        var w = World ?? throw new InvalidOperationException($"'{Name}' is not in a world; a routine needs one.");
        return w.Routines.Start(this, routine);
    }

    /// <summary>Stops every routine this behaviour owns.</summary>
    public void StopAllRoutines() => World?.Routines.StopAll(this);

    /// <summary>Stops one routine started by this behaviour.</summary>
    public void StopRoutine(Routine? routine)
    {
        if (routine is not null && routine.Owner == this)
        {
            routine.Stop();
        }
    }

    /// <summary>The first behaviour of type T on this object.</summary>
    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    private Phases OwnPhases()
    {
        // The base's methods do nothing; a delegate to each tells whose method a call would reach.
        var own = Phases.None;
        if (Overrides(FixedUpdate))
        {
            own |= Phases.FixedUpdate;
        }

        if (Overrides(Update))
        {
            own |= Phases.Update;
        }

        if (Overrides(LateUpdate))
        {
            own |= Phases.LateUpdate;
        }

        return own;
    }

    private static bool Overrides(Action callback)
    {
        try
        {
            return callback.Method.DeclaringType != typeof(Behaviour);
        }
        catch (NotSupportedException)
        {
            // Where the runtime keeps no description of the method, it is called every frame.
            return true;
        }
    }

    /// <summary>Shortcut for <see cref="Log"/> lines with this behaviour's object as context.</summary>
    public override string ToString() => $"{Name} ({GetType().Name})";
}

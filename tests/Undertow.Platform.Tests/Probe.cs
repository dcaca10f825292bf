namespace Undertow.Platform.Tests;

/// <summary>
/// A behaviour that writes every callback it receives to a shared list as "frame:tag.Callback",
/// and runs an optional hook in each, so a test can act from inside any phase of the frame.
/// </summary>
internal sealed class Probe : Behaviour
{
    public string Tag = "";
    public List<string>? Journal;
    public Action<Probe>? WhenAwake;
    public Action<Probe>? WhenStart;
    public Action<Probe>? WhenFixedUpdate;
    public Action<Probe>? WhenUpdate;
    public Action<Probe>? WhenLateUpdate;
    public Action<Probe>? WhenDestroyed;

    public void Note(string what) => Journal?.Add($"{Time.FrameCount}:{Tag}.{what}");

    protected internal override void Awake()
    {
        Note("Awake");
        WhenAwake?.Invoke(this);
    }

    protected internal override void OnEnable() => Note("OnEnable");

    protected internal override void Start()
    {
        Note("Start");
        WhenStart?.Invoke(this);
    }

    protected internal override void FixedUpdate()
    {
        Note("FixedUpdate");
        WhenFixedUpdate?.Invoke(this);
    }

    protected internal override void Update()
    {
        Note("Update");
        WhenUpdate?.Invoke(this);
    }

    protected internal override void LateUpdate()
    {
        Note("LateUpdate");
        WhenLateUpdate?.Invoke(this);
    }

    protected internal override void OnDisable() => Note("OnDisable");

    protected internal override void OnDestroy()
    {
        Note("OnDestroy");
        WhenDestroyed?.Invoke(this);
    }

    protected internal override void OnTriggerEnter(Collider other) => Note($"Enter({other.Name})");

    protected internal override void OnTriggerExit(Collider other) => Note($"Exit({other.Name})");
}

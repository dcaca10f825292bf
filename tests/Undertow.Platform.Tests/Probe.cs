namespace Undertow.Platform.Tests;

/// <summary>
/// A behaviour that writes every callback it receives to a shared list as "frame:tag.Callback",
/// and runs an optional hook in each, so a test can act from inside any phase of the frame.
/// </summary>
internal sealed class Probe : Behaviour
{
    public string tag = "";
    public List<string>? log;
    public Action<Probe>? onAwake;
    public Action<Probe>? onStart;
    public Action<Probe>? onFixedUpdate;
    public Action<Probe>? onUpdate;
    public Action<Probe>? onLateUpdate;
    public Action<Probe>? onDestroy;

    public void Note(string what) => log?.Add($"{Time.frameCount}:{tag}.{what}");

    protected internal override void Awake()
    {
        Note("Awake");
        onAwake?.Invoke(this);
    }

    protected internal override void OnEnable() => Note("OnEnable");

    protected internal override void Start()
    {
        Note("Start");
        onStart?.Invoke(this);
    }

    protected internal override void FixedUpdate()
    {
        Note("FixedUpdate");
        onFixedUpdate?.Invoke(this);
    }

    protected internal override void Update()
    {
        Note("Update");
        onUpdate?.Invoke(this);
    }

    protected internal override void LateUpdate()
    {
        Note("LateUpdate");
        onLateUpdate?.Invoke(this);
    }

    protected internal override void OnDisable() => Note("OnDisable");

    protected internal override void OnDestroy()
    {
        Note("OnDestroy");
        onDestroy?.Invoke(this);
    }

    protected internal override void OnTriggerEnter(Collider other) => Note($"Enter({other.name})");

    protected internal override void OnTriggerExit(Collider other) => Note($"Exit({other.name})");
}

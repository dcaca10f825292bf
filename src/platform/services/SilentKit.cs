/*
 * Fills a ServiceSet's kit slot with an instance of its own, since the initialised flag and its
 * subscribers are state.
 */
namespace Undertow.Platform.Services;

/// <summary>The publisher kit's stand-in: it initialises (raising its event once) and drops every call.</summary>
internal sealed class SilentKit : IVarrowKit
{
    public event Action? Initialized;

    public event Action<VarrowGameEvent>? GameEventLogged { add { } remove { } }

    public event Action<VarrowGameEvent>? UaEventLogged { add { } remove { } }

    public bool IsInitialized { get; private set; }

    public void Initialize()
    {
        if (IsInitialized)
        {
            return;
        }

        // Set before the event is raised, so a handler calling Initialize again returns early and
        // sees the kit as initialised.
        IsInitialized = true;
        Initialized?.Invoke();
    }

    public void LevelStarted(object level, string? score = null) { }

    public void LevelCompleted(object level, string? score = null) { }

    public void LevelFailed(object level, string? score = null) { }
}

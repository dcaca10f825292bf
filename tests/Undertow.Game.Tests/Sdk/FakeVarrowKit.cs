/*
 * Passes each event straight to the handlers subscribed at that moment and queues nothing, so a
 * step under test must subscribe before the test raises. The two listener counts let a test see
 * whether steps have subscribed or let go again.
 */
using Undertow.Platform.Services;

namespace Undertow.Game.Tests.Sdk;

/// <summary>A kit whose events the test raises by hand, including the initialised event more than once.</summary>
internal sealed class FakeVarrowKit : IVarrowKit
{
    public event Action? Initialized;

    public event Action<VarrowGameEvent>? GameEventLogged;

    public event Action<VarrowGameEvent>? UaEventLogged;

    public bool IsInitialized { get; private set; }

    /// <summary>
    /// An event without subscribers is null, hence the fallback to 0.
    /// </summary>
    public int InitializedListeners => Initialized?.GetInvocationList().Length ?? 0;

    public int ChannelListeners => (GameEventLogged?.GetInvocationList().Length ?? 0) + (UaEventLogged?.GetInvocationList().Length ?? 0);

    public void Initialize()
    {
        if (!IsInitialized)
        {
            RaiseInitialized();
        }
    }

    /// <summary>Raises the initialised event whether or not it was raised before.</summary>
    public void RaiseInitialized()
    {
        // The flag goes up before the handlers run, so a handler that asks IsInitialized already
        // sees true.
        IsInitialized = true;
        Initialized?.Invoke();
    }

    public void Game(string name, IReadOnlyDictionary<string, object?>? parameters = null) =>
        GameEventLogged?.Invoke(new VarrowGameEvent(name, parameters));

    public void Ua(string name, IReadOnlyDictionary<string, object?>? parameters = null) =>
        UaEventLogged?.Invoke(new VarrowGameEvent(name, parameters));

    /// <summary>
    /// The level calls raise no event and record nothing.
    /// </summary>
    public void LevelStarted(object level, string? score = null) { }

    public void LevelCompleted(object level, string? score = null) { }

    public void LevelFailed(object level, string? score = null) { }
}

namespace Undertow.Platform.Services;

/// <summary>The publisher's analytics kit: level calls, an initialised event and two event channels.</summary>
public interface IVarrowKit
{
    /// <summary>Raised once when the kit is initialised.</summary>
    event Action? Initialized;

    /// <summary>The game-event channel: every event the kit logs.</summary>
    event Action<VarrowGameEvent>? GameEventLogged;

    /// <summary>The user-acquisition channel.</summary>
    event Action<VarrowGameEvent>? UaEventLogged;

    /// <summary>True once <see cref="Initialized"/> was raised.</summary>
    bool IsInitialized { get; }

    /// <summary>Initialises the kit; raises <see cref="Initialized"/> the first time only.</summary>
    void Initialize();

    /// <summary>A level started; reported as "level_started".</summary>
    void LevelStarted(object level, string? score = null);

    /// <summary>A level won; reported as "level_complete".</summary>
    void LevelCompleted(object level, string? score = null);

    /// <summary>A level lost; reported as "level_failed".</summary>
    void LevelFailed(object level, string? score = null);
}

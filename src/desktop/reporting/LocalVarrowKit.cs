using System.Globalization;
using Undertow.Platform.Services;

namespace Undertow.Desktop.Reporting;

/// <summary>
/// The publisher's kit on the desktop. Every level call becomes an outbox row and is announced on
/// the game channel; the first completion of every fifth level (indexes 4, 9, 14, ...) also goes
/// on the user-acquisition channel, once per player: which levels were announced is kept in the
/// outbox file, so a restart does not announce them again.
/// </summary>
public sealed class LocalVarrowKit : IVarrowKit
{
    public const string ServiceName = "publisher-kit";

    /// <summary>Every this many levels a first completion counts for user acquisition.</summary>
    public const int UaLevelStride = 5;

    private readonly AnalyticsOutbox _outbox;
    // Read from the outbox at the first completion that could be announced, not at start-up:
    // the outbox may still be opening then.
    private HashSet<long>? _announced;

    /// <summary>A kit writing to <paramref name="outbox"/>.</summary>
    public LocalVarrowKit(AnalyticsOutbox outbox) => _outbox = outbox;

    public event Action? Initialized;

    public event Action<VarrowGameEvent>? GameEventLogged;

    public event Action<VarrowGameEvent>? UaEventLogged;

    public bool IsInitialized { get; private set; }

    /// <summary>Called once the start-up steps have subscribed; the first call writes an "initialize" row and raises <see cref="Initialized"/>.</summary>
    public void Initialize()
    {
        if (IsInitialized)
        {
            return;
        }

        IsInitialized = true;
        _outbox.Write(ServiceName, "initialize");
        Initialized?.Invoke();
    }

    public void LevelStarted(object level, string? score = null) => Report("level_started", level, score, completion: false);

    public void LevelCompleted(object level, string? score = null) => Report("level_complete", level, score, completion: true);

    public void LevelFailed(object level, string? score = null) => Report("level_failed", level, score, completion: false);

    private void Report(string name, object level, string? score, bool completion)
    {
        var parameters = new Dictionary<string, object?>(2) { ["level"] = level };
        if (!string.IsNullOrEmpty(score))
        {
            parameters["score"] = score;
        }

        _outbox.Write(ServiceName, name, parameters);
        var e = new VarrowGameEvent(name, parameters);
        GameEventLogged?.Invoke(e);
        if (completion && IsFirstUaCompletion(level))
        {
            UaEventLogged?.Invoke(e);
        }
    }

    private bool IsFirstUaCompletion(object level)
    {
        if (!TryIndex(level, out var index) || index < 0 || (index + 1) % UaLevelStride != 0)
        {
            return false;
        }

        _announced ??= _outbox.LoadAnnouncedLevels();
        if (!_announced.Add(index))
        {
            return false;
        }

        _outbox.RememberAnnouncedLevel(index);
        return true;
    }

    // The level arrives untyped; the game passes its integer index, a tool might pass its text.
    private static bool TryIndex(object level, out long index)
    {
        switch (level)
        {
            case int or long or short or sbyte or byte or ushort or uint:
                index = Convert.ToInt64(level, CultureInfo.InvariantCulture);
                return true;
            case string s:
                return long.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out index);
            default:
                index = 0;
                return false;
        }
    }
}

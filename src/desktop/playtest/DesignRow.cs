namespace Undertow.Desktop.Playtest;

/// <summary>One design event as a report reads it, from an outbox file or the stream.</summary>
/// <param name="Install">The install's random id.</param>
/// <param name="Id">The row's id in that install's outbox, which orders the install's rows.</param>
/// <param name="Name">level_start, level_lost, level_won, level_left or restart.</param>
public readonly record struct DesignRow(
    string Install,
    long Id,
    string Name,
    string LevelSet,
    int Level,
    string File,
    int? Par,
    int Swipes,
    int Hints,
    int Undos,
    int Restarts,
    int Losses,
    double Seconds,
    string? Reason);

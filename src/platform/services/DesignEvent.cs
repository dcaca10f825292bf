namespace Undertow.Platform.Services;

/// <summary>
/// One of the game's own design events: what a level designer needs to know of a visit to a level
/// (its swipes against par, the hints and undos it took, how long it held the player). Counts are
/// of the visit so far; <see cref="Swipes"/> and <see cref="Moves"/> are of the board the event ends.
/// </summary>
/// <param name="Kind">What happened.</param>
/// <param name="Level">The level's number in its set, from 1.</param>
/// <param name="File">The level's file name (no folder), which names it across reorderings.</param>
/// <param name="Par">The level's par, when known.</param>
/// <param name="Swipes">Swipes on the board in play (a win's or a loss's count).</param>
/// <param name="Moves">Those swipes as letters (U, D, L, R), oldest first.</param>
/// <param name="Hints">Hints asked during the visit.</param>
/// <param name="Undos">Swipes taken back during the visit.</param>
/// <param name="Restarts">Restarts during the visit.</param>
/// <param name="Losses">Boards lost during the visit.</param>
/// <param name="Seconds">Seconds of play since the visit began.</param>
/// <param name="Reason">Why the player left (<see cref="DesignEventKind.LevelLeft"/> only): "level-select" or "quit".</param>
public readonly record struct DesignEvent(
    DesignEventKind Kind,
    int Level,
    string File,
    int? Par,
    int Swipes,
    string Moves,
    int Hints,
    int Undos,
    int Restarts,
    int Losses,
    double Seconds,
    string? Reason = null);

namespace Undertow.Game.Progress;

/// <summary>Where the records of a level set are kept, by level file name (each file names one level of the set).</summary>
public interface ILevelRecords
{
    /// <summary>Called when a level's progress is needed; <see cref="LevelProgress.None"/> for a level with no record.</summary>
    LevelProgress Read(string levelFile);

    /// <summary>Called after a win that changed a level's progress; the record is kept at once.</summary>
    void Write(string levelFile, LevelProgress progress);

    /// <summary>Whether the player has had the card of the mechanic named <paramref name="mechanic"/> (once seen, it is never shown again).</summary>
    bool IsTaught(string mechanic);

    /// <summary>Called when a mechanic's card has been shown and put away; kept at once.</summary>
    void MarkTaught(string mechanic);
}

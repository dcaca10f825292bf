namespace Undertow.Game.Progress;

/// <summary>Records kept in memory only: the tools, the tests, and a game whose data folder cannot be written.</summary>
public sealed class MemoryLevelRecords : ILevelRecords
{
    private readonly Dictionary<string, LevelProgress> _records = new(StringComparer.Ordinal);
    private readonly HashSet<string> _taught = new(StringComparer.Ordinal);

    public LevelProgress Read(string levelFile) => _records.GetValueOrDefault(levelFile);

    public void Write(string levelFile, LevelProgress progress) => _records[levelFile] = progress;

    public bool IsTaught(string mechanic) => _taught.Contains(mechanic);

    public void MarkTaught(string mechanic) => _taught.Add(mechanic);
}

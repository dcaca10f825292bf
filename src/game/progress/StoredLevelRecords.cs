using Undertow.Platform;

namespace Undertow.Game.Progress;

/// <summary>
/// The level records of a set kept in its progress file (<see cref="ProgressStore"/>), beside the
/// saved level: written there with the same atomic replace as settings.json, each change at once.
/// A record with values out of their range reads as what can be trusted of it, with a warning.
/// </summary>
public sealed class StoredLevelRecords : ILevelRecords
{
    private readonly ProgressStore _store;

    public StoredLevelRecords(ProgressStore store) => _store = store;

    public LevelProgress Read(string levelFile)
    {
        if (!_store.Levels.TryGetValue(levelFile, out var record))
        {
            return LevelProgress.None;
        }

        var best = record.Best is >= 1 ? record.Best : null;
        var stars = Math.Clamp(record.Stars, 0, StarRule.Most);
        var solved = record.Solved || best is not null;
        if (best != record.Best || stars != record.Stars)
        {
            Log.Warning($"Progress of {levelFile} in {_store.FilePath ?? "memory"}: best {record.Best?.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "none"}, stars {record.Stars} are out of range; read as best {best?.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "none"}, stars {stars}.");
        }

        return new LevelProgress(solved, best, solved ? stars : 0);
    }

    public void Write(string levelFile, LevelProgress progress)
    {
        var record = _store.Level(levelFile);
        record.Solved = progress.Solved;
        record.Best = progress.Best;
        record.Stars = progress.Stars;
        _store.Save();
    }

    public bool IsTaught(string mechanic) => _store.Taught.Contains(mechanic);

    public void MarkTaught(string mechanic)
    {
        if (_store.Teach(mechanic))
        {
            _store.Save();
        }
    }
}

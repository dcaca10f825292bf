using Undertow.Game.Content;

namespace Undertow.Game.Progress;

/// <summary>
/// The player's progress over one level set, level by level, read from its records and kept in
/// them after every win that improves one. Apart from the level to play next ("SavedLevel"), so
/// going round to the first level after the last never clears anything.
/// </summary>
public sealed class ProgressBook
{
    private readonly IReadOnlyList<LevelDefinition> _levels;
    private readonly ILevelRecords _records;
    private readonly LevelProgress[] _progress;

    public ProgressBook(IReadOnlyList<LevelDefinition> levels, ILevelRecords records)
    {
        _levels = levels;
        _records = records;
        _progress = new LevelProgress[levels.Count];
        for (var i = 0; i < _progress.Length; i++)
        {
            _progress[i] = Read(records, levels[i]);
        }

        Recount();
    }

    /// <summary>Counts the changes to the progress, so a reader can tell it changed without comparing it.</summary>
    public int Version { get; private set; }

    /// <summary>Levels in the set.</summary>
    public int Count => _progress.Length;

    public int SolvedCount { get; private set; }

    public int TotalStars { get; private set; }

    /// <summary>The stars there are to earn in the set.</summary>
    public int MostStars => _progress.Length * StarRule.Most;

    /// <summary>The first level not solved yet (0-based), or -1 when every one is.</summary>
    public int FirstUnsolved { get; private set; }

    public LevelProgress this[int level] => _progress[level];

    /// <summary>Whether the player has had the card of <paramref name="mechanic"/>.</summary>
    public bool IsTaught(Mechanic mechanic) => _records.IsTaught(MechanicNames.Name(mechanic));

    /// <summary>Called when the card of <paramref name="mechanic"/> has been shown and put away: it is kept, and never shown again.</summary>
    public void MarkTaught(Mechanic mechanic) => _records.MarkTaught(MechanicNames.Name(mechanic));

    /// <summary>
    /// Whether the level select lets the player choose <paramref name="level"/>: every solved level,
    /// the first unsolved one, and every level up to <paramref name="reached"/> (the stored level to
    /// play, which a player may have reached before records were kept, or the level in play).
    /// </summary>
    public bool IsOpen(int level, int reached) =>
        _progress[level].Solved || level == FirstUnsolved || level <= reached;

    /// <summary>Called on a win of <paramref name="level"/> in <paramref name="moves"/> swipes: the record is improved (and kept) where the win beats it.</summary>
    public WinReport RecordWin(int level, int moves, int? par)
    {
        var before = _progress[level];
        var stars = StarRule.Stars(moves, par);
        var after = before.With(moves, stars);
        if (after != before)
        {
            _progress[level] = after;
            _records.Write(_levels[level].FileName, after);
            Recount();
            Version++;
        }

        return new WinReport(level, moves, par, stars, before.Best is { } best && moves < best, level == _progress.Length - 1);
    }

    /// <summary>
    /// A level's record under its file name, joined with those under the names it had before: a
    /// level that moved in a revision of the set keeps what the player won on it. The records under
    /// the old names are left as they are; a win writes the joined record under the current name.
    /// </summary>
    private static LevelProgress Read(ILevelRecords records, LevelDefinition level)
    {
        var progress = records.Read(level.FileName);
        foreach (var former in level.FormerFiles)
        {
            progress = progress.Joined(records.Read(former));
        }

        return progress;
    }

    private void Recount()
    {
        SolvedCount = 0;
        TotalStars = 0;
        FirstUnsolved = -1;
        for (var i = 0; i < _progress.Length; i++)
        {
            if (_progress[i].Solved)
            {
                SolvedCount++;
            }
            else if (FirstUnsolved < 0)
            {
                FirstUnsolved = i;
            }

            TotalStars += _progress[i].Stars;
        }
    }
}

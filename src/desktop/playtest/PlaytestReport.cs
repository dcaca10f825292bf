namespace Undertow.Desktop.Playtest;

/// <summary>
/// The per-level report over the design events of many players: who began each level, won it,
/// lost it, left it, their swipes against par, hints and undos, time to a win, and where each
/// player stopped. Rows are told apart by install and id, so a file or a stream read twice
/// counts each event once.
/// </summary>
public sealed class PlaytestReport
{
    private readonly Dictionary<(string Install, long Id), DesignRow> _rows = new();

    /// <summary>Rows taken (the first of each install and id).</summary>
    public int Rows => _rows.Count;

    /// <summary>Players (installs) seen.</summary>
    public int Players { get; private set; }

    /// <summary>Adds rows; one already taken (same install and id) is dropped.</summary>
    public void Add(IEnumerable<DesignRow> rows)
    {
        foreach (var row in rows)
        {
            _rows.TryAdd((row.Install, row.Id), row);
        }
    }

    /// <summary>The figures of every level seen, in level order (by number, then file).</summary>
    public IReadOnlyList<LevelFigures> Levels()
    {
        var byInstall = new Dictionary<string, List<DesignRow>>(StringComparer.Ordinal);
        foreach (var row in _rows.Values)
        {
            if (!byInstall.TryGetValue(row.Install, out var list))
            {
                byInstall[row.Install] = list = [];
            }

            list.Add(row);
        }

        Players = byInstall.Count;
        var levels = new Dictionary<string, Tally>(StringComparer.Ordinal);
        foreach (var (_, rows) in byInstall)
        {
            rows.Sort(static (a, b) => a.Id.CompareTo(b.Id));
            foreach (var row in rows)
            {
                var tally = TallyOf(levels, row);

                switch (row.Name)
                {
                    case "level_start":
                        tally.Starters.Add(row.Install);
                        break;
                    case "level_lost":
                        tally.Losers.Add(row.Install);
                        tally.Losses++;
                        break;
                    case "level_won":
                        tally.Winners.Add(row.Install);
                        tally.Hints += row.Hints;
                        tally.Undos += row.Undos;
                        tally.Seconds.Add(row.Seconds);
                        if (row.Par is { } par)
                        {
                            tally.OverPar.Add(row.Swipes - par);
                        }

                        break;
                    case "level_left":
                        tally.Leavers.Add(row.Install);
                        tally.Hints += row.Hints;
                        tally.Undos += row.Undos;
                        break;
                }
            }

            // Where this player stopped: the level of the last visit, unless it was won.
            var last = rows[^1];
            if (last.Name != "level_won")
            {
                TallyOf(levels, last).StoppedHere++;
            }
        }

        var figures = new List<LevelFigures>(levels.Count);
        foreach (var tally in levels.Values)
        {
            var started = Math.Max(tally.Starters.Count, 1);
            tally.OverPar.Sort();
            tally.Seconds.Sort();
            figures.Add(new LevelFigures(
                tally.LevelSet,
                tally.Level,
                tally.File,
                tally.Par,
                tally.Starters.Count,
                tally.Winners.Count,
                tally.Losers.Count,
                tally.Losses,
                tally.Leavers.Count(l => !tally.Winners.Contains(l)),
                tally.OverPar.Count > 0 ? Spread.Of(tally.OverPar) : null,
                tally.Hints / (double)started,
                tally.Undos / (double)started,
                tally.Seconds.Count > 0 ? Spread.Of(tally.Seconds).Median : null,
                tally.StoppedHere));
        }

        figures.Sort(static (a, b) =>
            a.LevelSet != b.LevelSet ? string.CompareOrdinal(a.LevelSet, b.LevelSet)
            : a.Level != b.Level ? a.Level.CompareTo(b.Level)
            : string.CompareOrdinal(a.File, b.File));
        return figures;
    }

    private static Tally TallyOf(Dictionary<string, Tally> levels, DesignRow row)
    {
        var key = row.LevelSet + "/" + row.File;
        if (!levels.TryGetValue(key, out var tally))
        {
            levels[key] = tally = new Tally { LevelSet = row.LevelSet, File = row.File };
        }

        // A level's number and par are those of its latest row: the set may have been reordered since.
        if (row.Id >= tally.LatestId)
        {
            tally.LatestId = row.Id;
            tally.Level = row.Level;
            tally.Par = row.Par ?? tally.Par;
        }

        return tally;
    }

    private sealed class Tally
    {
        public string LevelSet = string.Empty;
        public string File = string.Empty;
        public int Level;
        public int? Par;
        public long LatestId = long.MinValue;
        public int Losses;
        public int Hints;
        public int Undos;
        public int StoppedHere;
        public readonly HashSet<string> Starters = new(StringComparer.Ordinal);
        public readonly HashSet<string> Winners = new(StringComparer.Ordinal);
        public readonly HashSet<string> Losers = new(StringComparer.Ordinal);
        public readonly HashSet<string> Leavers = new(StringComparer.Ordinal);
        public readonly List<double> OverPar = [];
        public readonly List<double> Seconds = [];
    }
}

using System.Globalization;
using Undertow.Game.Content;
using Undertow.Game.Workshop;

namespace Undertow.Desktop.Editor;

/// <summary>
/// What the set view shows, worked out from the set, its levels and the figures found so far:
/// the levels in play order, their par and difficulty, the levels that break a climb, and the
/// panel's lines. Made again only when one of those changes, never in a frame where none did.
/// </summary>
internal sealed class SetViewState
{
    private readonly Dictionary<string, SetLevel> _levels;
    private (int version, int finished, int reads) _built = (-1, -1, -1);
    private int _reads;
    private string[] _figures = [];

    public SetViewState(LevelSet set, Dictionary<string, SetLevel> levels)
    {
        Set = set;
        _levels = levels;
    }

    public LevelSet Set { get; }

    /// <summary>The levels in play order.</summary>
    public List<SetLevel> Levels { get; } = [];

    public int Chosen { get; set; }

    /// <summary>Per level in play order: the difficulty and par found, and whether its search is over.</summary>
    public double?[] Difficulty { get; private set; } = [];

    public int?[] Par { get; private set; } = [];

    public bool[] Searched { get; private set; } = [];

    /// <summary>The levels (by place) easier than the one before them in a climbing stretch.</summary>
    public HashSet<int> Breaks { get; } = [];

    public double MostDifficulty { get; private set; }

    public int MostPar { get; private set; }

    /// <summary>Counts the times the figures were made again, for the panel to know.</summary>
    public int FiguresVersion { get; private set; }

    /// <summary>The first and last level whose tile is in sight.</summary>
    public (int first, int last) InSight { get; set; } = (0, -1);

    public string Title { get; private set; } = "";

    public string Summary { get; private set; } = "";

    public string CurveHeading { get; private set; } = "";

    public string CurveNote { get; private set; } = "";

    public string CurveScale { get; private set; } = "";

    /// <summary>The line under a tile's caption: "8x8 · par 7 · 1.8".</summary>
    public string Figures(int index) => _figures[index];

    /// <summary>A level was read anew (after the editor): the figures are made again.</summary>
    public void Reread() => _reads++;

    /// <summary>Makes everything again when the order, the levels read or the figures found changed; true when it did.</summary>
    public bool Update(SetAnalysis analysis)
    {
        var key = (Set.Version, analysis.Finished, _reads);
        if (key == _built)
        {
            return false;
        }

        _built = key;
        Levels.Clear();
        foreach (var file in Set.Files)
        {
            Levels.Add(_levels[file]);
        }

        var count = Levels.Count;
        Difficulty = new double?[count];
        Par = new int?[count];
        Searched = new bool[count];
        var searched = 0;
        for (var i = 0; i < count; i++)
        {
            if (analysis.TryGet(Levels[i], out var figures))
            {
                (Difficulty[i], Par[i], Searched[i]) = (figures.Difficulty, figures.Par, true);
                searched++;
            }
            else if (Levels[i].Fault is not null)
            {
                Searched[i] = true;
                searched++;
            }
        }

        Chosen = Math.Clamp(Chosen, 0, count - 1);
        MostDifficulty = Difficulty.Max() ?? 1.0;
        MostPar = Par.Max() ?? 1;
        var order = new SetOrder(Set.Files, Set.Stretches);
        Breaks.Clear();
        var points = new List<CurveCheck.Point>(count);
        for (var i = 0; i < count; i++)
        {
            points.Add(new CurveCheck.Point(i + 1, Levels[i].File, Difficulty[i]));
        }

        foreach (var b in CurveCheck.Breaks(order, points))
        {
            Breaks.Add(b.Level.Number - 1);
        }

        var inv = CultureInfo.InvariantCulture;
        _figures = new string[count];
        for (var i = 0; i < count; i++)
        {
            var level = Levels[i];
            _figures[i] = level.Fault is not null ? $"{level.Size} · does not load"
                : Par[i] is { } par ? $"{level.Size} · par {par.ToString(inv)} · {Difficulty[i]!.Value.ToString("0.0", inv)}"
                : Searched[i] ? $"{level.Size} · not winnable"
                : $"{level.Size} · searching";
        }

        // The folder and the one it is in: "content/levels" says more than "levels".
        var folder = Set.Folder.TrimEnd(Path.DirectorySeparatorChar);
        Title = $"{Path.GetFileName(Path.GetDirectoryName(folder))}/{Path.GetFileName(folder)}{(Set.IsDirty ? "  (not saved)" : "")}";
        Summary = $"{count.ToString(inv)} levels in {Set.Stretches.Count.ToString(inv)} stretch{(Set.Stretches.Count == 1 ? "" : "es")}"
            + (Set.IsNew && !Set.IsDirty ? $"; name order (no {SetOrder.FileName} yet)" : Set.IsDirty ? "; Ctrl+S saves the order" : "");
        CurveHeading = searched < count ? $"DIFFICULTY  (searching {searched.ToString(inv)} of {count.ToString(inv)})" : "DIFFICULTY";
        CurveNote = Breaks.Count > 0
            ? $"{Breaks.Count.ToString(inv)} easier than the level before in a climb (red)"
            : "bars: difficulty; dots: par; lines: stretches";
        CurveScale = $"{MostDifficulty.ToString("0.#", inv)} at the top; par up to {MostPar.ToString(inv)}";
        FiguresVersion++;
        return true;
    }
}

using Undertow.Game.Content;
using Undertow.Game.Teaching;

namespace Undertow.Desktop;

/// <summary>The faults of a whole level set that no one file shows: two levels sharing a player's record, and what the set teaches.</summary>
internal static class SetCheck
{
    /// <summary>
    /// <paramref name="rows"/> with each level that would share a player's record with another
    /// marked, when every level of the set loaded; with one level or an unreadable file there is no set to judge.
    /// </summary>
    public static List<CheckRow> SharedRecords(List<CheckRow> rows, bool wholeSet)
    {
        if (!wholeSet || !rows.TrueForAll(r => r.Level is not null))
        {
            return rows;
        }

        foreach (var fault in LevelLoader.SetFaults(rows.ConvertAll(r => r.Level!)))
        {
            var at = rows.FindIndex(r => r.Level!.FilePath == fault.File);
            rows[at] = rows[at] with { Problem = rows[at].Problem ?? LevelCheck.Describe(fault) };
        }

        return rows;
    }

    /// <summary>Each mechanic taught once, where the set first uses it: the summary lines and the faults, none when there is no whole set.</summary>
    public static (IReadOnlyList<string> Summary, IReadOnlyList<string> Faults) Teaching(List<CheckRow> rows, bool wholeSet)
    {
        if (!wholeSet || !rows.TrueForAll(r => r.Level is not null))
        {
            return ([], []);
        }

        var set = rows.ConvertAll(r => r.Level!);
        var uses = rows.ConvertAll(r => r.Uses);
        return (TeachingCheck.Summary(set, uses), TeachingCheck.Faults(set, uses));
    }
}

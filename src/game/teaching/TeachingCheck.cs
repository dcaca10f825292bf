using Undertow.Game.Content;

namespace Undertow.Game.Teaching;

/// <summary>
/// The rule a set that teaches keeps: each mechanic its levels use is taught ("teaches" in a level
/// file) on exactly one level, no later than the first level whose shortest win uses it, and on a
/// level where some play meets it (a mechanic no shortest win needs is taught where it can first
/// happen). A set
/// none of whose files teaches anything (a folder being made) is not held to it.
/// </summary>
public static class TeachingCheck
{
    /// <summary>Boards searched on a teaching level for a play that meets what it teaches.</summary>
    public const int MaxBoards = 20_000;

    /// <summary>Per mechanic, where the set teaches it and where a shortest win first uses it ("sharks: taught on level 4, first used on level 4"); empty for a set that teaches nothing.</summary>
    public static IReadOnlyList<string> Summary(IReadOnlyList<LevelDefinition> levels, IReadOnlyList<IReadOnlySet<Mechanic>?> used)
    {
        var lines = new List<string>();
        if (!levels.Any(l => l.Teaches.Count > 0))
        {
            return lines;
        }

        foreach (var mechanic in MechanicNames.All)
        {
            var taught = Levels(levels.Count, i => levels[i].Teaches.Contains(mechanic));
            var firstUse = Enumerable.Range(0, levels.Count).FirstOrDefault(i => used[i]?.Contains(mechanic) == true, -1);
            lines.Add($"{MechanicNames.Name(mechanic)}: taught on {(taught.Length == 0 ? "no level" : "level " + string.Join(", ", taught))}, {(firstUse < 0 ? "used on no shortest win" : $"first used on level {firstUse + 1}")}");
        }

        return lines;
    }

    private static string[] Levels(int count, Func<int, bool> test) =>
        Enumerable.Range(0, count).Where(test).Select(i => (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();

    /// <summary>
    /// The faults of the set <paramref name="levels"/>, in play order; <paramref name="used"/> holds,
    /// level by level, the mechanics its shortest win uses (<see cref="MechanicUse"/>), or null where
    /// that is not known (a level that cannot be won).
    /// </summary>
    public static IReadOnlyList<string> Faults(IReadOnlyList<LevelDefinition> levels, IReadOnlyList<IReadOnlySet<Mechanic>?> used)
    {
        var faults = new List<string>();
        if (!levels.Any(l => l.Teaches.Count > 0))
        {
            return faults;
        }

        foreach (var mechanic in MechanicNames.All)
        {
            var name = MechanicNames.Name(mechanic);
            var taught = -1;
            var firstUse = -1;
            for (var i = 0; i < levels.Count; i++)
            {
                if (firstUse < 0 && used[i] is { } set && set.Contains(mechanic))
                {
                    firstUse = i;
                }

                if (!levels[i].Teaches.Contains(mechanic))
                {
                    continue;
                }

                if (taught >= 0)
                {
                    faults.Add($"{levels[i].FileName}: teaches \"{name}\", which level {taught + 1} ({levels[taught].FileName}) teaches already; a mechanic is taught once");
                    continue;
                }

                taught = i;
                if (used[i] is { } own && !own.Contains(mechanic)
                    && !MechanicUse.Anywhere(levels[i], MaxBoards, out var complete).Contains(mechanic) && complete)
                {
                    faults.Add($"{levels[i].FileName}: teaches \"{name}\", but no play of it meets that; the key belongs on a level where it happens");
                }
            }

            if (firstUse < 0)
            {
                continue;
            }

            if (taught < 0)
            {
                faults.Add($"no level teaches \"{name}\"; level {firstUse + 1} ({levels[firstUse].FileName}) is the first whose shortest win uses it");
            }
            else if (taught > firstUse)
            {
                faults.Add($"{levels[taught].FileName}: teaches \"{name}\", but level {firstUse + 1} ({levels[firstUse].FileName}) uses it first, on its shortest win; the key belongs there");
            }
        }

        return faults;
    }
}

using System.Globalization;
using Undertow.Game.Content;

namespace Undertow.Desktop;

/// <summary>
/// `check --curve`: a set's order against the climb it states. Within a stretch that climbs
/// (<see cref="SetOrder"/>; without an order file the whole set is one), no level may be easier
/// than the one before it, by the difficulty estimate as `check --analysis` prints it. A rest is
/// where a new stretch begins. Levels that cannot be won have no difficulty and are passed over:
/// `check` fails them already.
/// </summary>
internal static class CurveCheck
{
    /// <summary>One level of the set in play order: its number (1 first), file and difficulty (null when it has none).</summary>
    internal readonly record struct Point(int Number, string File, double? Difficulty);

    /// <summary>Each level that breaks the climb, with the level before it that it falls below.</summary>
    internal readonly record struct Break(Point Level, Point Before, SetStretch Stretch);

    /// <summary>The levels easier than the one before them in a climbing stretch, in play order.</summary>
    public static List<Break> Breaks(SetOrder? order, IReadOnlyList<Point> levels)
    {
        var found = new List<Break>();
        Point? before = null;
        var current = -1;
        for (var i = 0; i < levels.Count; i++)
        {
            var stretch = order?.StretchOf(i) ?? 0;
            if (stretch != current)
            {
                current = stretch;
                before = null;
            }

            var climbs = order is null || order.Stretches[stretch].Climbs;
            if (!climbs || levels[i].Difficulty is not { } difficulty)
            {
                continue;
            }

            // The estimate is kept to one decimal; what prints the same is the same.
            if (before is { Difficulty: { } previous } && difficulty < previous - 0.05)
            {
                found.Add(new Break(levels[i], before.Value, order?.Stretches[stretch] ?? new SetStretch("", true, 0, 0)));
            }

            before = levels[i];
        }

        return found;
    }

    /// <summary>What `check --curve` says of each break.</summary>
    public static string Describe(Break b) =>
        $"level {b.Level.Number} ({b.Level.File}), difficulty {Figure(b.Level.Difficulty)}, is easier than level {b.Before.Number} ({b.Before.File}) before it, {Figure(b.Before.Difficulty)}, "
        + $"{(b.Stretch.Title.Length > 0 ? $"in the climb \"{b.Stretch.Title}\"" : "in the set's climb")}; move it, or begin a new stretch at it in {SetOrder.FileName}";

    /// <summary>The line under the table when the order keeps its climb.</summary>
    public static string Summary(SetOrder? order, int levels)
    {
        var climbing = order?.Stretches.Count(s => s.Climbs) ?? 1;
        var stretches = order?.Stretches.Count ?? 1;
        return order is null
            ? $"the climb: {levels} levels in name order (no {SetOrder.FileName}), each at least as hard as the one before"
            : $"the climb: {stretches} stretch(es) in {SetOrder.FileName}, {climbing} of them climbing, none of those easing";
    }

    private static string Figure(double? difficulty) => difficulty?.ToString("0.0", CultureInfo.InvariantCulture) ?? "-";
}

namespace Undertow.Game.Progress;

/// <summary>What the player has done on one level: solved or not, the fewest swipes of a win, the most stars earned.</summary>
public readonly record struct LevelProgress(bool Solved, int? Best, int Stars)
{
    /// <summary>A level never won.</summary>
    public static LevelProgress None => default;

    /// <summary>This progress with a win in <paramref name="moves"/> swipes earning <paramref name="stars"/> added; nothing earned before is lost.</summary>
    public LevelProgress With(int moves, int stars) => new(
        true,
        Best is { } best ? Math.Min(best, moves) : moves,
        Math.Max(Stars, stars));

    /// <summary>This progress and <paramref name="other"/> together, for one level kept under two names: solved if either is, the fewer swipes, the more stars.</summary>
    public LevelProgress Joined(LevelProgress other) => new(
        Solved || other.Solved,
        (Best, other.Best) switch
        {
            ({ } a, { } b) => Math.Min(a, b),
            (var a, var b) => a ?? b,
        },
        Math.Max(Stars, other.Stars));
}

namespace Undertow.Desktop.Playtest;

/// <summary>A median with its lower and upper quartile.</summary>
public readonly record struct Spread(double Median, double Lower, double Upper)
{
    /// <summary>The spread of <paramref name="sorted"/> (ascending, not empty), quartiles by linear interpolation.</summary>
    public static Spread Of(IReadOnlyList<double> sorted) => new(At(sorted, 0.5), At(sorted, 0.25), At(sorted, 0.75));

    private static double At(IReadOnlyList<double> sorted, double q)
    {
        var position = q * (sorted.Count - 1);
        var below = (int)Math.Floor(position);
        var above = Math.Min(below + 1, sorted.Count - 1);
        return sorted[below] + ((sorted[above] - sorted[below]) * (position - below));
    }
}

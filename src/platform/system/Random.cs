namespace Undertow.Platform;

/// <summary>The game's uniform random numbers; seedable so tests and tools repeat themselves.</summary>
public static class Random
{
    private static System.Random s_random = new();

    /// <summary>Reseeds the generator.</summary>
    public static void InitState(int seed) => s_random = new System.Random(seed);

    /// <summary>A uniform integer from <paramref name="minInclusive"/> to <paramref name="maxExclusive"/> - 1 (min when the range is empty).</summary>
    public static int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : s_random.Next(minInclusive, maxExclusive);

    /// <summary>A uniform float in [0, 1).</summary>
    public static float Value() => (float)s_random.NextDouble();
}

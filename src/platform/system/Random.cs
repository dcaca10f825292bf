namespace Undertow.Platform;

/// <summary>The current world's uniform random numbers; seedable so tests and tools repeat themselves.</summary>
public static class Random
{
    private static System.Random Source => World.Current?.Random ?? System.Random.Shared;

    /// <summary>Reseeds the current world's generator.</summary>
    public static void InitState(int seed) => World.RequireCurrent("seed its random numbers").Random = new System.Random(seed);

    /// <summary>A uniform integer from <paramref name="minInclusive"/> to <paramref name="maxExclusive"/> - 1 (min when the range is empty).</summary>
    public static int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : Source.Next(minInclusive, maxExclusive);

    /// <summary>A uniform float in [0, 1).</summary>
    public static float Value() => (float)Source.NextDouble();
}

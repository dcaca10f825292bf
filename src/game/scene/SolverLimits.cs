namespace Undertow.Game.Scene;

/// <summary>How far a search may go: distinct boards reached, and swipes in a sequence.</summary>
public sealed record SolverLimits(int MaxStates = 200_000, int MaxDepth = 40)
{
    public static SolverLimits Default { get; } = new();
}

namespace Undertow.Game.Solver;

/// <summary>
/// How far a search may go: distinct boards reached, and swipes in a sequence. The boards bound
/// time and memory (each takes well under a kilobyte and a tenth of a millisecond); the swipes
/// rarely bind before them.
/// </summary>
public sealed record SolverLimits(int MaxStates = 100_000, int MaxDepth = 100)
{
    public static SolverLimits Default { get; } = new();
}

namespace Undertow.Game.Solver;

/// <summary>How a search for the shortest win ended.</summary>
public enum SolveStatus
{
    /// <summary>A shortest winning sequence was found.</summary>
    Won,

    /// <summary>Every board reachable from the start was searched and none wins: the level cannot be won.</summary>
    NoWin,

    /// <summary>No win within the bound on states or depth; a longer search might find one.</summary>
    OverBound,
}

using Undertow.Game.Solver;

namespace Undertow.Game.Workshop;

/// <summary>
/// What the editor's side panel says of one board: the loader's first fault, or what the search
/// found (won, not winnable, or past the bound), its par and count of shortest wins, the boards it
/// searched and how long the check took. <see cref="Version"/> is the document's version it is of.
/// </summary>
public sealed record LevelStatus(int Version, string? Fault, SolveResult? Result, TimeSpan Elapsed)
{
    public bool IsWinnable => Result is { Status: SolveStatus.Won };

    /// <summary>The length of the shortest win; null unless winnable.</summary>
    public int? Par => IsWinnable ? Result!.Moves.Count : null;

    /// <summary>Exactly one sequence of swipes wins in <see cref="Par"/>.</summary>
    public bool IsUnique => IsWinnable && Result!.ShortestWins == 1;
}

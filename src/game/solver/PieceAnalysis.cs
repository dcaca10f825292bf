namespace Undertow.Game.Solver;

/// <summary>
/// One shark, net or placeholder of a level at (<see cref="X"/>, <see cref="Z"/>), in the
/// coordinates `simulate` prints (x from the left, z from the bottom row): what taking it off
/// changes, the search of the board without it, and how many traps of the level's shortest win
/// (a swipe that loses at once) are no longer traps without it.
/// </summary>
public sealed record PieceAnalysis(PieceKind Kind, int X, int Z, PieceChange Change, SolveResult Without, int TrapsRemoved)
{
    /// <summary>Taking it off changes the level's winnability, par or count of shortest wins (or it could not be told).</summary>
    public bool Matters => Change != PieceChange.None;

    /// <summary>At least one swipe that loses at once along the shortest win does not without it: what a decoy is kept for.</summary>
    public bool RemovesTrap => TrapsRemoved > 0;
}

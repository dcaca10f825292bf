using Undertow.Game.Input;

namespace Undertow.Game.Solver;

/// <summary>
/// What a search found: the shortest winning swipes (empty unless won), how many distinct boards
/// it had reached when it found them (or when it stopped), and how many distinct swipe sequences
/// of that length win (up to <see cref="BoardSolver.WinCountCap"/>; 0 where not counted).
/// </summary>
public sealed record SolveResult(SolveStatus Status, IReadOnlyList<InputController.MoveDirection> Moves, int StatesExplored, int ShortestWins = 0)
{
    /// <summary>The winning swipes as letters, such as "URRD".</summary>
    public string Letters => MoveLetters.ToText(Moves);
}

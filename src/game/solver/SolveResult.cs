using Undertow.Game.Input;

namespace Undertow.Game.Solver;

/// <summary>What a search found: the shortest winning swipes (empty unless won) and how many distinct boards it reached.</summary>
public sealed record SolveResult(SolveStatus Status, IReadOnlyList<InputController.MoveDirection> Moves, int StatesExplored)
{
    /// <summary>The winning swipes as letters, such as "URRD".</summary>
    public string Letters => MoveLetters.ToText(Moves);
}

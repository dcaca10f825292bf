using Undertow.Game.Input;
using Undertow.Game.Simulation;

namespace Undertow.Game.Solver;

/// <summary>What a search found: the shortest winning swipes (empty unless won) and how many distinct boards it reached.</summary>
public sealed record SolveResult(SolveStatus Status, IReadOnlyList<InputController.MoveDirection> Moves, int StatesExplored)
{
    /// <summary>The winning swipes as letters, such as "URRD".</summary>
    public string Letters
    {
        get
        {
            var letters = new char[Moves.Count];
            for (var i = 0; i < letters.Length; i++)
            {
                letters[i] = Simulator.Letter(Moves[i]);
            }

            return new string(letters);
        }
    }
}

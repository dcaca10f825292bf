using Undertow.Game.Content;
using Undertow.Game.Input;
using Undertow.Game.Simulation;
using Undertow.Game.Solver;

namespace Undertow.Game.Workshop;

/// <summary>
/// A walk over one board's positions for the editor's solution view: along its shortest win step
/// by step, forward and back, or off it by any swipe the designer tries. Each position is a board
/// at rest reached by the swipes in <see cref="Swipes"/>, so a play-test can start from it by
/// playing them. Swipes are played on the rules model, so a step costs next to nothing. Not
/// thread-safe: the editor's thread owns it.
/// </summary>
public sealed class SolutionWalk
{
    private readonly RulesModel _model;
    private readonly List<BoardState> _positions = [];
    private readonly List<InputController.MoveDirection> _swipes = [];

    /// <param name="level">The board.</param>
    /// <param name="solution">A shortest win of it (empty for a board that cannot be won).</param>
    public SolutionWalk(LevelDefinition level, IReadOnlyList<InputController.MoveDirection> solution)
    {
        Board = ModelBoard.Of(level);
        _model = new RulesModel(Board);
        Solution = solution;
        _positions.Add(Board.Initial);
    }

    public ModelBoard Board { get; }

    /// <summary>The shortest win the walk steps along.</summary>
    public IReadOnlyList<InputController.MoveDirection> Solution { get; }

    /// <summary>The board at rest the walk stands on.</summary>
    public BoardState State => _positions[^1];

    /// <summary>The swipes from the start to <see cref="State"/>, each one that moved something.</summary>
    public IReadOnlyList<InputController.MoveDirection> Swipes => _swipes;

    /// <summary>How many swipes the position is from the start.</summary>
    public int Step => _swipes.Count;

    /// <summary>The swipes so far are the first of the shortest win.</summary>
    public bool OnSolution
    {
        get
        {
            if (_swipes.Count > Solution.Count)
            {
                return false;
            }

            for (var i = 0; i < _swipes.Count; i++)
            {
                if (_swipes[i] != Solution[i])
                {
                    return false;
                }
            }

            return true;
        }
    }

    /// <summary>The shortest win's next swipe from here; null off the win (or with none).</summary>
    public InputController.MoveDirection? NextOfSolution => OnSolution && Step < Solution.Count ? Solution[Step] : null;

    /// <summary>
    /// Plays <paramref name="direction"/> from the position. A swipe that leaves the level in play
    /// with something moved goes to the board it leaves; one that wins, loses or moves nothing
    /// leaves the walk where it was, and the result says which.
    /// </summary>
    public SwipeResult Play(InputController.MoveDirection direction)
    {
        var result = _model.Play(State, direction);
        if (result is { Moved: true, Outcome: LevelOutcome.None })
        {
            _positions.Add(result.State);
            _swipes.Add(direction);
        }

        return result;
    }

    /// <summary>Back one swipe; false at the start.</summary>
    public bool Back()
    {
        if (_swipes.Count == 0)
        {
            return false;
        }

        _positions.RemoveAt(_positions.Count - 1);
        _swipes.RemoveAt(_swipes.Count - 1);
        return true;
    }

    /// <summary>Back to the start.</summary>
    public void Restart()
    {
        _positions.RemoveRange(1, _positions.Count - 1);
        _swipes.Clear();
    }
}

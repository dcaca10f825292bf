using Undertow.Game.Content;

namespace Undertow.Game.Solver;

/// <summary>
/// Answers, for any board at rest of one level, what each of the four swipes does: wins, keeps
/// the level winnable, loses at once, does nothing, or leads to a board that can no longer be
/// won. It remembers every board it has judged, so asking again along a play costs little. Not
/// thread-safe; one per thread (the editor keeps one per board it shows).
/// </summary>
public sealed class PositionAnalyzer
{
    private readonly WinnabilityProbe _probe;

    /// <param name="board">The level's board.</param>
    /// <param name="limits">Each search for a way to win from a swipe's board stops after <see cref="SolverLimits.MaxStates"/> boards, and that swipe is <see cref="SwipeVerdict.Unknown"/>.</param>
    public PositionAnalyzer(ModelBoard board, SolverLimits? limits = null)
    {
        Board = board;
        _probe = new WinnabilityProbe(board, (limits ?? SolverLimits.Default).MaxStates);
    }

    public ModelBoard Board { get; }

    public static PositionAnalyzer For(LevelDefinition level, SolverLimits? limits = null) => new(ModelBoard.Of(level), limits);

    /// <summary>What each swipe does from <paramref name="state"/>.</summary>
    /// <exception cref="ArgumentException">The state is not of this board, or not a board at rest with the level in play.</exception>
    /// <exception cref="OperationCanceledException"><paramref name="cancel"/> asked the search to stop.</exception>
    public PositionAnalysis Analyze(BoardState state, CancellationToken cancel = default)
    {
        var verdicts = new SwipeVerdict[4];
        for (var move = 0; move < 4; move++)
        {
            verdicts[move] = _probe.Judge(state, (Input.InputController.MoveDirection)move, cancel);
        }

        return new PositionAnalysis(verdicts);
    }
}

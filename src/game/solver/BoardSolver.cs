using System.Runtime.CompilerServices;
using Undertow.Game.Content;
using Undertow.Game.Input;

namespace Undertow.Game.Solver;

/// <summary>
/// Finds the shortest winning swipe sequence of one level, breadth-first over the four swipes on
/// the <see cref="RulesModel"/>, with no world and no engine. It reaches the same boards in the
/// same order as <see cref="ReplaySolver"/>, which plays every swipe through the game, so both
/// give the same answer and the same count of boards. It also counts the distinct shortest
/// winning sequences, finishing the search's last depth for that. Not thread-safe; one solver
/// per thread, as many threads as wanted.
/// </summary>
public sealed class BoardSolver
{
    /// <summary>Shortest wins are counted up to this; a count that reaches it means at least as many.</summary>
    public const int WinCountCap = 1_000_000;

    private readonly RulesModel _model;

    public BoardSolver(ModelBoard board)
    {
        Board = board;
        _model = new RulesModel(board);
    }

    public ModelBoard Board { get; }

    /// <summary>The level's board once it has become playable.</summary>
    public BoardState Initial => Board.Initial;

    /// <summary>A solver of a level as loaded from its file.</summary>
    public static BoardSolver For(LevelDefinition level) => new(ModelBoard.Of(level));

    /// <summary>Plays one swipe from a board at rest, as the game would.</summary>
    /// <exception cref="ArgumentException">The state is not of this board, or not a board at rest with the level in play.</exception>
    public SwipeResult Play(BoardState from, InputController.MoveDirection direction) => _model.Play(from, direction);

    /// <summary>Searches breadth-first from <paramref name="from"/> (default: the level's start) for the shortest win.</summary>
    /// <exception cref="ArgumentException"><paramref name="from"/> is not of this board, or not a board at rest with the level in play.</exception>
    /// <exception cref="OperationCanceledException"><paramref name="cancel"/> asked the search to stop.</exception>
    public SolveResult Solve(SolverLimits? limits = null, BoardState? from = null, CancellationToken cancel = default)
    {
        limits ??= SolverLimits.Default;
        _model.Load(from ?? Initial);
        var table = StateTable.Rent(_model.KeyWords);
        try
        {
            return Search(table, limits, prune: false, cancel);
        }
        finally
        {
            StateTable.Return(table);
        }
    }

    /// <summary>
    /// As <see cref="Solve"/> from the start, but only after wins within <see cref="SolverLimits.MaxDepth"/>:
    /// a board from which the character cannot reach an exit within the swipes left, even were no
    /// doll in its way, is not searched on. The shortest win and the count of them are the same
    /// as <see cref="Solve"/> finds when one is within the bound; the boards searched are fewer.
    /// </summary>
    /// <exception cref="OperationCanceledException"><paramref name="cancel"/> asked the search to stop.</exception>
    internal SolveResult SolveWithin(SolverLimits limits, CancellationToken cancel = default)
    {
        _model.Load(Initial);
        var table = StateTable.Rent(_model.KeyWords);
        try
        {
            return Search(table, limits, prune: true, cancel);
        }
        finally
        {
            StateTable.Return(table);
        }
    }

    // A search is one long loop, and `check` and `solve` run a few in a fresh process: compiled
    // quickly first, most of their boards would be searched before the optimized code arrived.
    // The model's and the table's hot members are marked alike.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private SolveResult Search(StateTable table, SolverLimits limits, bool prune, CancellationToken cancel)
    {
        var fewestToExit = prune ? Board.FewestSwipesToExit : null;
        var words = _model.KeyWords;
        Span<ulong> key = words <= 64 ? stackalloc ulong[words] : new ulong[words];
        _model.Pack(key);
        table.Find(key, out var slot);
        table.Add(key, slot, parent: -1, move: 0, paths: 1);

        var depth = 0;
        var layerEnd = 1;
        var bounded = false;
        var win = -1;
        var winMove = 0;
        var statesAtWin = 0;
        long wins = 0;
        for (var head = 0; head < table.Count; head++)
        {
            // A look at the token costs more than a board; every thousand boards is soon enough.
            if ((head & 1023) == 0)
            {
                cancel.ThrowIfCancellationRequested();
            }

            if (head == layerEnd)
            {
                if (win >= 0)
                {
                    break;
                }

                depth++;
                layerEnd = table.Count;
            }

            if (depth >= limits.MaxDepth)
            {
                bounded = true;
                break;
            }

            var paths = table.PathsTo(head);
            _model.Unpack(table.KeyOf(head));
            for (var move = 0; move < 4; move++)
            {
                if (move > 0)
                {
                    _model.Undo();
                }

                var outcome = _model.Swipe((InputController.MoveDirection)move);
                if (outcome == SwipeOutcome.Won)
                {
                    if (win < 0)
                    {
                        win = head;
                        winMove = move;
                        statesAtWin = table.Count;
                    }

                    wins = Math.Min(WinCountCap, wins + paths);
                    continue;
                }

                // After the first win only the wins of the same depth are still wanted.
                if (outcome != SwipeOutcome.Moved || win >= 0)
                {
                    continue;
                }

                if (fewestToExit is not null && fewestToExit[_model.CharacterSquare] > limits.MaxDepth - depth - 1)
                {
                    bounded = true;
                    continue;
                }

                _model.Pack(key);
                var found = table.Find(key, out slot);
                if (found >= 0)
                {
                    if (found >= layerEnd)
                    {
                        table.AddPaths(found, paths, WinCountCap);
                    }

                    continue;
                }

                table.Add(key, slot, head, move, paths);
                if (table.Count > limits.MaxStates)
                {
                    return new SolveResult(SolveStatus.OverBound, [], table.Count - 1);
                }
            }
        }

        if (win >= 0)
        {
            return new SolveResult(SolveStatus.Won, PathTo(table, win, winMove), statesAtWin, (int)wins);
        }

        return new SolveResult(bounded ? SolveStatus.OverBound : SolveStatus.NoWin, [], table.Count);
    }

    private static List<InputController.MoveDirection> PathTo(StateTable table, int index, int last)
    {
        var moves = new List<InputController.MoveDirection> { (InputController.MoveDirection)last };
        for (var i = index; table.ParentOf(i) >= 0; i = table.ParentOf(i))
        {
            moves.Add((InputController.MoveDirection)table.MoveOf(i));
        }

        moves.Reverse();
        return moves;
    }
}

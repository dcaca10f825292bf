using Undertow.Game.Board;
using Undertow.Game.Content;
using Undertow.Game.Input;
using Undertow.Game.Moves;
using Undertow.Game.Session;
using Undertow.Game.Simulation;

namespace Undertow.Game.Solver;

/// <summary>
/// The reference search: the shortest winning swipe sequence of one level, breadth-first over the
/// four swipes, with every swipe played by the game itself in one headless world: the board is
/// restored to the state the swipe starts from, the swipe goes through the swipe reader, and
/// frames of 1/60 s run until the board rests or the level's end is certain. Equal boards are
/// searched once. Slow (thousands of boards a second), but it cannot disagree with the game;
/// <see cref="BoardSolver"/> searches the same boards in the same order on the rules model and is
/// checked against this one.
/// </summary>
public sealed class ReplaySolver : IDisposable
{
    private static readonly InputController.MoveDirection[] Directions =
    [
        InputController.MoveDirection.Up,
        InputController.MoveDirection.Down,
        InputController.MoveDirection.Left,
        InputController.MoveDirection.Right,
    ];

    private readonly GameSessionOptions _options;
    private readonly List<Cell> _exits = new();
    private Simulator _simulation;
    private BoardCopy? _exitsOf;
    // The state the board in play stands in, at rest, exactly (ids included); null when unknown.
    private BoardState? _standing;

    private ReplaySolver(GameSessionOptions options, Simulator simulation)
    {
        _options = options;
        _simulation = simulation;
        Initial = simulation.Capture();
        _standing = Initial;
    }

    /// <summary>The level's board once it has become playable.</summary>
    public BoardState Initial { get; }

    /// <summary>Starts a headless game of one level (its pointer must be virtual, or absent) and waits until it is playable.</summary>
    /// <exception cref="ContentException">A content file is missing or wrong.</exception>
    public static ReplaySolver Start(GameSessionOptions options)
    {
        // Nothing a search tries reaches the services.
        options = options with { StartupSteps = false };
        var simulation = Simulator.Start(options);
        return new ReplaySolver(options, simulation);
    }

    /// <summary>Plays one swipe from <paramref name="from"/> (the board is restored to it first unless it already stands there).</summary>
    public SwipeResult Play(BoardState from, InputController.MoveDirection direction)
    {
        if (!ReferenceEquals(_standing, from))
        {
            // Most swipes leave the same cells in the grid, and the copy can be set back as it is.
            if (!_simulation.TryRestoreInPlace(from))
            {
                _simulation.Restore(from);
            }

            _standing = from;
        }

        var copy = _simulation.Copy;
        var walkedOut = WalkedOut(copy);
        var merges = MergeController.instance.mergesBegun;
        InputController.instance.Swipe(direction);
        if (_simulation.IsSettled())
        {
            // Nothing was booked: a swipe toward a wall every doll already stands against.
            var unchanged = _simulation.Capture();
            if (unchanged.Equals(from))
            {
                return new SwipeResult(LevelOutcome.None, from, Moved: false);
            }
        }

        _standing = null;
        if (MergeController.instance.mergesBegun > merges)
        {
            return new SwipeResult(LevelOutcome.Lost, from, Moved: true);
        }

        if (OnlySlidesLeft(copy))
        {
            // Every doll moved has been handed to its cell and nothing else is under way; the
            // frames to come only carry the dolls there.
            return new SwipeResult(LevelOutcome.None, BoardState.Capture(copy, resting: true), Moved: true);
        }

        var frames = (int)MathF.Ceiling(Simulator.MaxSecondsPerMove / Simulator.FrameTime);
        for (var i = 0; i < frames; i++)
        {
            _simulation.Session.Tick(Simulator.FrameTime);
            if (_simulation.Outcome != LevelOutcome.None)
            {
                // The level flow has the board now and will build it anew; so does the solver.
                var outcome = _simulation.Outcome;
                Restart();
                return new SwipeResult(outcome, from, Moved: true);
            }

            // Once the character has climbed out nothing can stop the win, and once a merge is
            // past its caught-shark check nothing can stop the loss; the frames until the level
            // flow hears of it change nothing that matters.
            if (WalkedOut(copy) > walkedOut)
            {
                return new SwipeResult(LevelOutcome.Won, from, Moved: true);
            }

            if (MergeController.instance.mergesBegun > merges)
            {
                return new SwipeResult(LevelOutcome.Lost, from, Moved: true);
            }

            if (_simulation.IsSettled())
            {
                break;
            }
        }

        var after = _simulation.Capture();
        _standing = after;
        return new SwipeResult(LevelOutcome.None, after, Moved: true);
    }

    /// <summary>Searches breadth-first from <paramref name="from"/> (default: the level's start) for the shortest win.</summary>
    /// <exception cref="OperationCanceledException"><paramref name="cancel"/> asked the search to stop.</exception>
    public SolveResult Solve(SolverLimits? limits = null, BoardState? from = null, CancellationToken cancel = default)
    {
        limits ??= SolverLimits.Default;
        var start = from ?? Initial;
        var visited = new HashSet<BoardState> { start };
        var nodes = new List<Node> { new(start, -1, default, 0) };
        var bounded = false;
        for (var head = 0; head < nodes.Count; head++)
        {
            cancel.ThrowIfCancellationRequested();
            var node = nodes[head];
            if (node.Depth >= limits.MaxDepth)
            {
                bounded = true;
                continue;
            }

            foreach (var direction in Directions)
            {
                var result = Play(node.State, direction);
                if (result.Outcome == LevelOutcome.Won)
                {
                    return new SolveResult(SolveStatus.Won, PathTo(nodes, head, direction), visited.Count);
                }

                if (result.Outcome == LevelOutcome.Lost || !result.Moved || !visited.Add(result.State))
                {
                    continue;
                }

                if (visited.Count > limits.MaxStates)
                {
                    return new SolveResult(SolveStatus.OverBound, [], visited.Count - 1);
                }

                nodes.Add(new Node(result.State, head, direction, node.Depth + 1));
            }
        }

        return new SolveResult(bounded ? SolveStatus.OverBound : SolveStatus.NoWin, [], visited.Count);
    }

    public void Dispose() => _simulation.Dispose();

    private static List<InputController.MoveDirection> PathTo(List<Node> nodes, int index, InputController.MoveDirection last)
    {
        var moves = new List<InputController.MoveDirection> { last };
        for (var i = index; nodes[i].Parent >= 0; i = nodes[i].Parent)
        {
            moves.Add(nodes[i].Move);
        }

        moves.Reverse();
        return moves;
    }

    /// <summary>
    /// Right after a swipe: no merge has been booked, and no doll has been handed to a cell whose
    /// arrival check acts on it (a net catches a shark, the exit lets the character climb out;
    /// every other arrival does nothing). The cells handed a doll are the ones with routines: the
    /// doll's slide and that check.
    /// </summary>
    private bool OnlySlidesLeft(BoardCopy copy)
    {
        var routines = _simulation.Session.World.Routines;
        if (routines.HasRunning(MergeController.instance))
        {
            return false;
        }

        var cells = copy.Cells;
        for (var i = 0; i < cells.Count; i++)
        {
            var cell = cells[i];
            if (!routines.HasRunning(cell) || cell.doll?.GetComponent<Subject>() is not { } doll)
            {
                continue;
            }

            var checksArrival = doll._SubjectType == Subject.SubjectType.Shark
                ? cell.SceneObject.HasComponent<Fishnet>()
                : cell.SceneObject.HasComponent<ExitPoint>();
            if (checksArrival)
            {
                return false;
            }
        }

        return true;
    }

    private int WalkedOut(BoardCopy copy)
    {
        if (!ReferenceEquals(_exitsOf, copy))
        {
            _exits.Clear();
            foreach (var cell in copy.Cells)
            {
                if (cell.SceneObject.HasComponent<ExitPoint>())
                {
                    _exits.Add(cell);
                }
            }

            _exitsOf = copy;
        }

        // An exit leaves the grid only when the character climbs out through it.
        var count = 0;
        for (var i = 0; i < _exits.Count; i++)
        {
            count += _exits[i].inactive ? 1 : 0;
        }

        return count;
    }

    private void Restart()
    {
        _simulation.Dispose();
        _simulation = Simulator.Start(_options);
        _standing = null;
    }

    private readonly record struct Node(BoardState State, int Parent, InputController.MoveDirection Move, int Depth);
}

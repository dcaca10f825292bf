using System.Numerics;
using Undertow.Game.Board;
using Undertow.Game.Content;
using Undertow.Game.Flow;
using Undertow.Game.Input;
using Undertow.Game.Moves;
using Undertow.Game.Session;
using Undertow.Game.Solver;
using Undertow.Platform;

namespace Undertow.Game.Simulation;

/// <summary>
/// Plays moves on one level headless, as a player would: each move is a drag of the pointer
/// through the real swipe reader, then frames of 1/60 s until the board has settled or the level
/// has ended.
/// </summary>
public sealed class Simulator : IDisposable
{
    public const float FrameTime = 1f / 60f;

    /// <summary>Game time a move may take to settle before the next one is played all the same.</summary>
    public const float MaxSecondsPerMove = 10f;

    private static readonly Vector2 DragStart = new(640f, 360f);

    private readonly VirtualPointer _pointer;
    private BoardCopy _copy = null!;

    private Simulator(GameSession session, VirtualPointer pointer)
    {
        Session = session;
        _pointer = pointer;
        Cell.LevelComplete += OnWon;
        MergeController.LoseLevel += OnLost;
    }

    public GameSession Session { get; }

    public LevelOutcome Outcome { get; private set; }

    /// <summary>The level's dolls, indexed by id.</summary>
    public IReadOnlyList<Subject> Dolls => _copy.Dolls;

    /// <summary>The board copy in play, its cells and dolls numbered.</summary>
    public BoardCopy Copy => _copy;

    /// <summary>Starts a session (its pointer must be virtual, or absent) and runs it until input is on and every doll stands in its cell.</summary>
    /// <exception cref="ContentException">A content file is missing or wrong.</exception>
    public static Simulator Start(GameSessionOptions options)
    {
        var pointer = options.Pointer switch
        {
            null => new VirtualPointer(),
            VirtualPointer given => given,
            _ => throw new ArgumentException("a simulation drives a virtual pointer", nameof(options)),
        };

        var session = GameSession.Start(options with { Pointer = pointer });

        var simulation = new Simulator(session, pointer);
        try
        {
            simulation.WaitUntilPlayable();
        }
        catch
        {
            simulation.Dispose();
            throw;
        }

        return simulation;
    }

    /// <summary>Drags the pointer in <paramref name="direction"/> and runs frames until the board settles or the level ends.</summary>
    public SimulationStep Play(InputController.MoveDirection direction)
    {
        if (Outcome != LevelOutcome.None)
        {
            throw new InvalidOperationException($"the level is {Outcome.ToString().ToLowerInvariant()}; no move runs after it ended");
        }

        var travel = MathF.Ceiling(InputController.instance.swipeDetectDistance) + 1f;
        var way = direction switch
        {
            InputController.MoveDirection.Up => new Vector2(0f, 1f),
            InputController.MoveDirection.Down => new Vector2(0f, -1f),
            InputController.MoveDirection.Left => new Vector2(-1f, 0f),
            _ => new Vector2(1f, 0f),
        };

        _pointer.Press(DragStart);
        Session.Tick(FrameTime);
        _pointer.MoveTo(DragStart + way * travel);
        Session.Tick(FrameTime);
        _pointer.Release();

        var frames = (int)MathF.Ceiling(MaxSecondsPerMove / FrameTime);
        for (var i = 0; i < frames && Outcome == LevelOutcome.None; i++)
        {
            Session.Tick(FrameTime);
            if (IsSettled())
            {
                break;
            }
        }

        return new SimulationStep(MoveLetters.Letter(direction), Outcome, Snapshot());
    }

    /// <summary>The state of the board; meant for a board at rest (see <see cref="IsSettled"/>).</summary>
    public BoardState Capture() => BoardState.Capture(_copy);

    /// <summary>
    /// Puts a fresh copy of the level in play in the state given and runs one frame, in which its
    /// dolls join the board; the next move plays from that state.
    /// </summary>
    public void Restore(BoardState state)
    {
        if (Outcome != LevelOutcome.None)
        {
            throw new InvalidOperationException($"the level is {Outcome.ToString().ToLowerInvariant()}; a board is restored only while it is in play");
        }

        var game = GameController.instance;
        _copy = state.Restore(game.levelManager, game.currentLevel);
        Session.Tick(FrameTime);
    }

    /// <summary>
    /// <see cref="Restore"/> without a new copy, where the copy in play can take the state as a
    /// fresh one would (see <see cref="BoardState.TryRestoreInPlace"/>); false, changing nothing, where it cannot.
    /// </summary>
    internal bool TryRestoreInPlace(BoardState state)
    {
        // Once the level flow has heard of the end it rebuilds the board on its own.
        if (Outcome != LevelOutcome.None || !state.TryRestoreInPlace(_copy))
        {
            return false;
        }

        Session.Tick(FrameTime);
        return true;
    }

    /// <summary>The board is at rest (see <see cref="CellsManager.IsBoardAtRest"/>).</summary>
    public bool IsSettled() => CellsManager.instance.IsBoardAtRest();

    /// <summary>The dolls in the board's reading order (top row first, left to right); dolls with no cell last.</summary>
    public List<DollState> Snapshot()
    {
        var dolls = _copy.Dolls;
        var states = new List<DollState>(dolls.Count);
        for (var id = 0; id < dolls.Count; id++)
        {
            var doll = dolls[id];
            int? x = null, z = null;
            if (!doll.SceneObject.IsDestroyed && doll.currentCell is { } cell)
            {
                var p = cell.Transform.LocalPosition;
                x = (int)MathF.Round(p.X);
                z = (int)MathF.Round(p.Z);
            }

            states.Add(new DollState(id, doll._SubjectType, x, z, doll.grabbedShark));
        }

        states.Sort(static (a, b) =>
        {
            if (a.Z.HasValue != b.Z.HasValue)
            {
                return a.Z.HasValue ? -1 : 1;
            }

            var byRow = (b.Z ?? 0).CompareTo(a.Z ?? 0);
            if (byRow != 0)
            {
                return byRow;
            }

            var byColumn = (a.X ?? 0).CompareTo(b.X ?? 0);
            return byColumn != 0 ? byColumn : a.Id.CompareTo(b.Id);
        });
        return states;
    }

    public void Dispose()
    {
        Session.World.MakeCurrent();
        Cell.LevelComplete -= OnWon;
        MergeController.LoseLevel -= OnLost;
        Session.Dispose();
    }

    private void WaitUntilPlayable()
    {
        var frames = (int)MathF.Ceiling(MaxSecondsPerMove / FrameTime);
        for (var i = 0; i < frames; i++)
        {
            Session.Tick(FrameTime);
            if (InputController.instance.inputIsActive && AllPlaced())
            {
                _copy = BoardCopy.Of(CellsManager.instance.Gameboard);
                return;
            }
        }

        throw new InvalidOperationException($"the level did not become playable within {MaxSecondsPerMove} s");
    }

    private static bool AllPlaced()
    {
        var board = CellsManager.instance.Gameboard;
        if (board is null)
        {
            return false;
        }

        var subjects = board.LevelSubjects;
        for (var i = 0; i < subjects.Count; i++)
        {
            if (subjects[i].currentCell?.doll != subjects[i].SceneObject)
            {
                return false;
            }
        }

        return true;
    }

    private void OnWon() => Outcome = LevelOutcome.Won;

    private void OnLost() => Outcome = LevelOutcome.Lost;
}

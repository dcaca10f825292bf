using Undertow.Game.Board;
using Undertow.Game.Input;
using Undertow.Platform;

namespace Undertow.Game.Moves;

/// <summary>
/// Holds the board in play and decides what one swipe does to it: every column or line, the doll
/// nearest the far end first, each doll to the farthest cell the rules let it reach.
/// </summary>
public sealed class CellsManager : Behaviour
{
    private static readonly SingleInstance<CellsManager> s_instance = new();

    /// <summary>The single instance of the current world (see <see cref="SingleInstance{T}"/>).</summary>
    public static CellsManager instance { get => s_instance.Value!; set => s_instance.Value = value; }

    private Gameboard gameboard = null!;

    // The mover list of the line being resolved; cleared for every line so a swipe allocates nothing.
    private readonly List<Subject> _movers = new(8);

    private static readonly WorldEvent<Action> s_boardComplete = new();

    /// <summary>Raised when a doll reports it is single while fewer than two dolls are left.</summary>
    public static event Action? BoardComplete { add => s_boardComplete.Add(value); remove => s_boardComplete.Remove(value); }

    /// <summary>The board in play; set by the level flow in the step that builds it.</summary>
    public Gameboard Gameboard => gameboard;

    protected override void Awake()
    {
        instance = this;
        Subject.SinglePart += FinishedDoll;
    }

    protected override void OnDestroy()
    {
        Subject.SinglePart -= FinishedDoll;
        s_instance.Release(this);
    }

    /// <summary>Called by the level flow when a board copy is in the scene, before its dolls' first frame.</summary>
    public void SetNewBoard(Gameboard newBoard) => gameboard = newBoard;

    /// <summary>True when every doll on the board is at rest (also when there is none).</summary>
    public bool IsAllSubjectsReadyToMove()
    {
        var subjects = gameboard.LevelSubjects;
        for (var i = 0; i < subjects.Count; i++)
        {
            if (!subjects[i].isReadyToMove)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// The board is at rest: its dolls have joined it and stand where they belong, every doll is
    /// ready, no merge is under way, and no cell is still sliding a doll in, checking its arrival or
    /// letting the character climb out. A swipe, the window's key buffer, the headless tools, undo
    /// and the hint all wait for this; only then is what the last swipe did final.
    /// </summary>
    public bool IsBoardAtRest()
    {
        if (gameboard is null || !gameboard.HasStarted || !IsAllSubjectsReadyToMove())
        {
            return false;
        }

        var routines = World!.Routines;
        if (routines.HasRunning(MergeController.instance))
        {
            return false;
        }

        var dolls = gameboard.LevelSubjects;
        for (var i = 0; i < dolls.Count; i++)
        {
            // A new copy's dolls wait a moment before they take their cells.
            if (routines.HasRunning(dolls[i]))
            {
                return false;
            }
        }

        var cells = gameboard.AllCells;
        for (var i = 0; i < cells.Count; i++)
        {
            if (cells[i].IsWorking)
            {
                return false;
            }
        }

        return true;
    }

    public void MoveUpDolls() => MoveDolls(InputController.MoveDirection.Up);

    public void MoveDownDolls() => MoveDolls(InputController.MoveDirection.Down);

    public void MoveLeftDolls() => MoveDolls(InputController.MoveDirection.Left);

    public void MoveRightDolls() => MoveDolls(InputController.MoveDirection.Right);

    /// <summary>
    /// Whether a swipe that way would book any doll into another cell, worked out without touching
    /// the board. Until the first doll is booked a swipe changes nothing, so the first booking the
    /// real swipe makes is the one found here, and a swipe found to move nothing moves nothing.
    /// </summary>
    public bool WouldMove(InputController.MoveDirection direction)
    {
        var vertical = direction is InputController.MoveDirection.Up or InputController.MoveDirection.Down;
        var count = vertical ? gameboard.Columns.Count : gameboard.Lines.Count;
        for (var i = 0; i < count; i++)
        {
            var entries = vertical ? gameboard.Columns[i].GetColumns() : gameboard.Lines[i].GetLines();
            if (MoveList(entries, direction, book: false))
            {
                return true;
            }
        }

        return false;
    }

    private void MoveDolls(InputController.MoveDirection direction)
    {
        var vertical = direction is InputController.MoveDirection.Up or InputController.MoveDirection.Down;
        var count = vertical ? gameboard.Columns.Count : gameboard.Lines.Count;
        for (var i = 0; i < count; i++)
        {
            var entries = vertical ? gameboard.Columns[i].GetColumns() : gameboard.Lines[i].GetLines();
            MoveList(entries, direction, book: true);
        }
    }

    /// <summary>Resolves one column or line; with <paramref name="book"/> false it stops at the first doll that would move and says so, changing nothing.</summary>
    private bool MoveList(List<SceneObject?> entries, InputController.MoveDirection direction, bool book)
    {
        // Up and Right go toward the last entry, Down and Left toward the first.
        var towardLast = direction is InputController.MoveDirection.Up or InputController.MoveDirection.Right;
        var n = entries.Count;

        _movers.Clear();
        for (var k = 0; k < n; k++)
        {
            var cell = entries[towardLast ? n - 1 - k : k]?.GetComponent<Cell>();
            if (cell?.GetSubjectGO()?.GetComponent<Subject>() is { } subject)
            {
                _movers.Add(subject);
            }
        }

        for (var i = 0; i < _movers.Count; i++)
        {
            var mover = _movers[i];
            var currentIndex = mover.currentCell is { } current ? entries.IndexOf(current.SceneObject) : -1;
            if (currentIndex < 0)
            {
                // A doll that is not where its list says it is stays put rather than break the swipe.
                continue;
            }

            for (var k = 0; k < n; k++)
            {
                var t = towardLast ? n - 1 - k : k;
                var nextIndex = towardLast ? t - 1 : t + 1;
                var vibrateCount = towardLast ? n - t : t + 1;
                var target = entries[t]?.GetComponent<Cell>();
                if (target is null)
                {
                    continue;
                }

                var lastIndex = t;
                var accepted = IsHaveCorrectCell(target, mover, log: book)
                    && IsHavePathToIndex(entries, nextIndex, mover, currentIndex, lastIndex);
                if (!accepted && target.GetSubjectGO() is { } occupant && IsMergeable(occupant, mover.SceneObject))
                {
                    // Up asks for solid cells from the first entry to the target and applies the
                    // fish-net rule to the target: a netted character may still swim up into a shark.
                    accepted = direction == InputController.MoveDirection.Up
                        ? IsHavePathToIndex(entries, nextIndex, mover, lastIndex, 0)
                        : IsHavePathToIndex(entries, nextIndex, mover, currentIndex, lastIndex);
                }

                if (accepted)
                {
                    if (!book)
                    {
                        _movers.Clear();
                        return true;
                    }

                    MoveInto(target, mover, i, vibrateCount);
                    break;
                }

                if (target.GetSubjectGO() == mover.SceneObject)
                {
                    break;
                }
            }
        }

        _movers.Clear();
        return false;
    }

    private static void MoveInto(Cell target, Subject mover, int moverIndex, int vibrateCount)
    {
        // A character that is not the first mover runs into a shark ahead of it.
        var isSharkAhead = moverIndex > 0 && mover._SubjectType != Subject.SubjectType.Shark;
        if (target.GetSubjectGO() is { } occupant && IsMergeable(occupant, mover.SceneObject))
        {
            MergeController.instance.Merge(occupant, mover.SceneObject, isSharkAhead);
            target.attackedCell = true;
        }

        mover.currentCell!.ResetDoll();
        target.SetDoll(mover.SceneObject, vibrateCount, moverIndex > 0);
    }

    private static bool IsHaveCorrectCell(Cell targetCell, Subject movedSubject, bool log)
    {
        var occupant = targetCell.GetSubjectGO()?.GetComponent<Subject>();
        if (occupant is not null
            && occupant._SubjectType == Subject.SubjectType.Shark
            && occupant != movedSubject
            && !targetCell.SceneObject.HasComponent<Fishnet>())
        {
            return true;
        }

        if (targetCell.GetSubjectGO() is null)
        {
            return true;
        }

        var occupantIsCharacter = occupant is not null && occupant._SubjectType == Subject.SubjectType.Character;
        var moverIsShark = movedSubject._SubjectType == Subject.SubjectType.Shark;
        if (log)
        {
            Log.Debug("IsHaveCorrectCell | " + occupantIsCharacter + " || " + moverIsShark);
        }

        return occupantIsCharacter && moverIsShark;
    }

    private static bool IsHavePathToIndex(List<SceneObject?> entries, int nextIndex, Subject movedSubj, int currentIndex, int lastIndex)
    {
        if (nextIndex < 0 || nextIndex >= entries.Count)
        {
            return false;
        }

        if (!IsNotHaveNullCellsByPathTo(entries, currentIndex, lastIndex))
        {
            return false;
        }

        // A character held in a net cannot leave it; a shark can.
        var netted = entries[currentIndex]!.HasComponent<Fishnet>();
        if (netted && movedSubj._SubjectType == Subject.SubjectType.Shark)
        {
            return true;
        }

        return !netted;
    }

    private static bool IsNotHaveNullCellsByPathTo(List<SceneObject?> entries, int currentIndex, int toIndex)
    {
        var stepBy = currentIndex < toIndex ? 1 : -1;
        for (var i = currentIndex; ; i += stepBy)
        {
            if (entries[i]?.HasComponent<Cell>() != true)
            {
                return false;
            }

            if (i == toIndex)
            {
                return true;
            }
        }
    }

    private static bool IsMergeable(SceneObject? first, SceneObject? second)
    {
        var a = first?.GetComponent<Subject>();
        var b = second?.GetComponent<Subject>();
        if (a is null || b is null)
        {
            return false;
        }

        return a._SubjectType != b._SubjectType;
    }

    private void FinishedDoll()
    {
        if (gameboard.IsLastDoll())
        {
            s_boardComplete.Handlers?.Invoke();
        }

        Log.Debug("BoardComplete?.Invoke()");
    }
}

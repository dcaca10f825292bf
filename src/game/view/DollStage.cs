using System.Numerics;
using Undertow.Game.Board;
using Undertow.Game.Content;
using Undertow.Game.Moves;

namespace Undertow.Game.View;

/// <summary>
/// What the drawing of the board in play needs to know of its dolls that their own flags do not
/// say outright: which take no part any more (a shark left behind, a shark caught), and which share
/// a cell, spread so they stand side by side there rather than one inside the other. Read again
/// each frame from the board as it stands; it changes nothing and allocates nothing.
/// </summary>
public sealed class DollStage
{
    /// <summary>World units between the middles of two dolls that share a cell: a shark's length and a swimmer's half width, nearly.</summary>
    public const float Spacing = 0.62f;

    private readonly Subject[] _dolls = new Subject[ContentLimits.MaxDolls + 1];
    private readonly DollStanding[] _standing = new DollStanding[ContentLimits.MaxDolls + 1];
    private readonly Vector3[] _spread = new Vector3[ContentLimits.MaxDolls + 1];
    private readonly bool[] _placed = new bool[ContentLimits.MaxDolls + 1];

    /// <summary>Dolls read: those in play, the caught and left-behind sharks, and a character being eaten until it is gone.</summary>
    public int Count { get; private set; }

    /// <summary>Doll <paramref name="i"/> of this frame's reading.</summary>
    public Subject DollAt(int i) => _dolls[i];

    public DollStanding StandingAt(int i) => _standing[i];

    /// <summary>Where doll <paramref name="i"/> is drawn from its own place, in world units: zero unless it shares its cell.</summary>
    public Vector3 SpreadAt(int i) => _spread[i];

    /// <summary>The index of <paramref name="doll"/> in this frame's reading, -1 when it is not among them.</summary>
    public int IndexOf(Subject doll)
    {
        for (var i = 0; i < Count; i++)
        {
            if (_dolls[i] == doll)
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>Reads the dolls of <paramref name="board"/> (none when null); call with its world current.</summary>
    public void Read(Gameboard? board)
    {
        Array.Clear(_dolls, 0, Count);
        Count = 0;
        if (board is null || board.SceneObject.IsDestroyed)
        {
            return;
        }

        var subjects = board.LevelSubjects;
        for (var i = 0; i < subjects.Count && Count < _dolls.Length - 1; i++)
        {
            if (!subjects[i].SceneObject.IsDestroyed)
            {
                _dolls[Count++] = subjects[i];
            }
        }

        // The character leaves the dolls in play as it is bitten, and the scene a moment later.
        if (board.Character?.SceneObject is { IsDestroyed: false } eaten && eaten.GetComponent<Subject>() is { } character && IndexOf(character) < 0)
        {
            _dolls[Count++] = character;
        }

        var routines = board.World!.Routines;
        for (var i = 0; i < Count; i++)
        {
            _standing[i] = Standing(_dolls[i], board, routines);
            _spread[i] = Vector3.Zero;
            _placed[i] = false;
        }

        Spread();
    }

    private static DollStanding Standing(Subject doll, Gameboard board, Platform.RoutineScheduler routines)
    {
        if (doll._SubjectType != Subject.SubjectType.Shark)
        {
            return DollStanding.InPlay;
        }

        if (doll.grabbedShark && doll.currentCell is { inactive: true })
        {
            return DollStanding.Caught;
        }

        // Left behind: booked into a cell that another doll has been booked into since (or that has
        // let that doll go), and held by no cell; from the booking on, even while it still slides in.
        // Not a new copy's shark still waiting to take its cell, nor one whose cell a merge has begun
        // in (the character booked into a shark's cell holds it while the bite plays).
        if (doll.grabbedShark || doll.sharkAttack || doll.currentCell is not { } cell
            || cell.doll == doll.SceneObject || cell.attackedCell || routines.HasRunning(doll) || IsHeld(doll, board))
        {
            return DollStanding.InPlay;
        }

        return DollStanding.OutOfPlay;
    }

    private static bool IsHeld(Subject doll, Gameboard board)
    {
        var cells = board.AllCells;
        for (var i = 0; i < cells.Count; i++)
        {
            if (cells[i].doll == doll.SceneObject)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Dolls that stand in one cell (the left-behind sharks aside) are spread across the board (world
    /// x), which the level cameras look along, so neither hides the other: the sharks in the order
    /// read, and the character, when there, on the side the first shark faces (+x when it faces
    /// straight up or down the board), so a bite turns to it.
    /// </summary>
    private void Spread()
    {
        for (var i = 0; i < Count; i++)
        {
            if (_placed[i] || _standing[i] == DollStanding.OutOfPlay || _dolls[i].currentCell is not { } cell)
            {
                continue;
            }

            var members = 0;
            var shark = -1;
            var character = -1;
            for (var j = i; j < Count; j++)
            {
                if (_standing[j] != DollStanding.OutOfPlay && _dolls[j].currentCell == cell)
                {
                    members++;
                    if (_dolls[j]._SubjectType == Subject.SubjectType.Shark)
                    {
                        shark = shark < 0 ? j : shark;
                    }
                    else
                    {
                        character = j;
                    }
                }
            }

            if (members < 2)
            {
                _placed[i] = true;
                continue;
            }

            var axis = Vector3.UnitX;
            if (shark >= 0 && character >= 0)
            {
                // A doll's model faces its own +X.
                var facing = Vector3.Transform(Vector3.UnitX, _dolls[shark].Transform.Rotation);
                if (facing.X < -1e-3f)
                {
                    axis = -Vector3.UnitX;
                }
            }

            // Slots from the back: the sharks in the order read, the character last, at the front.
            var slot = 0;
            for (var j = i; j < Count; j++)
            {
                if (_standing[j] == DollStanding.OutOfPlay || _dolls[j].currentCell != cell || j == character)
                {
                    continue;
                }

                _spread[j] = axis * ((slot++ - ((members - 1) * 0.5f)) * Spacing);
                _placed[j] = true;
            }

            if (character >= 0)
            {
                _spread[character] = axis * ((members - 1) * 0.5f * Spacing);
                _placed[character] = true;
            }
        }
    }
}

using System.Numerics;
using Undertow.Game.Board;
using Undertow.Game.Flow;
using Undertow.Game.Moves;

namespace Undertow.Game.Solver;

/// <summary>
/// What decides the future of a board at rest: the cell each doll stands in, the doll each cell
/// holds, the cells that have left the grid, the cells' attacked and inactive flags, the dolls'
/// rest, caught and attack flags, and the dolls no longer in play. Where a doll is inside its
/// cell, which way it faces and how it is animated are left out: no rule reads them once it rests.
/// Two states are equal when they differ at most by which shark is which, since sharks are built
/// alike and no rule tells one from another.
/// </summary>
public sealed class BoardState : IEquatable<BoardState>
{
    internal const byte InPlay = 1;
    internal const byte Ready = 2;
    internal const byte Grabbed = 4;
    internal const byte Attacking = 8;

    internal const byte Attacked = 1;
    internal const byte Inactive = 2;
    internal const byte Removed = 4;

    // Per doll (in id order) three bytes: its cell's number plus one (two bytes) and its flags;
    // then per cell two bytes: the id of the doll it holds plus one, and its flags.
    private readonly byte[] _data;
    private readonly Subject.SubjectType[] _kinds;
    // The same with the sharks in a fixed order of their own bytes: what equality compares.
    private readonly byte[] _key;
    private readonly int _hash;

    private BoardState(byte[] data, Subject.SubjectType[] kinds)
    {
        _data = data;
        _kinds = kinds;
        _key = Canonical(data, kinds);
        var hash = new HashCode();
        hash.AddBytes(_key);
        _hash = hash.ToHashCode();
    }

    /// <summary>How many dolls the level has (those eaten included).</summary>
    public int DollCount => _kinds.Length;

    /// <summary>How many cells the board has (placeholders have none).</summary>
    public int CellCount => (_data.Length - _kinds.Length * 3) / 2;

    /// <summary>
    /// A state written by the rules model in this layout: per doll three bytes (cell number plus
    /// one, low byte first, then the flags), then per cell two (holder id plus one, then the flags).
    /// </summary>
    internal static BoardState FromBytes(byte[] data, Subject.SubjectType[] kinds) => new(data, kinds);

    /// <summary>Reads the state of a board copy; meant for a board at rest (between swipes).</summary>
    public static BoardState Capture(BoardCopy copy) => Capture(copy, resting: false);

    /// <param name="copy">The board copy.</param>
    /// <param name="resting">Take every doll in play as at rest: the board as it will be once
    /// the slides booked by a swipe are over, when nothing but the slides is left to happen.</param>
    internal static BoardState Capture(BoardCopy copy, bool resting)
    {
        var board = copy.Board;
        var dolls = copy.Dolls;
        var cells = copy.Cells;
        if (dolls.Count > 254 || cells.Count > 65534)
        {
            throw new InvalidOperationException($"a board of {cells.Count} cells and {dolls.Count} dolls is too large to capture");
        }

        var data = new byte[dolls.Count * 3 + cells.Count * 2];
        var subjects = board.LevelSubjects;
        for (var i = 0; i < dolls.Count; i++)
        {
            var doll = dolls[i];
            var inPlay = !doll.SceneObject.IsDestroyed && subjects.Contains(doll);
            var cell = inPlay ? copy.IndexOf(doll.currentCell) + 1 : 0;
            data[i * 3] = (byte)cell;
            data[i * 3 + 1] = (byte)(cell >> 8);
            data[i * 3 + 2] = (byte)((inPlay ? InPlay : 0)
                | (doll.isReadyToMove || (resting && inPlay) ? Ready : 0)
                | (doll.grabbedShark ? Grabbed : 0)
                | (doll.sharkAttack ? Attacking : 0));
        }

        var cellsGO = board.cellsGO;
        var at = dolls.Count * 3;
        for (var i = 0; i < cells.Count; i++)
        {
            var cell = cells[i];
            var holder = cell.doll is { IsDestroyed: false } held ? held.GetComponent<Subject>() : null;
            data[at + i * 2] = (byte)(copy.IndexOf(holder) + 1);
            data[at + i * 2 + 1] = (byte)((cell.attackedCell ? Attacked : 0)
                | (cell.inactive ? Inactive : 0)
                | (cellsGO.Contains(cell.SceneObject) ? 0 : Removed));
        }

        return new BoardState(data, copy.Kinds);
    }

    /// <summary>
    /// Puts a fresh copy of board <paramref name="level"/> into play in place of the one there,
    /// built as the level flow builds it, then gives it this state: every doll placed in its cell
    /// at once (no wait for the dolls to find their cells), the flags set and the used-up cells
    /// taken out of the grid. The dolls join the board's dolls in play before their first frame,
    /// as in any new copy. A merge still running on the old copy is called off with it.
    /// </summary>
    /// <returns>The new copy, numbered as this state is.</returns>
    public BoardCopy Restore(LevelManager levels, int level)
    {
        // The old copy leaves the physics at once, not at the end of the next frame: its dolls
        // would otherwise touch the new copy's cells, which stand in the same places.
        if (levels.currentBoardGO is { IsDestroyed: false } old)
        {
            old.SetActive(false);
            levels.DeactivateLevel();
        }

        MergeController.instance.StopAllRoutines();
        levels.ActivateLevel(level);
        var copy = BoardCopy.Of(levels.currentBoardGO!.GetComponent<Gameboard>()!);
        if (copy.Dolls.Count != DollCount || copy.Cells.Count != CellCount)
        {
            throw new InvalidOperationException(
                $"this state has {DollCount} dolls and {CellCount} cells, but board {level + 1} has {copy.Dolls.Count} and {copy.Cells.Count}");
        }

        Apply(copy);
        return copy;
    }

    /// <summary>
    /// Gives the copy in play this state without building a new one, where a fresh copy would
    /// come out the same in all that decides the future: the copy's dolls are all alive and in
    /// play, as they are in this state, no shark has attacked (from then on the merge takes the
    /// character out of play), and the same cells are out of the grid (so its lines and columns
    /// are those a fresh copy gets). Every slide, arrival check and merge of the copy is stopped
    /// and the dolls stand upright in their cells; what else differs (animation parameters, the
    /// camera) no rule reads.
    /// </summary>
    /// <returns>False, changing nothing, when the copy cannot take this state.</returns>
    internal bool TryRestoreInPlace(BoardCopy copy)
    {
        var dolls = copy.Dolls;
        var cells = copy.Cells;
        if (dolls.Count != DollCount || cells.Count != CellCount)
        {
            return false;
        }

        var subjects = copy.Board.LevelSubjects;
        for (var i = 0; i < dolls.Count; i++)
        {
            var doll = dolls[i];
            if (!IsInPlay(i) || doll.SceneObject.IsDestroyed || doll.sharkAttack || !subjects.Contains(doll))
            {
                return false;
            }
        }

        var cellsGO = copy.Board.cellsGO;
        for (var i = 0; i < cells.Count; i++)
        {
            if (IsRemoved(i) == cellsGO.Contains(cells[i].SceneObject))
            {
                return false;
            }
        }

        MergeController.instance.StopAllRoutines();
        for (var i = 0; i < cells.Count; i++)
        {
            cells[i].ResetDoll();
        }

        for (var i = 0; i < dolls.Count; i++)
        {
            dolls[i].Transform.Rotation = Quaternion.Identity;
        }

        Apply(copy);
        return true;
    }

    /// <summary>The cell number doll <paramref name="id"/> stands in, -1 when none (or it is out of play).</summary>
    public int CellOf(int id) => (_data[id * 3] | (_data[id * 3 + 1] << 8)) - 1;

    public bool IsInPlay(int id) => (_data[id * 3 + 2] & InPlay) != 0;

    public bool IsCaught(int id) => (_data[id * 3 + 2] & Grabbed) != 0;

    public Subject.SubjectType KindOf(int id) => _kinds[id];

    /// <summary>The flags of doll <paramref name="id"/>: in play, at rest, caught, attacking.</summary>
    internal byte DollFlags(int id) => _data[id * 3 + 2];

    /// <summary>The id of the doll cell <paramref name="cell"/> holds, -1 when none.</summary>
    public int HolderOf(int cell) => _data[_kinds.Length * 3 + cell * 2] - 1;

    /// <summary>The flags of cell <paramref name="cell"/>: attacked, inactive, out of the grid.</summary>
    internal byte CellFlags(int cell) => _data[_kinds.Length * 3 + cell * 2 + 1];

    /// <summary>Equal with every doll the same doll, not only up to which shark is which.</summary>
    internal bool IsSameBoard(BoardState other) => _data.AsSpan().SequenceEqual(other._data) && _kinds.AsSpan().SequenceEqual(other._kinds);

    /// <summary>Whether cell <paramref name="cell"/> has left the grid.</summary>
    public bool IsRemoved(int cell) => (_data[_kinds.Length * 3 + cell * 2 + 1] & Removed) != 0;

    public bool Equals(BoardState? other) =>
        other is not null && (ReferenceEquals(this, other) || (_hash == other._hash && _key.AsSpan().SequenceEqual(other._key)));

    public override bool Equals(object? obj) => Equals(obj as BoardState);

    public override int GetHashCode() => _hash;

    private void Apply(BoardCopy copy)
    {
        var dolls = copy.Dolls;
        var cells = copy.Cells;
        for (var i = 0; i < dolls.Count; i++)
        {
            var doll = dolls[i];
            // Its only routine is the wait before it looks for the cell beneath it; the state puts
            // it there now, and a look 0.3 s into the first slide would book it on a passing cell.
            doll.StopAllRoutines();
            var flags = _data[i * 3 + 2];
            if ((flags & InPlay) == 0)
            {
                // Never started, so it never joins the board's dolls in play.
                doll.SceneObject.SetActive(false);
                doll.World!.Destroy(doll.SceneObject);
                continue;
            }

            doll.isReadyToMove = (flags & Ready) != 0;
            doll.grabbedShark = (flags & Grabbed) != 0;
            doll.sharkAttack = (flags & Attacking) != 0;
            var at = CellOf(i);
            doll.currentCell = at >= 0 ? cells[at] : null;
            if (doll.currentCell is { } cell)
            {
                var centre = cell.Transform.Position;
                var height = doll.Transform.Position.Y;
                doll.Transform.Position = new Vector3(centre.X, height, centre.Z);
                doll.Transform.SetParent(cell.Transform, keepWorld: true);
            }
        }

        var board = copy.Board;
        var offset = dolls.Count * 3;
        for (var i = 0; i < cells.Count; i++)
        {
            var cell = cells[i];
            var holder = _data[offset + i * 2] - 1;
            var flags = _data[offset + i * 2 + 1];
            if (holder >= 0)
            {
                cell.SetDollFromStart(dolls[holder].SceneObject);
            }

            cell.attackedCell = (flags & Attacked) != 0;
            cell.inactive = (flags & Inactive) != 0;
            if ((flags & Removed) != 0)
            {
                board.DeleteCell(cell);
            }
        }
    }

    private static byte[] Canonical(byte[] data, Subject.SubjectType[] kinds)
    {
        var n = kinds.Length;
        var order = new int[n];
        for (var i = 0; i < n; i++)
        {
            order[i] = i;
        }

        // The character first, then the sharks by their bytes; equal sharks are interchangeable.
        Array.Sort(order, (a, b) =>
        {
            var byKind = kinds[a].CompareTo(kinds[b]);
            if (byKind != 0 || kinds[a] == Subject.SubjectType.Character)
            {
                return byKind != 0 ? byKind : a.CompareTo(b);
            }

            for (var k = 0; k < 3; k++)
            {
                var byByte = data[a * 3 + k].CompareTo(data[b * 3 + k]);
                if (byByte != 0)
                {
                    return byByte;
                }
            }

            return 0;
        });

        var identity = true;
        for (var r = 0; r < n && identity; r++)
        {
            identity = order[r] == r && (r == 0 || kinds[r] != Subject.SubjectType.Shark || !SameDoll(data, r, r - 1));
        }

        if (identity)
        {
            // Already in the fixed order, no two sharks alike: the bytes are their own key.
            return data;
        }

        var rank = new int[n];
        var key = new byte[data.Length];
        for (var r = 0; r < n; r++)
        {
            var id = order[r];
            // Sharks with the same bytes share the rank of the first of them.
            rank[id] = r > 0 && kinds[id] == Subject.SubjectType.Shark && kinds[order[r - 1]] == Subject.SubjectType.Shark && SameDoll(data, id, order[r - 1])
                ? rank[order[r - 1]]
                : r;
            Array.Copy(data, id * 3, key, r * 3, 3);
        }

        for (var at = n * 3; at < data.Length; at += 2)
        {
            var holder = data[at] - 1;
            key[at] = (byte)(holder >= 0 ? rank[holder] + 1 : 0);
            key[at + 1] = data[at + 1];
        }

        return key;
    }

    private static bool SameDoll(byte[] data, int a, int b) =>
        data[a * 3] == data[b * 3] && data[a * 3 + 1] == data[b * 3 + 1] && data[a * 3 + 2] == data[b * 3 + 2];
}

using Undertow.Game.Board;
using Undertow.Game.Moves;
using Undertow.Platform;

namespace Undertow.Game.Solver;

/// <summary>
/// One copy of a level's board in the scene, with its cells and dolls numbered in the level
/// file's reading order (top row first, left to right): the numbering a <see cref="BoardState"/>
/// is written in. Cells and dolls keep their numbers for the life of the copy, also once a cell
/// has left the grid or a doll has been eaten.
/// </summary>
public sealed class BoardCopy
{
    private readonly Dictionary<Cell, int> _cellIndex;
    private readonly Dictionary<Subject, int> _dollIndex;

    private BoardCopy(Gameboard board, List<Cell> cells, List<Subject> dolls)
    {
        Board = board;
        Cells = cells;
        Dolls = dolls;
        _cellIndex = new Dictionary<Cell, int>(cells.Count, ReferenceEqualityComparer.Instance);
        for (var i = 0; i < cells.Count; i++)
        {
            _cellIndex.Add(cells[i], i);
        }

        _dollIndex = new Dictionary<Subject, int>(dolls.Count, ReferenceEqualityComparer.Instance);
        Kinds = new Subject.SubjectType[dolls.Count];
        for (var i = 0; i < dolls.Count; i++)
        {
            _dollIndex.Add(dolls[i], i);
            Kinds[i] = dolls[i]._SubjectType;
        }
    }

    public Gameboard Board { get; }

    /// <summary>The cells (placeholders have none), in reading order.</summary>
    public IReadOnlyList<Cell> Cells { get; }

    /// <summary>The dolls in reading order of the squares they were placed on: the ids of a simulation.</summary>
    public IReadOnlyList<Subject> Dolls { get; }

    /// <summary>The kind of each doll, by id; shared by every state captured from this copy.</summary>
    internal Subject.SubjectType[] Kinds { get; }

    /// <summary>
    /// Numbers the cells and dolls of a board copy in the scene. The template builds them in
    /// reading order, so creation order is reading order; take it while every doll of the copy is
    /// still alive (a doll eaten before this call has no number).
    /// </summary>
    public static BoardCopy Of(Gameboard board)
    {
        var world = board.World ?? throw new InvalidOperationException("the board is not in a world");
        var root = board.Transform;
        var cells = new List<Cell>();
        var dolls = new List<Subject>();
        var behaviours = world.Behaviours;
        for (var i = 0; i < behaviours.Count; i++)
        {
            var behaviour = behaviours[i];
            if (behaviour.SceneObject.IsDestroyed || !IsUnder(behaviour.Transform, root))
            {
                continue;
            }

            if (behaviour is Cell cell)
            {
                cells.Add(cell);
            }
            else if (behaviour is Subject doll)
            {
                dolls.Add(doll);
            }
        }

        return new BoardCopy(board, cells, dolls);
    }

    /// <summary>The number of a cell of this copy, -1 for none or another copy's.</summary>
    public int IndexOf(Cell? cell) => cell is not null && _cellIndex.TryGetValue(cell, out var i) ? i : -1;

    /// <summary>The number of a doll of this copy, -1 for none or another copy's.</summary>
    public int IndexOf(Subject? doll) => doll is not null && _dollIndex.TryGetValue(doll, out var i) ? i : -1;

    private static bool IsUnder(Transform transform, Transform root)
    {
        for (var t = transform.Parent; t is not null; t = t.Parent)
        {
            if (t == root)
            {
                return true;
            }
        }

        return false;
    }
}

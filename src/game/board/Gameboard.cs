using System.Numerics;
using Undertow.Game.Input;
using Undertow.Game.Moves;
using Undertow.Platform;

namespace Undertow.Game.Board;

/// <summary>
/// One level's board: groups its grid objects into columns (same x, bottom first) and lines
/// (same row index) when it is created, keeps the dolls in play and drops cells that are used up.
/// </summary>
public sealed class Gameboard : Behaviour
{
    public List<Line> lines = new();
    public List<Column> columns = new();
    public Transform? cameraTransform;
    public List<SceneObject> cellsGO = new();
    public List<Subject> levelSubjects = new();
    public float fov_ForCamera = 60f;
    public Tutorial? tutorial;
    public Transform? character;
    public Vector2 horizontalBounds;
    public Vector2 vericalBounds;
    public bool isCameraFollowerEnable;
    public bool dontCreateList;

    private readonly List<MeshRenderer> _renderers = new();

    // Every cell the board was built with, including those that later leave the grid.
    private readonly List<Cell> _cells = new();

    public List<Line> Lines => lines;

    public List<Column> Columns => columns;

    public Transform? CameraTransform => cameraTransform;

    public List<Subject> LevelSubjects => levelSubjects;

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1707", Justification = "The design's name.")]
    public float Fov_ForCamera => fov_ForCamera;

    public Tutorial? Tutorial => tutorial;

    public Transform? Character => character;

    public Vector2 HorizontalBounds => horizontalBounds;

    public Vector2 VericalBounds => vericalBounds;

    public bool IsCameraFollowerEnable => isCameraFollowerEnable;

    /// <summary>Every cell the board was built with, in the grid or out of it.</summary>
    public IReadOnlyList<Cell> AllCells => _cells;

    protected override void Awake()
    {
        _cells.Clear();
        for (var i = 0; i < cellsGO.Count; i++)
        {
            if (cellsGO[i].GetComponent<Cell>() is { } cell)
            {
                _cells.Add(cell);
            }
        }

        if (!dontCreateList)
        {
            CreateLinesAndColumns();
        }

        levelSubjects = new List<Subject>();
    }

    /// <summary>Called by each doll before its first frame.</summary>
    public void AddNewDoll(Subject subject) => levelSubjects.Add(subject);

    /// <summary>Called by the merge when the character is eaten.</summary>
    public void DeleteDoll(Subject dollPart) => levelSubjects.Remove(dollPart);

    public bool IsLastDoll() => levelSubjects.Count < 2;

    /// <summary>
    /// Takes a used-up cell out of every column and line; its neighbours become adjacent, so
    /// later moves pass straight from one to the other. The cell's object stays in the scene.
    /// </summary>
    public void DeleteCell(Cell cell)
    {
        for (var c = 0; c < columns.Count; c++)
        {
            RemoveCell(columns[c].GetColumns(), cell);
        }

        for (var l = 0; l < lines.Count; l++)
        {
            RemoveCell(lines[l].GetLines(), cell);
        }

        cellsGO.Remove(cell.SceneObject);
    }

    private static void RemoveCell(List<SceneObject?> entries, Cell cell)
    {
        // The walk goes on at the next index after a removal, as the board has always done; a cell
        // sits at most once in a list, so the entry that slides into its place is never the cell.
        for (var i = 0; i < entries.Count; i++)
        {
            var entry = entries[i];
            if (entry is not null && entry.GetComponent<Cell>() is { } found && found == cell)
            {
                entries.RemoveAt(i);
            }
        }
    }

    private void CreateLinesAndColumns()
    {
        lines.Clear();
        columns.Clear();

        // The bounds start at 0, so the grid always reaches x = 0 and z = 0.
        int minX = 0, maxX = 0, minZ = 0, maxZ = 0;
        for (var i = 0; i < cellsGO.Count; i++)
        {
            var p = cellsGO[i].Transform.LocalPosition;
            if (p.X < minX)
            {
                minX = (int)p.X;
            }

            if (p.X > maxX)
            {
                maxX = (int)p.X;
            }

            if (p.Z < minZ)
            {
                minZ = (int)p.Z;
            }

            if (p.Z > maxZ)
            {
                maxZ = (int)p.Z;
            }
        }

        for (var x = minX; x <= maxX; x++)
        {
            var list = new List<SceneObject?>();
            for (var z = minZ; z <= maxZ; z++)
            {
                var found = GetObject(x, z);
                if (found is not null)
                {
                    list.Add(found);
                }
            }

            columns.Add(new Column(list));
        }

        var n = GetMaximumColumnsCount();
        for (var i = 0; i < n; i++)
        {
            var list = new List<SceneObject?>();
            for (var c = 0; c < columns.Count; c++)
            {
                var entries = columns[c].GetColumns();
                list.Add(entries.Count > i ? entries[i] : null);
            }

            lines.Add(new Line(list));
        }
    }

    private SceneObject? GetObject(float x, float z)
    {
        SceneObject? result = null;
        for (var i = 0; i < cellsGO.Count; i++)
        {
            var obj = cellsGO[i];
            var p = obj.Transform.LocalPosition;
            if (p.X != x || p.Z != z)
            {
                continue;
            }

            if (!obj.HasComponent<Cell>())
            {
                // A placeholder keeps its place in the grid but is never seen.
                _renderers.Clear();
                obj.GetComponentsInChildren(_renderers);
                for (var r = 0; r < _renderers.Count; r++)
                {
                    _renderers[r].Enabled = false;
                }

                _renderers.Clear();
            }

            result = obj;
        }

        return result;
    }

    private int GetMaximumColumnsCount()
    {
        var max = 0;
        for (var c = 0; c < columns.Count; c++)
        {
            max = Math.Max(max, columns[c].GetColumns().Count);
        }

        return max;
    }
}

/*
 * Checks how a Gameboard turns a loose list of positioned objects into columns and lines, and how
 * those lists change when a cell is deleted. Build assembles a board by hand in its own World and
 * Describe flattens the resulting lists into text, so a case can state a whole grid as one string.
 * The grid is there as soon as Build returns, without a tick. The caller owns the returned world
 * and has to dispose it.
 */
using System.Globalization;
using System.Numerics;
using Undertow.Game.Board;
using Undertow.Platform;

namespace Undertow.Game.Tests.Board;

public sealed class GameboardTests
{
    // Objects are "x,z" (a cell) or "x,z#" (a placeholder), in authoring order.
    private static (World world, Gameboard board) Build(string objects, bool dontCreateList = false, Action<Gameboard>? before = null)
    {
        var world = new World();
        var root = new SceneObject("Board");
        var board = new Gameboard { dontCreateList = dontCreateList };
        foreach (var entry in objects.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var placeholder = entry.EndsWith('#');
            var xz = entry.TrimEnd('#').Split(',');
            var obj = new SceneObject(entry);
            // A placeholder differs from a cell only in having no Cell component; it still gets a
            // renderer, a position and a place in the list.
            if (!placeholder)
            {
                obj.AddComponent<Cell>();
            }

            obj.AddComponent(new MeshRenderer());
            obj.Transform.SetParent(root.Transform, keepWorld: false);
            obj.Transform.LocalPosition = new Vector3(float.Parse(xz[0], CultureInfo.InvariantCulture), 0, float.Parse(xz[1], CultureInfo.InvariantCulture));
            board.cellsGO.Add(obj);
        }

        // Runs before the board joins the world, which lets a test store its own lists ahead of
        // any grid building.
        before?.Invoke(board);
        root.AddComponent(board);
        world.Add(root);
        return (world, board);
    }

    /// <summary>
    /// An empty slot is written as "-", while an empty list leaves nothing between the bars: " |
    /// 1,0 1,1" is an empty first column followed by one of two cells.
    /// </summary>
    private static string Describe(IEnumerable<List<SceneObject?>> lists) =>
        string.Join(" | ", lists.Select(l => string.Join(" ", l.Select(o => o?.Name ?? "-"))));

    /// <summary>
    /// Columns are ordered by x with their cells by z, and lines the other way round, whatever the
    /// authoring order. With nothing at x 0 the first column is empty and each line starts with an
    /// empty slot. An object at x 1.5 is left out yet still widens the grid to a column at 1; one
    /// at -0.5 is left out and adds nothing.
    /// </summary>
    [Theory]
    [InlineData("0,0 1,0 2,0 0,1 1,1 2,1 0,2 1,2 2,2", "0,0 0,1 0,2 | 1,0 1,1 1,2 | 2,0 2,1 2,2", "0,0 1,0 2,0 | 0,1 1,1 2,1 | 0,2 1,2 2,2")]
    [InlineData("1,2 -1,0 0,1 1,0 -1,2 0,0 1,1 -1,1 0,2", "-1,0 -1,1 -1,2 | 0,0 0,1 0,2 | 1,0 1,1 1,2", "-1,0 0,0 1,0 | -1,1 0,1 1,1 | -1,2 0,2 1,2")]
    [InlineData("1,0 2,0 1,1 2,1", " | 1,0 1,1 | 2,0 2,1", "- 1,0 2,0 | - 1,1 2,1")]
    [InlineData("0,0 1.5,0", "0,0 | ", "0,0 -")]
    [InlineData("0,0 -0.5,0", "0,0", "0,0")]
    [InlineData("0,0 1,0# 2,0", "0,0 | 1,0# | 2,0", "0,0 1,0# 2,0")]
    public void The_grid_is_built_column_by_column_from_whole_positions(string objects, string columns, string lines)
    {
        var (world, board) = Build(objects);
        using (world)
        {
            Assert.Equal(columns, Describe(board.Columns.Select(c => c.GetColumns())));
            Assert.Equal(lines, Describe(board.Lines.Select(l => l.GetLines())));
        }
    }

    [Fact]
    public void A_placeholder_is_hidden_and_a_cell_is_not()
    {
        var (world, board) = Build("0,0 1,0#");
        using (world)
        {
            Assert.True(board.cellsGO[0].GetComponent<MeshRenderer>()!.Enabled);
            Assert.False(board.cellsGO[1].GetComponent<MeshRenderer>()!.Enabled);
        }
    }

    /// <summary>
    /// The line closes up with no empty slot, which makes 0,0 and 2,0 direct neighbours. The
    /// emptied column stays as an empty list, so the column of 2,0 keeps its index. The cell's
    /// object leaves the board's list but is not destroyed.
    /// </summary>
    [Fact]
    public void Deleting_the_middle_cell_of_a_line_puts_its_neighbours_side_by_side()
    {
        var (world, board) = Build("0,0 1,0 2,0");
        using (world)
        {
            var middle = board.cellsGO[1];
            board.DeleteCell(middle.GetComponent<Cell>()!);

            Assert.Equal("0,0 2,0", Describe(board.Lines.Select(l => l.GetLines())));
            Assert.Equal("0,0 |  | 2,0", Describe(board.Columns.Select(c => c.GetColumns())));
            Assert.DoesNotContain(middle, board.cellsGO);
            Assert.False(middle.IsDestroyed);
        }
    }

    /// <summary>
    /// The stored line holds just one of the two cells and there are no stored columns, so a
    /// rebuilt grid would differ at once. The board must keep the very same list instance, and it
    /// lists no subjects.
    /// </summary>
    [Fact]
    public void With_dontCreateList_the_stored_lists_are_used_as_they_are()
    {
        var stored = new List<SceneObject?>();
        var (world, board) = Build("0,0 1,0", dontCreateList: true, before: b =>
        {
            stored.Add(b.cellsGO[1]);
            b.lines = [new Line(stored)];
            b.columns = [];
        });
        using (world)
        {
            Assert.Same(stored, Assert.Single(board.Lines).GetLines());
            Assert.Equal("1,0", Describe(board.Lines.Select(l => l.GetLines())));
            Assert.Empty(board.Columns);
            Assert.Empty(board.LevelSubjects);
        }
    }
}

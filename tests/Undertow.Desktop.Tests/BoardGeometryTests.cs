/*
 * Checks when a board's fixed mesh has to be rebuilt, by comparing the signature BoardGeometry
 * gives the board before and after a change. The constructor builds a small board in a world of
 * its own; the tests alter it, tick the world and read the signature again through Signature().
 * _drawables and _boards live as long as the test object, and Observe works on the same list at
 * each call, so a board's entry can be followed from one reading to the next.
 */
using System.Numerics;
using Undertow.Desktop.Rendering;
using Undertow.Platform;

namespace Undertow.Desktop.Tests;

/// <summary>The board's fixed mesh is built again exactly when what it shows changes.</summary>
public sealed class BoardGeometryTests : IDisposable
{
    private readonly World _world = new();
    private readonly SceneObject _board;
    private readonly List<BoardGeometry> _boards = new();
    private readonly DrawList _drawables = new();

    public BoardGeometryTests()
    {
        // A tile, a net, an exit whose look is on a child, and a shark, all under one board.
        _board = _world.Add(new SceneObject("Board"));
        Square("tile", new Vector3(0, 0, 0));
        Square("fishnet", new Vector3(1, 0, 0));
        var exit = Square("box", new Vector3(2, 0, 0));
        // With the exit's own renderer off, its look comes from the pier alone, so the pier case
        // tests a part two levels below the board.
        exit.GetComponent<MeshRenderer>()!.Enabled = false;
        var pier = new SceneObject("Pier");
        pier.AddComponent(new MeshRenderer { Kind = "exit" });
        pier.Transform.SetParent(exit.Transform, keepWorld: false);
        var shark = new SceneObject("Shark");
        shark.AddComponent(new MeshRenderer { Kind = "shark" });
        shark.Transform.SetParent(_board.Transform, keepWorld: false);
    }

    public void Dispose() => _world.Dispose();

    public static TheoryData<string> Changes => new() { "a tile hidden", "a tile deactivated", "a tile recoloured", "a tile moved", "the board moved", "the exit's pier turned", "a tile destroyed", "a tile added" };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_to_what_the_board_shows_calls_for_a_new_mesh(string change)
    {
        var before = Signature();
        var tile = _world.Find("tile")!;
        // The labels must match the strings of Changes: a string with no case would alter nothing,
        // and the NotEqual below would fail.
        switch (change)
        {
            case "a tile hidden":
                tile.GetComponent<MeshRenderer>()!.Enabled = false;
                break;
            case "a tile deactivated":
                tile.SetActive(false);
                break;
            case "a tile recoloured":
                tile.GetComponent<MeshRenderer>()!.Colour = new Colour(0.2f, 0.2f, 0.2f);
                break;
            case "a tile moved":
                tile.Transform.LocalPosition += new Vector3(0, 0, 1);
                break;
            case "the board moved":
                _board.Transform.Position = new Vector3(0, 0, 5);
                break;
            case "the exit's pier turned":
                _world.Find("Pier")!.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
                break;
            case "a tile destroyed":
                _world.Destroy(tile);
                break;
            case "a tile added":
                Square("tile", new Vector3(3, 0, 0));
                break;
        }

        _world.Tick(1 / 60f);
        Assert.NotEqual(before, Signature());
    }

    [Fact]
    public void Dolls_moving_swimming_and_changing_cells_leave_the_mesh_as_it_is()
    {
        var before = Signature();
        var shark = _world.Find("Shark")!;
        for (var i = 0; i < 10; i++)
        {
            shark.Transform.LocalPosition += new Vector3(0.1f, 0, 0);
            _world.Tick(1 / 60f);
        }

        // After ten steps of 0.1 the shark is about one unit along, at the fishnet's place;
        // hanging it under that cell must not make it part of the mesh.
        shark.Transform.SetParent(_world.Find("fishnet")!.Transform, keepWorld: true);
        shark.GetComponent<MeshRenderer>()!.Colour = new Colour(1, 0, 0);
        _world.Tick(1 / 60f);
        Assert.Equal(before, Signature());
        // Signature() only demands a single entry for _board; this also rules out an entry for
        // another root.
        Assert.Single(_boards);
    }

    [Fact]
    public void A_new_copy_of_the_board_gets_a_mesh_of_its_own_and_the_old_one_is_no_longer_seen()
    {
        // Called for its effect, not its result: it records the first board, so that one is entry
        // 0 when the copy is observed.
        Signature();
        var copy = _world.Add(new SceneObject("Board"));
        var tile = new SceneObject("tile");
        tile.AddComponent(new MeshRenderer { Kind = "tile" });
        tile.Transform.SetParent(copy.Transform, keepWorld: false);
        _world.Destroy(_board);
        _world.Tick(1 / 60f);

        _drawables.Sync(_world);
        BoardGeometry.Observe(_drawables, _boards);
        Assert.Equal(2, _boards.Count);
        // The destroyed board's entry stays in the list, marked as not seen.
        Assert.False(_boards[0].Seen);
        Assert.True(_boards[1].Seen);
        Assert.Same(copy, _boards[1].Root);
    }

    private SceneObject Square(string kind, Vector3 at)
    {
        var square = new SceneObject(kind);
        square.AddComponent(new MeshRenderer { Kind = kind });
        square.Transform.SetParent(_board.Transform, keepWorld: false);
        // Set after the parent, so the position counts from the board and not from the world's
        // origin.
        square.Transform.LocalPosition = at;
        return square;
    }

    private ulong Signature()
    {
        _drawables.Sync(_world);
        BoardGeometry.Observe(_drawables, _boards);
        var board = Assert.Single(_boards, b => b.Root == _board);
        Assert.True(board.Seen);
        return board.Signature;
    }
}

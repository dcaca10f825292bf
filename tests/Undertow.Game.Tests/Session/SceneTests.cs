/*
 * Checks the built scene and whole levels played through the simulator. The scene tests start a
 * Puzzle from text rows and inspect the camera, cells, dolls and panels it creates. The level
 * tests start a Simulator on a shipped level, play moves one at a time, and compare the returned
 * steps and the outcome. The report test feeds such steps to SimulationReport and pins its JSON
 * and table text.
 */
using System.Numerics;
using Undertow.Game.Input;
using Undertow.Game.Moves;
using Undertow.Game.Session;
using Undertow.Game.Simulation;
using Undertow.Game.Tests.Support;
using Undertow.Platform;

namespace Undertow.Game.Tests.Session;

public sealed class SceneTests
{
    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 5)]
    [InlineData(6, 6)]
    [InlineData(9, 2)]
    public void A_board_without_a_camera_is_seen_whole_from_behind_with_screen_up_along_z(int width, int height)
    {
        // Cells are separated by spaces, so width 3 gives ". . .". The rows are identical until
        // the last one gets its first cell replaced by the character.
        var rows = Enumerable.Range(0, height).Select(z => string.Join(" ", Enumerable.Repeat(".", width))).ToArray();
        rows[^1] = "C" + rows[^1][1..];
        using var puzzle = Puzzle.Start(rows);
        var camera = puzzle.World.MainCamera!;
        var pose = camera.Transform;

        Assert.InRange(pose.EulerAngles.X, 55f, 65f);
        Assert.Equal(0f, pose.EulerAngles.Y, 3);
        Assert.True(pose.Up.Z > 0.5f && pose.Right.X > 0.999f, "screen up is +z and screen right is +x");

        // These are the tangents of the half angles of view, the horizontal one for a 16:9 screen.
        // For example, a vertical field of view of 60 degrees gives about 0.577 and 1.026.
        var tanV = MathF.Tan(camera.FieldOfView * 0.5f * MathF.PI / 180f);
        var tanH = tanV * 16f / 9f;
        // Squares are centred on whole coordinates, so the board reaches half a unit past the
        // outer centres: width 3 runs from -0.5 to 2.5. The board is flat and rectangular, so if
        // its four corners are in view, all of it is.
        foreach (var x in new[] { -0.5f, width - 0.5f })
        {
            foreach (var z in new[] { -0.5f, height - 0.5f })
            {
                var v = new Vector3(x, 0f, z) - pose.Position;
                var depth = Vector3.Dot(v, pose.Forward);
                // A corner behind the camera would have a negative depth and could still pass the
                // ratio checks below, so this is tested first.
                Assert.True(depth > 0f);
                // Sideways offset divided by depth is the tangent of the viewing angle. The factor
                // 0.95 keeps a margin of five percent at each screen edge.
                Assert.InRange(Vector3.Dot(v, pose.Right) / depth, -tanH * 0.95f, tanH * 0.95f);
                Assert.InRange(Vector3.Dot(v, pose.Up) / depth, -tanV * 0.95f, tanV * 0.95f);
            }
        }
    }

    [Fact]
    public void A_board_copy_carries_its_squares_and_dolls_as_the_renderer_and_the_physics_expect()
    {
        using var puzzle = Puzzle.Start("E # F", "C S .");
        var board = puzzle.Board;

        // cellsGO follows the text, left to right and top row first. The squares under the
        // character and the shark are plain tiles, hence three tiles at the end.
        Assert.Equal(["exit", "placeholder", "fishnet", "tile", "tile", "tile"], board.cellsGO.Select(o => o.GetComponentInChildren<MeshRenderer>()!.Kind));
        // A placeholder keeps its place in the list, but it is not drawn and has no collider, so
        // code that walks cellsGO must expect a null one.
        Assert.False(board.cellsGO[1].GetComponent<MeshRenderer>()!.Enabled);
        Assert.Null(board.cellsGO[1].GetComponent<BoxCollider>());
        var volume = board.cellsGO[0].GetComponent<BoxCollider>()!;
        Assert.True(volume.IsTrigger);
        Assert.Equal(new Vector3(0.9f, 1f, 0.9f), volume.Size);

        foreach (var doll in board.LevelSubjects)
        {
            var root = doll.SceneObject;
            Assert.Equal(doll._SubjectType == Subject.SubjectType.Character ? "character" : "shark", root.GetComponent<MeshRenderer>()!.Kind);
            // A doll has two animators that are easy to mix up: newAnimator sits on the root,
            // animator on the "Model" child.
            Assert.Same(root.GetComponent<Animator>(), doll.newAnimator);
            Assert.Same(root.FindChild("Model")!.GetComponent<Animator>(), doll.animator);
            Assert.Same(root.FindChild("Hips"), doll.hipsGO);
            var collider = root.GetComponent<SphereCollider>()!;
            Assert.Equal(Layers.IgnoreRaycast, collider.Layer);
            Assert.InRange(collider.Radius, 0.01f, 0.06f);
            Assert.InRange(doll.Transform.LocalPosition.Y, 0.01f, 0.2f);
        }

        Assert.Same(puzzle.Character.Transform, board.Character);
    }

    [Fact]
    public void The_scene_holds_the_four_panels_and_the_scene_wide_objects()
    {
        using var puzzle = Puzzle.Start("C");
        foreach (var name in new[] { "Main Camera", "GameController", "Interface", "CellsManager", "MergeController", "InputController" })
        {
            // These must be root objects, while the panels below are only looked up by name and
            // may sit deeper.
            Assert.Contains(puzzle.World.Roots, o => o.Name == name);
        }

        foreach (var name in new[] { "StartPanel", "WinPanel", "GamePanel", "LosePanel" })
        {
            var panel = puzzle.World.Find(name)!;
            Assert.NotNull(panel.GetComponent<UiPanel>());
            Assert.False(string.IsNullOrWhiteSpace(panel.GetComponentInChildren<UiText>()!.Text));
        }
    }

    // The shipped levels with a way through each; the first two teach with a tutorial.
    [Theory]
    [InlineData(0, "U", true)]
    [InlineData(1, "RU", true)]
    [InlineData(2, "LU", false)]
    [InlineData(3, "RU", false)]
    [InlineData(4, "LUL", false)]
    public void Every_shipped_level_can_be_won(int level, string moves, bool tutorial)
    {
        // StartLevel is a 0-based index into Content.Levels.
        using var simulation = Simulator.Start(new GameSessionOptions { StartLevel = level });
        Assert.Equal(tutorial, simulation.Session.Content.Levels[level].Tutorial is not null);

        // ToList makes the moves play now. Select is lazy, so without it the outcome below would
        // be read before any move was made.
        var steps = moves.Select(m => simulation.Play(Parse(m))).ToList();

        Assert.Equal(LevelOutcome.Won, simulation.Outcome);
        // The win has to come on the last move exactly: for "LUL" the first two steps must still
        // report None.
        Assert.All(steps[..^1], s => Assert.Equal(LevelOutcome.None, s.Outcome));
    }

    [Fact]
    public void A_simulation_reports_every_doll_in_reading_order_with_its_cell_and_net()
    {
        using var simulation = Simulator.Start(new GameSessionOptions { StartLevel = 4 });

        var step = simulation.Play(InputController.MoveDirection.Left);

        Assert.Equal('L', step.Move);
        Assert.Equal(LevelOutcome.None, step.Outcome);
        // The values are id, type, cell x, cell z and caught. The shark ends at 0,2 in a net, and
        // the character at 1,0 is free.
        Assert.Equal(
            [new DollState(0, Subject.SubjectType.Shark, 0, 2, true), new DollState(1, Subject.SubjectType.Character, 1, 0, false)],
            step.Dolls);
        Assert.True(simulation.IsSettled());
    }

    [Fact]
    public void A_simulation_stops_at_the_move_that_ends_the_level()
    {
        using var simulation = Simulator.Start(new GameSessionOptions { StartLevel = 3 });

        var step = simulation.Play(InputController.MoveDirection.Up);

        Assert.Equal(LevelOutcome.Lost, step.Outcome);
        // An eaten doll stays in the list under its id with null coordinates, so the number of
        // dolls does not shrink.
        Assert.Equal([new DollState(0, Subject.SubjectType.Shark, 0, 3, false), new DollState(1, Subject.SubjectType.Character, null, null, false)], step.Dolls);
        // Once the level is lost, another move throws instead of being ignored, so callers have to
        // check the outcome before playing on.
        Assert.Throws<InvalidOperationException>(() => simulation.Play(InputController.MoveDirection.Right));
    }

    [Fact]
    public void The_report_gives_each_step_with_its_dolls_and_a_null_cell_for_the_eaten()
    {
        using var simulation = Simulator.Start(new GameSessionOptions { StartLevel = 3 });
        var steps = new List<SimulationStep> { simulation.Play(InputController.MoveDirection.Up) };

        // The report is given level number 4 for StartLevel 3, so its numbers count from one. The
        // eaten character's cell is null in the JSON and a dash in the table.
        Assert.Equal(
            """{"level":4,"outcome":"lost","steps":[{"move":"U","outcome":"lost","dolls":[{"id":0,"type":"Shark","cell":[0,3],"caught":false},{"id":1,"type":"Character","cell":null,"caught":false}]}]}""",
            SimulationReport.Json(4, simulation.Outcome, steps));
        Assert.Contains("   1  U     lost     0 Shark 0,3; 1 Character -", SimulationReport.Table(4, simulation.Session.Content.Levels[3], simulation.Outcome, steps), StringComparison.Ordinal);
    }

    private static InputController.MoveDirection Parse(char letter)
    {
        // The assertion makes a mistyped letter in the test data fail here instead of playing a
        // default direction.
        Assert.True(MoveLetters.TryParse(letter, out var direction));
        return direction;
    }
}

/*
 * Checks a single doll, the Subject component, on small boards built by Puzzle: reading a
 * direction from a point, switching animator flags, entering a cell after the level starts,
 * changing parent and letting go of a cell. Each test starts its own puzzle and disposes it at the
 * end, then calls the doll directly or advances the game by ticks or seconds. Results are read
 * from the doll's transform and animator, the cells, the running routines and the captured log.
 */
using System.Numerics;
using Undertow.Game.Input;
using Undertow.Game.Moves;
using Undertow.Game.Tests.Support;
using Undertow.Platform;

namespace Undertow.Game.Tests.Moves;

public sealed class SubjectTests
{
    /// <summary>
    /// The angle is measured in space from +Z, so height widens it. The point (-1, 0, 1.1) lies
    /// about 42 degrees off and reads as Up; raised by 2 it lies about 64 degrees off and reads as
    /// Left. A zero offset has no direction and falls to Down.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f, InputController.MoveDirection.Up)]
    [InlineData(1f, 0f, 0f, InputController.MoveDirection.Right)]
    [InlineData(-1f, 0f, 0f, InputController.MoveDirection.Left)]
    [InlineData(0f, 0f, -1f, InputController.MoveDirection.Down)]
    [InlineData(0f, 0f, 0f, InputController.MoveDirection.Down)]
    // Exactly on a diagonal, left side included: Right.
    [InlineData(-1f, 0f, 1f, InputController.MoveDirection.Right)]
    [InlineData(-1f, 0f, -1f, InputController.MoveDirection.Right)]
    [InlineData(1f, 0f, 1f, InputController.MoveDirection.Right)]
    // Height counts: the same point on the board, raised, is farther from straight ahead.
    [InlineData(-1f, 0f, 1.1f, InputController.MoveDirection.Up)]
    [InlineData(-1f, 2f, 1.1f, InputController.MoveDirection.Left)]
    public void The_direction_of_a_point_is_read_from_its_angle_to_straight_ahead(float x, float y, float z, InputController.MoveDirection expected)
    {
        using var puzzle = Puzzle.Start(". . .", ". C .", ". . .");
        var doll = puzzle.Character;

        // The method takes a point in the world, not an offset, so the row's vector is added to
        // the doll's own position.
        Assert.Equal(expected, doll.GetTargetMoveDirection(doll.Transform.Position + new Vector3(x, y, z)));
    }

    [Fact]
    public void The_direction_is_logged_with_the_angle_and_the_dolls_name()
    {
        using var puzzle = Puzzle.Start(". .", "C .");
        var doll = puzzle.Character;
        // Starting the puzzle may log too; clearing here lets the single-entry check below cover
        // just this call.
        puzzle.Log.Clear();

        doll.GetTargetMoveDirection(doll.Transform.Position + new Vector3(-1f, 0f, 1f));

        var entry = Assert.Single(puzzle.Log.Entries);
        Assert.Equal(LogLevel.Debug, entry.Level);
        Assert.Equal("Angle -45 || direction Right subjName_Character", entry.Message);
        Assert.Same(doll, entry.Context);
    }

    /// <summary>
    /// The flags are independent and sticky: Ladder stays set through later Swim and Idle calls, so
    /// the last row ends with both Swim and Ladder on.
    /// </summary>
    [Theory]
    [InlineData("Fear Idle", false, false, true)]
    [InlineData("Swim Ladder Idle", false, true, false)]
    [InlineData("Swim", true, false, false)]
    [InlineData("Ladder Swim Idle Swim", true, true, false)]
    public void GoAnimation_sets_one_parameter_and_Idle_clears_only_Swim(string calls, bool swim, bool ladder, bool fear)
    {
        using var puzzle = Puzzle.Start("C");
        var doll = puzzle.Character;

        foreach (var call in calls.Split(' '))
        {
            doll.GoAnimation(Enum.Parse<Subject.AnimationType>(call));
        }

        // A number outside the named calls must neither throw nor disturb the flags they left.
        doll.GoAnimation((Subject.AnimationType)9);
        Assert.Equal(swim, doll.newAnimator!.GetBool("Swim"));
        Assert.Equal(ladder, doll.newAnimator!.GetBool("Ladder"));
        Assert.Equal(fear, doll.newAnimator!.GetBool("Fear"));
    }

    [Fact]
    public void A_doll_is_on_the_board_from_its_first_frame_and_in_its_cell_from_03_s()
    {
        using var puzzle = Puzzle.Levels([["S C"]]);
        puzzle.Tick(2);
        var doll = puzzle.Board.LevelSubjects[0];
        var cell = puzzle.CellAt(0, 0);
        Assert.Equal(Subject.SubjectType.Shark, doll._SubjectType);
        Assert.Equal(2, puzzle.Board.LevelSubjects.Count);
        Assert.Null(cell.doll);
        Assert.Same(puzzle.Board.Transform, doll.Transform.Parent);

        // With the 2 ticks above this makes 18, and the cell is still empty; the next tick fills
        // it and moves the doll from the board to the cell.
        puzzle.Tick(16);
        Assert.Null(cell.doll);
        puzzle.Tick();
        Assert.Same(doll.SceneObject, cell.doll);
        Assert.Same(cell.Transform, doll.Transform.Parent);
        Assert.Same(cell, doll.currentCell);
    }

    [Fact]
    public void SetParent_keeps_the_dolls_place_and_stands_it_upright_with_the_yaw_it_is_left_with()
    {
        using var puzzle = Puzzle.Start("C");
        var doll = puzzle.Character;
        var parent = puzzle.World.Add(new SceneObject("Rotated"));
        parent.Transform.Position = new Vector3(3f, 1f, 2f);
        parent.Transform.EulerAngles = new Vector3(20f, 40f, 10f);
        doll.Transform.EulerAngles = new Vector3(0f, 100f, 0f);
        var before = doll.Transform.Position;
        // Taken before the call, since SetParent changes the rotation: this is the local rotation
        // a plain reparenting would leave, and just its yaw should survive.
        var yawAfterReparenting = Quaternion.Inverse(parent.Transform.Rotation) * doll.Transform.Rotation;

        doll.SetParent(parent.Transform);

        Assert.Same(parent.Transform, doll.Transform.Parent);
        Assert.True(Vector3.Distance(before, doll.Transform.Position) < 1e-4f);
        var local = doll.Transform.LocalEulerAngles;
        Assert.Equal(0f, local.X, 3);
        Assert.Equal(0f, local.Z, 3);
        Assert.Equal(Geometry.ToEuler(yawAfterReparenting).Y, local.Y, 3);
    }

    [Fact]
    public void StopCellCoroutine_lets_go_of_the_cell_beneath_and_stops_its_work()
    {
        using var puzzle = Puzzle.Start("C . E");
        puzzle.Swipe('R');
        var exit = puzzle.CellAt(2, 0);
        // Long enough for the doll to reach the exit and start the cell's routine, but not for the
        // win to be counted.
        puzzle.Tick(35);
        Assert.True(puzzle.World.Routines.HasRunning(exit));

        puzzle.Character.StopCellCoroutine();

        Assert.Null(exit.doll);
        Assert.False(puzzle.World.Routines.HasRunning(exit));
        // Had the routine survived, the win would have come within this time.
        puzzle.Run(2f);
        Assert.Equal(0, puzzle.Wins);
        var entry = Assert.Single(puzzle.Log.Entries, e => e.Message == "StopCellCoroutine");
        Assert.Equal(LogLevel.Debug, entry.Level);
        // The entry's context is the cell let go of, not the doll.
        Assert.Same(exit, entry.Context);
    }
}

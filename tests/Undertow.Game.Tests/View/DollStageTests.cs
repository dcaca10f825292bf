using System.Numerics;
using Undertow.Game.Moves;
using Undertow.Game.Tests.Support;
using Undertow.Game.View;

namespace Undertow.Game.Tests.View;

/// <summary>What the drawing is told of the dolls: who takes no part any more, and who stands beside whom in a shared cell.</summary>
public sealed class DollStageTests
{
    [Fact]
    public void A_shark_left_behind_is_out_of_play_for_good_also_under_the_character_and_the_one_that_took_its_cell_is_not()
    {
        using var puzzle = Puzzle.Start(". . F", "S S .", ". . .", "C # E");
        var stage = new DollStage();
        var taker = puzzle.DollAt(0, 2);
        var left = puzzle.DollAt(1, 2);
        stage.Read(puzzle.Board);
        Assert.All(Enumerable.Range(0, stage.Count), i => Assert.Equal(DollStanding.InPlay, stage.StandingAt(i)));

        // Right: both sharks are booked into the far cell; the first there is no cell's doll after.
        puzzle.Play("R");
        stage.Read(puzzle.Board);
        Assert.Equal(DollStanding.OutOfPlay, stage.StandingAt(stage.IndexOf(left)));
        Assert.Equal(DollStanding.InPlay, stage.StandingAt(stage.IndexOf(taker)));
        Assert.Equal(Vector3.Zero, stage.SpreadAt(stage.IndexOf(taker)));

        // The taker swims on into the net; then the character crosses the board into the left shark's cell.
        puzzle.Play("U");
        stage.Read(puzzle.Board);
        Assert.Equal(DollStanding.Caught, stage.StandingAt(stage.IndexOf(taker)));
        Assert.Equal(DollStanding.OutOfPlay, stage.StandingAt(stage.IndexOf(left)));
        puzzle.Play("RDRU");
        Assert.Same(left.currentCell, puzzle.Character.currentCell);
        stage.Read(puzzle.Board);
        Assert.Equal(DollStanding.OutOfPlay, stage.StandingAt(stage.IndexOf(left)));
        Assert.Equal(DollStanding.InPlay, stage.StandingAt(stage.IndexOf(puzzle.Character)));
        Assert.Equal(Vector3.Zero, stage.SpreadAt(stage.IndexOf(puzzle.Character)));
    }

    [Fact]
    public void A_new_boards_sharks_are_in_play_while_they_wait_to_take_their_cells()
    {
        using var puzzle = Puzzle.Levels([["S . C", ". . E"]]);
        var stage = new DollStage();
        for (var frame = 0; frame < 40; frame++)
        {
            puzzle.Tick();
            stage.Read(puzzle.Board);
            for (var i = 0; i < stage.Count; i++)
            {
                Assert.Equal(DollStanding.InPlay, stage.StandingAt(i));
            }
        }
    }

    // The shark swims into the resting character, or the character into the resting shark: every
    // frame both stand in the cell they are spread a doll's length apart across the board, the
    // character on the side the shark faces, until the character is gone.
    [Theory]
    [InlineData(new[] { "C . S", ". . E" }, 'L')]
    [InlineData(new[] { "S . C", ". . E" }, 'L')]
    [InlineData(new[] { "S .", ". .", "C E" }, 'U')]
    public void Dolls_in_one_cell_stand_apart_across_the_board_the_character_where_the_shark_faces(string[] rows, char swipe)
    {
        using var puzzle = Puzzle.Start(rows);
        var stage = new DollStage();
        var character = puzzle.Character;
        var shark = puzzle.Board.LevelSubjects.Single(s => s._SubjectType == Subject.SubjectType.Shark);
        puzzle.Swipe(swipe);
        var shared = 0;
        for (var frame = 0; frame < 90; frame++)
        {
            puzzle.Tick();
            if (character.SceneObject.IsDestroyed)
            {
                break;
            }

            stage.Read(puzzle.Board);
            var c = stage.IndexOf(character);
            var s = stage.IndexOf(shark);
            Assert.True(c >= 0 && s >= 0);
            if (character.currentCell is null || character.currentCell != shark.currentCell)
            {
                Assert.Equal(Vector3.Zero, stage.SpreadAt(c));
                continue;
            }

            shared++;
            var apart = stage.SpreadAt(c) - stage.SpreadAt(s);
            var facing = Vector3.Transform(Vector3.UnitX, shark.Transform.Rotation);
            Assert.Equal((facing.X < -1e-3f ? -1f : 1f) * DollStage.Spacing, apart.X, 3);
            Assert.Equal(0f, apart.Y);
            Assert.Equal(0f, apart.Z);
        }

        Assert.True(shared > 10, $"the two shared a cell for {shared} frames");
    }
}

/*
 * Plays small boards, written as text grids whose first row is the top, and checks how dolls slide
 * between cells and what happens when they stop on an exit or a net. A test starts a Puzzle,
 * swipes or hands a doll straight to a cell, then advances the game tick by tick and reads the
 * dolls and cells. GameController, CellsManager and the PointComplete event are reached through
 * static members. So each puzzle is disposed at the end of its test, and a handler put on the
 * event is taken off in a finally block.
 */
using Undertow.Game.Board;
using Undertow.Game.Flow;
using Undertow.Game.Input;
using Undertow.Game.Moves;
using Undertow.Game.Tests.Support;

namespace Undertow.Game.Tests.Board;

public sealed class CellTests
{
    // With a base of 10 frames: the first doll over 2 units takes 30 steps of 1/15 and moves 31
    // times, ending a step past the centre, ready from the move that starts within 0.1 of it;
    // a doll behind starts counting at 5, takes 39 steps of 2/39 and moves 35 times, ending short
    // and ready only at the end; a doll handed its own cell is ready at once and waits 11 frames.
    [Theory]
    [InlineData(2, false, 31, 1f / 15f, 29)]
    [InlineData(2, true, 35, -2f + 70f / 39f, 35)]
    [InlineData(0, false, 11, 0f, 0)]
    public void A_slide_takes_its_frame_count_and_ends_where_the_count_leaves_it(int distance, bool isNotFirstSubj, int moves, float endOffset, int readyFrame)
    {
        using var puzzle = Puzzle.Start("C . .");
        // The frame counts in the cases hold only for this base, so it has to be set before the
        // doll is handed over.
        GameController.instance.subjectsMoveBaseFrameCount = 10;
        var doll = puzzle.Character;
        var from = puzzle.CellAt(0, 0);
        var target = puzzle.CellAt(distance, 0);
        var completions = 0;
        void OnPoint() => completions++;
        Cell.PointComplete += OnPoint;
        try
        {
            // For distance 0 the target is the doll's own cell, which must keep its doll;
            // otherwise the doll is released from the old cell before the new one takes it.
            if (target != from)
            {
                from.ResetDoll();
            }

            target.SetDoll(doll.SceneObject, 1, isNotFirstSubj);
            // Recorded after SetDoll, so this position already includes the first move.
            var positions = new List<float> { doll.Transform.LocalPosition.X };
            Assert.Equal(readyFrame == 0, doll.isReadyToMove);
            // Two frames more than the slide needs, to show that the completion is not raised
            // again and the doll stays ready.
            for (var frame = 1; frame <= moves + 2; frame++)
            {
                puzzle.Tick();
                positions.Add(doll.Transform.LocalPosition.X);
                Assert.Equal(frame >= moves ? 1 : 0, completions);
                Assert.Equal(frame >= readyFrame, doll.isReadyToMove);
            }

            // The local position is measured from the target cell: 31 steps of 1/15 from -2 end at
            // +0.0667, and 35 steps of 2/39 end at about -0.2051.
            Assert.Equal(endOffset, doll.Transform.LocalPosition.X, 4);
            Assert.False(doll.newAnimator!.GetBool("Swim"));
            if (distance > 0)
            {
                // The first move happens as the doll is handed over, then one per frame.
                Assert.Equal(moves, positions.Zip(positions.Skip(1)).Count(p => p.First != p.Second) + 1);
            }
        }
        finally
        {
            Cell.PointComplete -= OnPoint;
        }
    }

    /// <summary>
    /// Both dolls slide up one square on the same swipe, so the attack flag, set beforehand, is
    /// what tells them apart: the character turns to 270 degrees while the shark stays at 0.
    /// </summary>
    [Fact]
    public void A_sliding_doll_turns_to_its_direction_but_a_shark_that_attacked_keeps_its_facing()
    {
        using var puzzle = Puzzle.Start(". .", "C S");
        var character = puzzle.Character;
        var shark = puzzle.DollAt(1, 0);
        shark.sharkAttack = true;

        puzzle.Swipe(InputController.MoveDirection.Up);

        Assert.Equal(270f, character.Transform.EulerAngles.Y, 3);
        Assert.Equal(0f, shark.Transform.EulerAngles.Y, 3);
        Assert.True(character.newAnimator!.GetBool("Swim"));
    }

    /// <summary>
    /// The tick counts follow from 60 ticks a second: 0.65 s is 39 ticks, and the extra frame makes
    /// the climb start on tick 40; 0.8 s is 48 ticks, so the win comes on the 48th tick after that.
    /// </summary>
    [Fact]
    public void The_character_on_the_exit_climbs_out_after_one_frame_and_065_s_and_the_level_is_won_08_s_later()
    {
        using var puzzle = Puzzle.Start("C . E");
        var exit = puzzle.CellAt(2, 0);

        puzzle.Swipe('R');
        puzzle.Tick(39);
        Assert.False(puzzle.Character.newAnimator!.GetBool("Ladder"));
        Assert.False(exit.inactive);

        puzzle.Tick();
        Assert.True(puzzle.Character.newAnimator!.GetBool("Ladder"));
        Assert.True(exit.inactive);
        // The exit leaves its line as soon as the climb starts, well before the win is counted.
        Assert.DoesNotContain(exit.SceneObject, puzzle.Board.Lines[0].GetLines());

        puzzle.Tick(47);
        Assert.Equal(0, puzzle.Wins);
        puzzle.Tick();
        Assert.Equal(1, puzzle.Wins);
    }

    // A character on an attacked exit, a shark on the exit and the character on a net: nothing is
    // won and no cell leaves the grid.
    [Theory]
    [InlineData("E S C", "L")]
    [InlineData("E . S / . . C", "L")]
    [InlineData("F . C", "L")]
    public void Only_a_character_resting_on_a_free_exit_wins(string grid, string moves)
    {
        using var puzzle = Puzzle.Start(grid.Split('/', StringSplitOptions.TrimEntries));
        foreach (var move in moves)
        {
            puzzle.Swipe(move);
            // A loss ends the wait as well, so a case in which the character is bitten does not
            // depend on every doll becoming ready.
            puzzle.TickUntil(() => CellsManager.instance.IsAllSubjectsReadyToMove() || puzzle.Losses > 0, $"every doll ready after '{move}', or the level lost");
        }

        // A win needs about 1.45 s on the exit, so 3 s is long enough for a wrong one to show.
        puzzle.Run(3f);

        Assert.Equal(0, puzzle.Wins);
        Assert.All(puzzle.Cells(), c => Assert.False(c.inactive));
        Assert.False(puzzle.Character.grabbedShark);
    }

    // The board is not at rest while the character waits on the exit: a swipe then is dropped, as
    // one during a slide is, so it cannot pull the character back off a won exit.
    [Fact]
    public void A_swipe_while_the_character_waits_on_the_exit_is_dropped_and_the_level_is_won()
    {
        using var puzzle = Puzzle.Start("E . C");
        puzzle.Swipe('L');
        puzzle.TickUntil(() => CellsManager.instance.IsAllSubjectsReadyToMove(), "every doll ready to move");

        // Ready and at rest are different states: every doll could move by now, yet the pending
        // climb keeps the board from being at rest, and that is what drops the next swipe.
        Assert.False(CellsManager.instance.IsBoardAtRest());
        var exit = puzzle.CellAt(0, 0);
        puzzle.Swipe('R');
        // The whole wait takes 88 ticks from the swipe and 1.5 s gives 90, so the win falls inside
        // this run even without counting the ticks already spent.
        puzzle.Run(1.5f);

        Assert.Equal(1, puzzle.Wins);
        Assert.True(exit.inactive);
    }

    /// <summary>
    /// The catch has two stages: the shark is marked as grabbed one tick into its slide, while the
    /// net is used up only once the shark has come to rest on it.
    /// </summary>
    [Fact]
    public void A_shark_that_ends_on_a_net_is_caught_once_at_rest_and_never_moves_again()
    {
        using var puzzle = Puzzle.Start("F . S", ". C .");
        var net = puzzle.CellAt(0, 1);
        var shark = puzzle.DollAt(2, 1);

        puzzle.Swipe('L');
        puzzle.Tick();
        Assert.True(shark.grabbedShark);
        Assert.False(net.inactive);

        puzzle.Settle();
        Assert.True(net.inactive);
        // The used-up net keeps its shark as its doll although the board no longer lists the net
        // among its cells.
        Assert.Same(shark.SceneObject, net.doll);
        Assert.DoesNotContain(net.SceneObject, puzzle.Board.cellsGO);

        puzzle.Play("RU");
        Assert.Same(net, shark.currentCell);
        // The range allows for a slide that ends a step off the centre; a shark that had followed
        // either swipe would be about a unit away.
        Assert.InRange(shark.Transform.Position.X, -0.1f, 0.1f);
    }

    /// <summary>
    /// The left swipe puts the shark on the net and uses it up, while the character, already at the
    /// edge, stays where it is. Handing the character to that net must then change neither its cell
    /// nor its position.
    /// </summary>
    [Fact]
    public void A_used_up_cell_ignores_a_new_doll()
    {
        using var puzzle = Puzzle.Start("F S .", "C . .");
        puzzle.Play("L");
        var net = puzzle.CellAt(0, 1);
        Assert.True(net.inactive);
        var character = puzzle.Character;
        var before = character.Transform.Position;
        // Cleared so that the log can only hold entries made by the SetDoll call below.
        puzzle.Log.Clear();

        net.SetDoll(character.SceneObject, 1, false);

        Assert.Empty(puzzle.Log.Entries);
        Assert.NotSame(net, character.currentCell);
        Assert.Equal(before, character.Transform.Position);
    }

    /// <summary>
    /// The swipe gives the character to the far cell at once, so resetting that cell cuts the slide
    /// off midway. Two seconds is ample time for a completion to arrive if the slide were still
    /// counting.
    /// </summary>
    [Fact]
    public void A_slide_stopped_by_moving_the_doll_on_raises_nothing()
    {
        using var puzzle = Puzzle.Start("C . .");
        var completions = 0;
        void OnPoint() => completions++;
        Cell.PointComplete += OnPoint;
        try
        {
            puzzle.Swipe('R');
            puzzle.CellAt(2, 0).ResetDoll();
            puzzle.Run(2f);
            Assert.Equal(0, completions);
        }
        finally
        {
            Cell.PointComplete -= OnPoint;
        }
    }

    /// <summary>
    /// Cells are one unit apart, so an offset under 0.5 on both axes means the named cell is the
    /// nearest one, even when a slide ends slightly off the centre. The swipes cross a 4 by 4 board
    /// with a placeholder in it, and the check is made only after the board has settled.
    /// </summary>
    [Fact]
    public void After_every_slide_each_doll_names_the_cell_it_stands_in()
    {
        using var puzzle = Puzzle.Start(". . . .", ". S . .", ". . # .", "C . . S");
        foreach (var move in "RULDRDLU")
        {
            puzzle.Swipe(move);
            puzzle.Settle();
            foreach (var doll in puzzle.Board.LevelSubjects)
            {
                var cell = Assert.IsType<Cell>(doll.currentCell);
                var offset = doll.Transform.Position - cell.Transform.Position;
                Assert.True(MathF.Abs(offset.X) < 0.5f && MathF.Abs(offset.Z) < 0.5f, $"{doll.Name} after {move} is {offset} from {cell.Name}");
            }
        }
    }
}

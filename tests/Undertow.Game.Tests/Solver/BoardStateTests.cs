/*
 * Covers how a BoardState compares, captures and restores. States are taken either from a
 * simulation between swipes or through a BoardCopy of a running puzzle. The tests hold that
 * equality ignores which shark is which, that restoring part-way through a merge stops the loss,
 * and that a state only fits a board with matching counts.
 */
using Undertow.Game.Flow;
using Undertow.Game.Input;
using Undertow.Game.Session;
using Undertow.Game.Simulation;
using Undertow.Game.Solver;
using Undertow.Game.Tests.Support;

namespace Undertow.Game.Tests.Solver;

public sealed class BoardStateTests
{
    [Fact]
    public void Boards_that_differ_only_in_which_shark_is_which_are_one_state()
    {
        // The two sharks trade places: after RU and after URU each stands where the other did.
        using var levels = new LevelFolder("C # . # / # . # . / . S S . / S . # #");
        var options = new GameSessionOptions { LevelsFolder = levels.Path, StartLevel = 0 };
        var (first, firstDolls, start) = Play(options, "RU");
        var (second, secondDolls, _) = Play(options, "URU");

        Assert.NotEqual(firstDolls, secondDolls);
        // Without the ids, and sorted, both lists hold the same types on the same cells, which is
        // what state equality goes by.
        Assert.Equal(firstDolls.Select(d => (d.Type, d.X, d.Z)).Order(), secondDolls.Select(d => (d.Type, d.X, d.Z)).Order());
        Assert.Equal(first, second);
        Assert.Equal(first.GetHashCode(), second.GetHashCode());
        // Guards against an empty pass: the swipes must really have changed the board.
        Assert.NotEqual(start, first);
    }

    [Fact]
    public void An_eaten_character_stays_out_of_play_on_the_restored_board_and_the_merge_is_called_off()
    {
        using var puzzle = Puzzle.Start("C . S");
        // Copied before the swipe but captured after it, and doll 0 is then out of play, so the
        // copy follows the live board.
        var copy = BoardCopy.Of(puzzle.Board);
        puzzle.Swipe('L');
        puzzle.Run(1.3f);
        var state = BoardState.Capture(copy);
        Assert.False(state.IsInPlay(0));

        var restored = state.Restore(GameController.instance.levelManager, 0);
        // Another second gives the merge time to finish; no loss by then shows the restore stopped
        // it.
        puzzle.Run(1f);

        Assert.Equal(state, BoardState.Capture(restored));
        Assert.DoesNotContain(restored.Dolls[0], puzzle.Board.LevelSubjects);
        Assert.Equal(0, puzzle.Losses);
    }

    [Fact]
    public void A_state_is_refused_by_the_board_of_another_level()
    {
        using var puzzle = Puzzle.Levels([[". E", "C S"], ["E . .", "C . ."]]).Playable();
        var state = BoardState.Capture(BoardCopy.Of(puzzle.Board));

        // The index counts from zero while the message counts from one, so 1 here is "board 2",
        // with one doll on 3 by 2 cells.
        var fault = Assert.Throws<InvalidOperationException>(() => state.Restore(GameController.instance.levelManager, 1));
        Assert.Contains("this state has 2 dolls and 4 cells, but board 2 has 1 and 6", fault.Message);
    }

    /// <summary>
    /// Every swipe must leave the level in play, so both captures are of boards where the game goes
    /// on.
    /// </summary>
    private static (BoardState State, List<DollState> Dolls, BoardState Start) Play(GameSessionOptions options, string moves)
    {
        using var simulation = Simulator.Start(options);
        var start = simulation.Capture();
        foreach (var letter in moves)
        {
            Assert.True(MoveLetters.TryParse(letter, out var direction));
            Assert.Equal(LevelOutcome.None, simulation.Play(direction).Outcome);
        }

        return (simulation.Capture(), simulation.Snapshot(), start);
    }
}

using Undertow.Game.Moves;
using Undertow.Game.Tests.Feedback;
using Undertow.Game.Tests.Support;
using Undertow.Platform;
using Undertow.Platform.Services;

namespace Undertow.Game.Tests.Moves;

public sealed class MoveResolutionTests
{
    private const string SetDollLine = "SetDoll + vibrateCount= ";

    private static string[] Rows(string grid) => grid.Split('/', StringSplitOptions.TrimEntries);

    // Grids and layouts are rows, top first, separated by '/'; a level needs its character, so
    // some grids park one where it cannot move. The layout is read from every cell's doll right
    // after the swipe is booked; the counts are those of the cells' SetDoll (its debug line), in
    // booking order, and every doll booked gives its slide's impact at once.
    [Theory]
    // One doll runs to the far end of its column.
    [InlineData(". C / . . / S .", 'U', "S C / . . / . .", "1")]
    // The leader is netted at the far end; the shark behind stops just before it.
    [InlineData("F C / . . / S . / S .", 'U', "FS C / S . / . . / . .", "1,2")]
    // A placeholder stops the doll on its own side; the count still includes it and what lies beyond.
    [InlineData(". C / # . / . . / S .", 'U', ". C / # . / S . / . .", "3")]
    // Already at the far end, or walled in by a placeholder: nothing is booked.
    [InlineData("S C / . . / . .", 'U', "S C / . . / . .", "")]
    [InlineData("# C / S . / . .", 'U', "# C / S . / . .", "")]
    // A shark follows the character into its cell, and the character runs into a shark.
    [InlineData("C / S", 'U', "S / .", "1")]
    [InlineData("S / C", 'U', "C / .", "1")]
    // A shark follows another shark into its cell; the one that stood there is nobody's doll any more.
    [InlineData("S S / . C", 'R', ". S / . C", "1")]
    // A netted character stays, whichever way...
    [InlineData("FC . .", 'R', "FC . .", "")]
    [InlineData("FC / . / .", 'D', "FC / . / .", "")]
    [InlineData(". / FC", 'U', ". / FC", "")]
    // ...except up into a shark off the nets, when every entry from the first one is a cell.
    [InlineData("S / . / FC", 'U', "C / . / F", "1")]
    [InlineData("S / FC / #", 'U', "S / FC / #", "")]
    // A shark booked into a net ahead of the character: across and down the character follows it in, up it stops short.
    [InlineData("F S C", 'L', "FC . .", "1,1")]
    [InlineData("C / S / F", 'D', ". / . / FC", "1,1")]
    [InlineData("F / S / C", 'U', "FS / C / .", "1,2")]
    // A shark swims over a character held in a net.
    [InlineData("S FC . .", 'R', ". FC . S", "1")]
    public void A_swipe_books_every_doll_on_the_farthest_cell_the_rules_allow(string grid, char move, string after, string counts)
    {
        using var puzzle = Puzzle.Start(Rows(grid));
        var haptics = new FakeHaptics();
        Services.Haptics = haptics;
        puzzle.Log.Clear();

        puzzle.Swipe(move);

        Assert.Equal(Puzzle.Normal(Rows(after)), puzzle.Layout());
        var booked = puzzle.Log.Messages(LogLevel.Debug)
            .Where(m => m.StartsWith(SetDollLine, StringComparison.Ordinal))
            .Select(m => m[SetDollLine.Length..])
            .ToList();
        Assert.Equal(counts, string.Join(",", booked));
        // (A merge adds its heavy one.)
        Assert.Equal(booked.Count, haptics.Played.Count(p => p.preset == HapticImpact.Medium));
    }

    [Theory]
    [InlineData("C / S", 'U')]
    [InlineData("S / C", 'U')]
    [InlineData("C . S", 'L')]
    public void The_cell_where_a_merge_begins_is_marked_attacked(string grid, char move)
    {
        using var puzzle = Puzzle.Start(Rows(grid));
        var target = move == 'U' ? puzzle.CellAt(0, 1) : puzzle.CellAt(0, 0);

        puzzle.Swipe(move);

        Assert.True(target.attackedCell);
        Assert.Single(puzzle.Cells(), c => c.attackedCell);
    }

    [Fact]
    public void Every_column_and_line_is_resolved_on_its_own()
    {
        using var puzzle = Puzzle.Start("S . .", ". . .", ". C S");

        puzzle.Swipe('U');
        Assert.Equal(Puzzle.Normal("S C S", ". . .", ". . ."), puzzle.Layout());
        puzzle.Settle();

        puzzle.Swipe('D');
        Assert.Equal(Puzzle.Normal(". . .", ". . .", "S C S"), puzzle.Layout());
    }

    [Fact]
    public void A_swipe_in_which_nothing_can_move_changes_nothing()
    {
        using var puzzle = Puzzle.Start("S C", ". #");
        var haptics = new FakeHaptics();
        Services.Haptics = haptics;
        puzzle.Log.Clear();

        puzzle.Swipe('U');
        puzzle.Run(0.5f);

        Assert.Equal(Puzzle.Normal("S C", ". #"), puzzle.Layout());
        Assert.Empty(haptics.Played);
        Assert.Contains("IsHaveCorrectCell | False || True", puzzle.Log.Messages(LogLevel.Debug));
        Assert.True(CellsManager.instance.IsAllSubjectsReadyToMove());
    }

    [Fact]
    public void A_doll_whose_cell_is_not_in_its_list_is_skipped_and_the_rest_still_move()
    {
        using var puzzle = Puzzle.Start(". .", "S C");
        puzzle.DollAt(0, 0).currentCell = null;

        puzzle.Swipe('U');

        Assert.Equal(Puzzle.Normal(". C", "S ."), puzzle.Layout());
    }

    [Fact]
    public void Readiness_holds_for_an_empty_board_and_fails_while_a_doll_slides()
    {
        using var puzzle = Puzzle.Start(". .", "C .");
        Assert.True(CellsManager.instance.IsAllSubjectsReadyToMove());

        puzzle.Swipe('R');
        Assert.False(CellsManager.instance.IsAllSubjectsReadyToMove());

        puzzle.Board.LevelSubjects.Clear();
        Assert.True(CellsManager.instance.IsAllSubjectsReadyToMove());
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 0)]
    public void A_single_doll_reports_the_board_complete_only_when_fewer_than_two_are_left(int dolls, int raised)
    {
        using var puzzle = Puzzle.Start("C S");
        puzzle.Board.LevelSubjects.RemoveRange(dolls, puzzle.Board.LevelSubjects.Count - dolls);
        var count = 0;
        void OnComplete() => count++;
        CellsManager.BoardComplete += OnComplete;
        try
        {
            puzzle.Character.SetSingleType();
        }
        finally
        {
            CellsManager.BoardComplete -= OnComplete;
        }

        Assert.Equal(raised, count);
        Assert.Contains("BoardComplete?.Invoke()", puzzle.Log.Messages(LogLevel.Debug));
    }
}

/*
 * Checks how ProgressBook turns wins into stored records and decides which levels the player may
 * open. Each test loads real level files from a temporary folder and keeps the records in memory,
 * so a second book over the same records shows what was stored.
 */
using Undertow.Game.Content;
using Undertow.Game.Progress;
using Undertow.Game.Tests.Support;

namespace Undertow.Game.Tests.Progress;

public sealed class ProgressBookTests
{
    [Fact]
    public void A_win_keeps_the_fewest_swipes_and_the_most_stars_and_a_worse_one_takes_nothing_away()
    {
        using var folder = new LevelFolder("C . E", "C . . E", "C . . . E");
        var levels = GameContent.Load(folder.Path).Levels;
        var records = new MemoryLevelRecords();
        var book = new ProgressBook(levels, records);

        // With par 2, six swipes are more than par + 2 and earn one star, three earn two, and nine
        // earn one again. The result describes this win alone, and a first win is no new best
        // because there was none to beat.
        var first = book.RecordWin(1, 6, 2);
        Assert.Equal((1, false), (first.Stars, first.NewBest));
        var better = book.RecordWin(1, 3, 2);
        Assert.Equal((2, true), (better.Stars, better.NewBest));
        var worse = book.RecordWin(1, 9, 2);
        Assert.Equal((1, false), (worse.Stars, worse.NewBest));

        Assert.Equal(new LevelProgress(true, 3, 2), book[1]);
        Assert.Equal(new LevelProgress(true, 3, 2), records.Read(levels[1].FileName));
        // Level 0 was never won, so it stays the first unsolved although level 1 is done.
        Assert.Equal((1, 2, 0), (book.SolvedCount, book.TotalStars, book.FirstUnsolved));

        // Read back from its records, the book is where it was.
        var again = new ProgressBook(levels, records);
        Assert.Equal(book[1], again[1]);
        Assert.Equal(LevelProgress.None, again[0]);
    }

    // Solved levels, the first unsolved one and every level up to the stored one are open.
    [Theory]
    [InlineData(new[] { 0 }, 0, "open open locked locked")]
    [InlineData(new[] { 0, 2 }, 0, "open open open locked")]
    [InlineData(new int[0], 0, "open locked locked locked")]
    [InlineData(new int[0], 2, "open open open locked")]
    [InlineData(new[] { 0, 1, 2, 3 }, 0, "open open open open")]
    public void The_level_select_opens_what_was_solved_the_next_unsolved_and_what_was_reached(int[] solved, int reached, string expected)
    {
        using var folder = new LevelFolder("C . E", "C . E", "C . E", "C . E");
        var levels = GameContent.Load(folder.Path).Levels;
        var book = new ProgressBook(levels, new MemoryLevelRecords());
        foreach (var level in solved)
        {
            book.RecordWin(level, 1, 1);
        }

        // With 0 and 2 solved, level 1 opens as the first unsolved and level 2 as solved, while 3
        // stays locked.
        Assert.Equal(expected, string.Join(' ', Enumerable.Range(0, 4).Select(i => book.IsOpen(i, reached) ? "open" : "locked")));
    }
}

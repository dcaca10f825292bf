/*
 * Checks the queue that holds swipes until the board can take them. A pressed key waits in a
 * single slot, and a scripted list of moves is played behind it, one move for each Take with the
 * board ready.
 */
using Undertow.Desktop.Input;

namespace Undertow.Desktop.Tests;

public sealed class SwipeQueueTests
{
    [Fact]
    public void A_key_pressed_while_dolls_move_waits_one_deep_for_the_board()
    {
        var queue = new SwipeQueue();
        queue.Press(0);
        queue.Press(3);
        // The later key, 3, has replaced 0, and a Take while the board is busy leaves it waiting.
        Assert.Equal(SwipeQueue.None, queue.Take(boardReady: false));
        Assert.Equal(3, queue.Take(boardReady: true));
        Assert.Equal(SwipeQueue.None, queue.Take(boardReady: true));
    }

    [Fact]
    public void Scripted_moves_play_one_each_time_the_board_is_ready_after_any_key_waiting()
    {
        // Letters count in either case, and spaces and commas only separate: u, d, l and r become
        // 0, 1, 2 and 3.
        var queue = new SwipeQueue("u d,L r");
        Assert.Equal(4, queue.ScriptLeft);
        queue.Press(2);
        Assert.Equal(2, queue.Take(true));
        Assert.Equal(SwipeQueue.None, queue.Take(false));
        Assert.Equal([0, 1, 2, 3], new[] { queue.Take(true), queue.Take(true), queue.Take(true), queue.Take(true) });
        Assert.Equal(SwipeQueue.None, queue.Take(true));
    }

    /// <summary>
    /// Positions in the message count from 1.
    /// </summary>
    [Theory]
    [InlineData("UX", "'X' at position 2")]
    [InlineData("1", "'1' at position 1")]
    public void A_move_that_is_not_a_direction_is_named(string moves, string expected) =>
        Assert.Contains(expected, Assert.Throws<FormatException>(() => SwipeQueue.Parse(moves)).Message);
}

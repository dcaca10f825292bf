/*
 * Runs the swipe warm-up and expects its task to return true.
 */
namespace Undertow.Desktop.Tests;

public sealed class SwipeWarmUpTests
{
    [Fact]
    public async Task The_warm_up_plays_its_swipes_through_a_win_to_the_bite_on_a_thread_of_its_own() =>
        Assert.True(await SwipeWarmUp.Start());
}

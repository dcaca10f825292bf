using Undertow.Game.Progress;

namespace Undertow.Game.Tests.Progress;

public sealed class StarRuleTests
{
    // Three at par, two within par + 2, one for any win; with no par known, a win is a win.
    [Theory]
    [InlineData(5, 5, 3)]
    [InlineData(6, 5, 2)]
    [InlineData(7, 5, 2)]
    [InlineData(8, 5, 1)]
    [InlineData(40, 5, 1)]
    [InlineData(1, 1, 3)]
    [InlineData(3, 1, 2)]
    [InlineData(4, 1, 1)]
    [InlineData(5, null, 1)]
    public void A_win_earns_its_stars_by_its_swipes_against_par(int moves, int? par, int stars) =>
        Assert.Equal(stars, StarRule.Stars(moves, par));
}

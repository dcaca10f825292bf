using Undertow.Game.Content;
using Undertow.Game.Tests.Support;

namespace Undertow.Game.Tests.Solver;

/// <summary>The rules model against the game on seeded random boards, as <see cref="RulesModelTests"/> holds it on the shipped levels and fixtures.</summary>
public sealed class RulesModelRandomBoardTests
{
    [Theory]
    // Width, height, how many boards, rounds of swipes on each, seed. The largest is the content
    // bound, with more cells than one byte numbers.
    [InlineData(2, 2, 12, 4, 1)]
    [InlineData(2, 3, 12, 4, 2)]
    [InlineData(3, 2, 12, 4, 3)]
    [InlineData(3, 3, 20, 4, 4)]
    [InlineData(4, 4, 12, 4, 5)]
    [InlineData(5, 5, 10, 3, 6)]
    [InlineData(6, 6, 8, 3, 7)]
    [InlineData(7, 7, 6, 3, 8)]
    [InlineData(8, 8, 6, 3, 9)]
    [InlineData(2, 8, 8, 4, 10)]
    [InlineData(8, 3, 8, 4, 11)]
    [InlineData(12, 12, 2, 2, 12)]
    [InlineData(16, 9, 2, 2, 13)]
    [InlineData(24, 24, 1, 1, 14)]
    public void The_model_plays_every_swipe_as_the_game_does_on_random_boards(int width, int height, int boards, int rounds, int seed)
    {
        var random = new Random(seed);
        var grids = Enumerable.Range(0, boards).Select(_ => Boards.Random(random, width, height)).ToArray();
        using var levels = new LevelFolder(grids);
        var content = GameContent.Load(levels.Path);
        for (var level = 0; level < boards; level++)
        {
            Agreement.Agree(content, level, random, rounds, swipes: 14);
        }
    }
}

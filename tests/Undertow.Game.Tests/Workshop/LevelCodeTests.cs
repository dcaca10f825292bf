/*
 * Checks that a board and its name survive being turned into a one-line code and back, and that a
 * damaged code is refused with a reason. Shipped levels and a board no loader would take are
 * encoded, decoded and compared square by square. The damaged codes are all but one cut or altered
 * from one good code, so each row isolates a single kind of harm.
 */
using Undertow.Game.Content;
using Undertow.Game.Workshop;

namespace Undertow.Game.Tests.Workshop;

public sealed class LevelCodeTests
{
    private static readonly string Tutorials = Path.Combine(GameContent.DefaultContentFolder, "tutorials");

    [Fact]
    public void Every_shipped_level_comes_back_from_its_code_square_for_square_with_its_name()
    {
        foreach (var file in Directory.GetFiles(Path.Combine(GameContent.DefaultContentFolder, "levels"), "*.json"))
        {
            var level = LevelLoader.Load(file, Tutorials, []);
            var code = LevelCode.Encode(BoardGrid.Of(level), level.Name);

            Assert.True(LevelCode.TryDecode(code, out var grid, out var name, out var fault), $"{Path.GetFileName(file)}: {fault}");
            Assert.True(grid!.SameAs(BoardGrid.Of(level)), Path.GetFileName(file));
            Assert.Equal(level.Name, name);
            // One line of letters, digits, '-' and '_': it survives a chat message.
            Assert.Matches("^UT1-[A-Za-z0-9_-]+$", code);
        }
    }

    /// <summary>
    /// The code carries what was painted and judges nothing, so an unfinished board can be shared
    /// too.
    /// </summary>
    [Fact]
    public void A_board_any_way_wrong_for_the_loader_still_round_trips_as_painted()
    {
        // Two characters, a shark on a placeholder, an odd count of squares, a name past ASCII.
        var grid = BoardGrid.From(3, 1, [SquareKind.Placeholder, SquareKind.Exit, SquareKind.Fishnet], [DollKind.Shark, DollKind.Character, DollKind.Character]);

        Assert.True(LevelCode.TryDecode(LevelCode.Encode(grid, "Récif 🐟"), out var back, out var name, out _));

        Assert.True(back!.SameAs(grid));
        Assert.Equal("Récif 🐟", name);
    }

    public static TheoryData<string, string> Damaged()
    {
        var good = LevelCode.Encode(BoardGrid.Blank(4, 3).Paint(0, 0, Brush.Character).Paint(3, 2, Brush.Exit), "Reef");
        var body = good[LevelCode.Prefix.Length..];
        // Swaps the body's sixth character for another allowed letter. Length and alphabet stay
        // right, so only the checksum can tell.
        var flipped = body[..5] + (body[5] == 'A' ? 'B' : 'A') + body[6..];
        // Positions in the message count from 1: the '*' put at index 10 is reported as character
        // 11.
        return new()
        {
            { "https://example.org/level", "not a level code" },
            { good[..^3], "cut short" },
            { good[..8], "cut short" },
            { LevelCode.Prefix + flipped, "checksum does not match" },
            { good[..10] + "*" + good[11..], "holds '*' at character 11" },
            { LevelCode.Prefix, "cut short" },
        };
    }

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_code_that_does_not_decode_names_its_fault(string code, string fault)
    {
        Assert.False(LevelCode.TryDecode(code, out var grid, out _, out var said));

        // A refused code must hand back no grid, not a half-read one.
        Assert.Null(grid);
        Assert.Contains(fault, said);
    }
}

/*
 * Checks the level generator at three depths: the canonical form that makes turned and mirrored
 * boards equal, the single candidates drawn for each layout, and a whole run with its filters.
 * Boards written as text become a BoardGrid through the real loader, while generated ones are read
 * square by square through Squares. The run's boards are analysed afresh, so its promises are not
 * taken from its own results.
 */
using Undertow.Game.Content;
using Undertow.Game.Solver;
using Undertow.Game.Workshop;

namespace Undertow.Game.Tests.Workshop;

public sealed class LevelGeneratorTests
{
    /// <summary>
    /// In the first pair the left column read from the bottom up, C S E, becomes the top row, which
    /// is a quarter turn clockwise.
    /// </summary>
    [Theory]
    // A quarter turn, a mirror, half a turn of a board that is not square: the same level.
    [InlineData("E . . / S . # / C . F", "C S E / . . . / F # .", true)]
    [InlineData("E . . / S . # / C . F", ". . E / # . S / F . C", true)]
    [InlineData("E . . S / C # . F", "F . # C / S . . E", true)]
    // A shark one square over is another level.
    [InlineData("E . . / S . # / C . F", "E . . / . S # / C . F", false)]
    public void A_board_turned_or_mirrored_reads_the_same(string a, string b, bool same)
    {
        Assert.Equal(same, Grid(a).Canonical() == Grid(b).Canonical());
    }

    [Theory]
    [InlineData(BoardLayout.Corridors)]
    [InlineData(BoardLayout.Islands)]
    [InlineData(BoardLayout.Symmetric)]
    [InlineData(BoardLayout.Mixed)]
    public void Laid_out_boards_have_what_the_shape_asks_and_their_own_count_of_placeholders(BoardLayout layout)
    {
        // Placeholders is the fewest and MostPlaceholders the most, so a board may have 3 to 9 of
        // them; the other counts are exact.
        var shape = new GeneratorShape(7, 6, Sharks: 3, Nets: 2, Placeholders: 3, Exits: 1) { MostPlaceholders = 9, Layout = layout };
        var counts = new HashSet<int>();
        for (var i = 0; i < 300; i++)
        {
            var board = LevelGenerator.Candidate(shape, 5, i);
            // The same shape, second argument and index must give the same board again, or a
            // candidate could not be reproduced.
            Assert.Equal(board.Rows(), LevelGenerator.Candidate(shape, 5, i).Rows());
            var squares = Squares(board).ToList();
            var placeholders = squares.Count(s => s.Kind == SquareKind.Placeholder);
            counts.Add(placeholders);
            Assert.InRange(placeholders, 3, 9);
            Assert.Equal(2, squares.Count(s => s.Kind == SquareKind.Fishnet));
            Assert.Equal(1, squares.Count(s => s.Kind == SquareKind.Exit));
            Assert.Equal(1, squares.Count(s => s.Doll == DollKind.Character));
            Assert.Equal(3, squares.Count(s => s.Doll == DollKind.Shark));
            // Dolls stand on plain cells only, never on a net, an exit or a placeholder.
            Assert.All(squares.Where(s => s.Doll != DollKind.None), s => Assert.Equal(SquareKind.Cell, s.Kind));
            if (layout == BoardLayout.Symmetric && placeholders % 2 == 0)
            {
                // Placeholders and nets mirrored one of three ways (an odd count leaves one square out of the pattern).
                Assert.Contains(Mirrors(board), mirror => squares.All(s => s.Kind is not (SquareKind.Placeholder or SquareKind.Fishnet) || board.KindAt(mirror(s.X, s.Z).X, mirror(s.X, s.Z).Z) == s.Kind));
            }

            // Contains is asked before KindAt, so a placeholder on the edge is never compared with
            // a square outside the board.
            if (layout == BoardLayout.Corridors)
            {
                // Walls: every placeholder has another beside it in its row or column.
                Assert.All(squares.Where(s => s.Kind == SquareKind.Placeholder), s => Assert.True(
                    new[] { (1, 0), (-1, 0), (0, 1), (0, -1) }.Any(d => board.Contains(s.X + d.Item1, s.Z + d.Item2) && board.KindAt(s.X + d.Item1, s.Z + d.Item2) == SquareKind.Placeholder),
                    $"a placeholder alone at {s.X},{s.Z}:\n{string.Join('\n', board.Rows())}"));
            }
        }

        // Seven counts are possible, from 3 to 9; seeing at least five over 300 boards shows that
        // the count varies from board to board.
        Assert.True(counts.Count >= 5, $"placeholder counts drawn: {string.Join(", ", counts.Order())}");
    }

    [Fact]
    public void A_tight_run_keeps_only_new_boards_on_which_every_shark_and_net_matters_and_the_filters_hold()
    {
        var shape = new GeneratorShape(5, 5, Sharks: 2, Nets: 2, Placeholders: 2) { MostPlaceholders = 4, Layout = BoardLayout.Mixed };
        var bounds = new GeneratorBounds(4, 12, Unique: false) { Tight = true, MinTraps = 1, MaxFirstWins = 2 };
        var kept = new List<GeneratedLevel>();
        // The run hands each board it keeps to kept.Add, and the list is read only after Run has
        // returned.
        var summary = new GenerationRun(shape, bounds, 3, 12, 200_000, kept.Add).Run(4, CancellationToken.None);

        Assert.Equal(12, summary.Kept);
        foreach (var level in kept)
        {
            var analysis = LevelAnalysis.Of(level.Board.ToLevel("kept.json", "kept"));
            Assert.Equal(level.Result.Letters, analysis.Solve.Letters);
            // No slack pieces means that no shark or net could be spared.
            Assert.Empty(analysis.SlackPieces);
            Assert.True(analysis.Traps >= 1);
            Assert.True(analysis.FirstSwipesThatWin <= 2);
        }

        // Distinct canonical forms, so a turned or mirrored copy of a kept board would count as a
        // repeat.
        Assert.Equal(kept.Count, kept.Select(l => l.Board.Canonical()).Distinct().Count());
        // Solutions shorter than OpeningSwipes are left out, since cutting that many letters from
        // them would throw. Among the others no two may begin with the same swipes.
        var openings = kept.Where(l => l.Result.Moves.Count >= GenerationRun.OpeningSwipes).Select(l => l.Result.Letters[..GenerationRun.OpeningSwipes]).ToList();
        Assert.Equal(openings.Count, openings.Distinct().Count());
    }

    /// <summary>
    /// Rows are parted by "/", top row first. No tutorial is named, so the tutorials folder can be
    /// empty.
    /// </summary>
    private static BoardGrid Grid(string rows)
    {
        var lines = rows.Split('/', StringSplitOptions.TrimEntries);
        var level = LevelLoader.Parse("grid.json", System.Text.Encoding.UTF8.GetBytes(System.Text.Json.JsonSerializer.Serialize(new { grid = lines })), "", []);
        return BoardGrid.Of(level);
    }

    private static IEnumerable<(int X, int Z, SquareKind Kind, DollKind Doll)> Squares(BoardGrid board)
    {
        for (var z = 0; z < board.Height; z++)
        {
            for (var x = 0; x < board.Width; x++)
            {
                yield return (x, z, board.KindAt(x, z), board.DollAt(x, z));
            }
        }
    }

    /// <summary>
    /// Left to right, top to bottom, and both at once, which is half a turn. On a board 7 wide,
    /// column 0 maps to 6 and column 3 to itself.
    /// </summary>
    private static Func<int, int, (int X, int Z)>[] Mirrors(BoardGrid board) =>
    [
        (x, z) => (board.Width - 1 - x, z),
        (x, z) => (x, board.Height - 1 - z),
        (x, z) => (board.Width - 1 - x, board.Height - 1 - z),
    ];
}

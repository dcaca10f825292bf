using Undertow.Game.Content;
using Undertow.Game.Input;
using Undertow.Game.Simulation;
using Undertow.Game.Solver;
using Undertow.Game.Teaching;

namespace Undertow.Game.Tests.Teaching;

/// <summary>
/// The shipped set as a course: the level that brings a mechanic in cannot be won without it, the
/// net's hold is met as the trap it is, and no two levels are one puzzle twice.
/// </summary>
public sealed class ShippedTeachingTests
{
    private static readonly IReadOnlyList<LevelDefinition> s_levels = GameContent.Load().Levels;

    // Every board the swipes reach from the start without a swipe that uses the mechanic, breadth
    // first: none is won. The boards are small; the bound only keeps a wrong level from hanging.
    [Theory]
    [InlineData(Mechanic.NetCatchesShark)]
    [InlineData(Mechanic.SharksMeet)]
    [InlineData(Mechanic.SharkLeftBehind)]
    public void The_level_that_teaches_a_mechanic_cannot_be_won_without_it(Mechanic mechanic)
    {
        var level = Assert.Single(s_levels, l => l.Teaches.Contains(mechanic));
        var board = ModelBoard.Of(level);
        var model = new RulesModel(board);
        var paths = new Dictionary<BoardState, InputController.MoveDirection[]> { [board.Initial] = [] };
        var queue = new Queue<BoardState>([board.Initial]);
        while (queue.TryDequeue(out var state))
        {
            Assert.True(paths.Count < 20_000, $"{level.FileName}: too many boards to search");
            foreach (var move in Enum.GetValues<InputController.MoveDirection>())
            {
                var result = model.Play(state, move);
                InputController.MoveDirection[] path = [.. paths[state], move];
                if (result.Outcome == LevelOutcome.Lost || !result.Moved || MechanicUse.Along(level, path).Contains(mechanic))
                {
                    continue;
                }

                Assert.False(result.Outcome == LevelOutcome.Won, $"{level.FileName} is won without {MechanicNames.Name(mechanic)}: {MoveLetters.ToText(path)}");
                if (paths.TryAdd(result.State, path))
                {
                    queue.Enqueue(result.State);
                }
            }
        }
    }

    // No win can use the hold (a character on a net never leaves it but into a shark), so the level
    // that teaches it offers it along its shortest win as a dead end: a swipe that leaves the
    // character on a net with the level no longer winnable.
    [Fact]
    public void The_level_that_teaches_the_nets_hold_offers_it_as_a_dead_end()
    {
        var level = Assert.Single(s_levels, l => l.Teaches.Contains(Mechanic.NetHoldsCharacter));
        var board = ModelBoard.Of(level);
        var model = new RulesModel(board);
        var analyzer = new PositionAnalyzer(board);
        var character = Enumerable.Range(0, board.DollCount).Single(id => board.Initial.KindOf(id) == Undertow.Game.Moves.Subject.SubjectType.Character);
        var held = new List<string>();
        var state = board.Initial;
        foreach (var step in BoardSolver.For(level).Solve().Moves)
        {
            foreach (var move in Enum.GetValues<InputController.MoveDirection>())
            {
                var result = model.Play(state, move);
                if (result.Outcome == LevelOutcome.None && result.Moved && OnNet(board, result.State, character)
                    && analyzer.Analyze(state).VerdictOf(move) == SwipeVerdict.DeadEnd)
                {
                    held.Add(MoveLetters.Letter(move).ToString());
                }
            }

            state = model.Play(state, step).State;
        }

        Assert.NotEmpty(held);
    }

    // Two levels whose shortest wins open with the same six swipes (or, shorter, are the same)
    // feel like one; a board turned or mirrored is the same board.
    [Fact]
    public void No_two_levels_open_alike_or_are_one_board_turned_or_mirrored()
    {
        var openings = new Dictionary<string, string>(StringComparer.Ordinal);
        var boards = new Dictionary<string, string>(StringComparer.Ordinal);
        var faults = new List<string>();
        var wins = s_levels.AsParallel().AsOrdered().Select(l => BoardSolver.For(l).Solve().Letters).ToList();
        for (var i = 0; i < s_levels.Count; i++)
        {
            var opening = wins[i].Length > 6 ? wins[i][..6] : wins[i];
            if (!openings.TryAdd(opening, s_levels[i].FileName))
            {
                faults.Add($"{s_levels[i].FileName} opens {opening}, as {openings[opening]} does");
            }

            if (!boards.TryAdd(Shape(s_levels[i]), s_levels[i].FileName))
            {
                faults.Add($"{s_levels[i].FileName} is {boards[Shape(s_levels[i])]} turned or mirrored");
            }
        }

        Assert.Empty(faults);
    }

    private static bool OnNet(ModelBoard board, BoardState state, int character)
    {
        var cell = state.CellOf(character);
        if (cell < 0 || state.IsRemoved(cell))
        {
            return false;
        }

        var (x, z) = board.PositionOf(cell);
        return board.KindAt(x, z) == SquareKind.Fishnet;
    }

    /// <summary>The board's squares and dolls in the least of its eight turnings and mirrorings, as text.</summary>
    private static string Shape(LevelDefinition level)
    {
        string? least = null;
        for (var t = 0; t < 8; t++)
        {
            var across = t < 4;
            var (w, h) = across ? (level.Width, level.Height) : (level.Height, level.Width);
            var text = new System.Text.StringBuilder($"{w}x{h}:");
            for (var z = 0; z < h; z++)
            {
                for (var x = 0; x < w; x++)
                {
                    var (sx, sz) = across ? (x, z) : (z, x);
                    sx = (t & 1) != 0 ? level.Width - 1 - sx : sx;
                    sz = (t & 2) != 0 ? level.Height - 1 - sz : sz;
                    var square = level.SquareAt(sx, sz);
                    text.Append((int)square.Kind).Append((int)square.Doll).Append(' ');
                }
            }

            var s = text.ToString();
            least = least is null || string.CompareOrdinal(s, least) < 0 ? s : least;
        }

        return least!;
    }
}

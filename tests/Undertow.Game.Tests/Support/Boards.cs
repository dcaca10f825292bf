using System.Text;
using Undertow.Game.Input;
using Undertow.Game.Simulation;
using Undertow.Game.Solver;

namespace Undertow.Game.Tests.Support;

/// <summary>Boards for the solver and rules tests: the tricky fixtures, seeded random boards, random swipes, and a readable dump of a state.</summary>
internal static class Boards
{
    // Built around the rules that act after a swipe is booked: a net catching a shark, a merge
    // called off by it, sharks stacked in one cell, a netted character with a shark over it, a
    // shark that reaches the exit first; dolls that start on a net or the exit; and a large board
    // with seven sharks and four nets.
    public static readonly string[] Odd =
    [
        ". . E / S . F / C . .",
        "F S C / . . . / E . .",
        ". . E / S S . / . . C",
        "E . . / S FC . / . . S",
        "C / S / F / . / E",
        "E . S . / . # . . / F . . C / . S . .",
        "FS . EC / . S . / . . F",
        "C # . . F . S . / . . S . . . . . / # . . # # . S . / . . . S . S # # / F # . . . S . F / . . F S . # # # / . . . # . . . . / E # . . . # . .",
        // A character held in a net, with sharks above it in its column and beside it; below a
        // placeholder in one column and clear to the bottom in the other.
        "S . . / . . E / FC . S / # S F",
        ". S S E / S . . . / FC . F . / . # . S",
    ];

    /// <summary>
    /// A board of the given size: about one square in eight a placeholder and a share
    /// <paramref name="nets"/> nets, one exit (now and then none or two), the character and one
    /// to six sharks on any cell (a net and the exit included). Rows top first, separated by '/'.
    /// </summary>
    public static string Random(Random random, int width, int height, double nets = 0.17)
    {
        while (true)
        {
            var squares = new char[width * height];
            for (var i = 0; i < squares.Length; i++)
            {
                var r = random.NextDouble();
                squares[i] = r < 0.12 ? '#' : r < 0.12 + nets ? 'F' : '.';
            }

            var cells = Enumerable.Range(0, squares.Length).Where(i => squares[i] != '#').ToList();
            if (cells.Count < 2)
            {
                continue;
            }

            var exits = random.Next(12) switch { 0 => 0, 1 => 2, _ => 1 };
            for (var e = 0; e < exits; e++)
            {
                squares[cells[random.Next(cells.Count)]] = 'E';
            }

            var dolls = new char[squares.Length];
            var free = cells.ToList();
            var sharks = Math.Min(1 + random.Next(6), free.Count - 1);
            for (var d = 0; d <= sharks; d++)
            {
                var at = random.Next(free.Count);
                dolls[free[at]] = d == 0 ? 'C' : 'S';
                free.RemoveAt(at);
            }

            var rows = new List<string>();
            for (var z = 0; z < height; z++)
            {
                var row = new StringBuilder();
                for (var x = 0; x < width; x++)
                {
                    var i = z * width + x;
                    row.Append(x == 0 ? "" : " ").Append(squares[i]);
                    if (dolls[i] != '\0')
                    {
                        row.Append(dolls[i]);
                    }
                }

                rows.Add(row.ToString());
            }

            return string.Join(" / ", rows);
        }
    }

    public static InputController.MoveDirection RandomSwipe(Random random) => (InputController.MoveDirection)random.Next(4);

    /// <summary>
    /// A random swipe, but mostly one the model says keeps the level going and moves something
    /// (or wins), so that sequences reach deep boards: stacked sharks, caught ones, a stuck character.
    /// The model only picks the swipe; the game's own play of it is what a test compares with.
    /// </summary>
    public static InputController.MoveDirection Steer(RulesModel model, BoardState from, Random random)
    {
        if (random.Next(4) == 0)
        {
            return RandomSwipe(random);
        }

        Span<InputController.MoveDirection> going = stackalloc InputController.MoveDirection[4];
        var count = 0;
        for (var d = 0; d < 4; d++)
        {
            var direction = (InputController.MoveDirection)d;
            var result = model.Play(from, direction);
            if (result.Outcome == LevelOutcome.Won && random.Next(2) == 0)
            {
                return direction;
            }

            if (result.Outcome != LevelOutcome.Lost && result.Moved)
            {
                going[count++] = direction;
            }
        }

        return count == 0 ? RandomSwipe(random) : going[random.Next(count)];
    }

    /// <summary>Every doll (id, kind, cell, flags) and every cell that holds a doll or has a flag, for a failure message.</summary>
    public static string Describe(ModelBoard board, BoardState state)
    {
        var text = new StringBuilder();
        for (var id = 0; id < state.DollCount; id++)
        {
            var cell = state.CellOf(id);
            var where = cell >= 0 ? board.PositionOf(cell).ToString() : "-";
            text.Append($"doll {id} {state.KindOf(id)} at {where} flags {state.DollFlags(id)}; ");
        }

        for (var cell = 0; cell < state.CellCount; cell++)
        {
            if (state.HolderOf(cell) >= 0 || state.CellFlags(cell) != 0)
            {
                text.Append($"cell {board.PositionOf(cell)} holds {state.HolderOf(cell)} flags {state.CellFlags(cell)}; ");
            }
        }

        return text.ToString();
    }

    /// <summary>The swipes as letters.</summary>
    public static string Letters(IEnumerable<InputController.MoveDirection> moves) => new(moves.Select(MoveLetters.Letter).ToArray());
}

/*
 * Plays real moves on small boards and compares what happens with what the teaching content
 * claims. Card tests step a rules model through a card's lead and swipe, then turn the board into
 * text so it can be matched with the card's pictures. Play tests ask which mechanics a run of
 * moves meets, and set tests feed levels with the mechanics their wins use to the teaching check.
 * Boards written in the tests pass through the level loader as JSON, so they obey the same format
 * as level files. The last test solves the shipped levels and puts them through that same check.
 */
using System.Text;
using Undertow.Game.Content;
using Undertow.Game.Input;
using Undertow.Game.Simulation;
using Undertow.Game.Solver;
using Undertow.Game.Teaching;

namespace Undertow.Game.Tests.Teaching;

/// <summary>What the set teaches where: the mechanics a play uses, the rule `check` holds a set to, and the cards' pictures held to the rules.</summary>
public sealed class TeachingTests
{
    public static TheoryData<Mechanic> Mechanics => new(MechanicNames.All);

    [Theory]
    [MemberData(nameof(Mechanics))]
    public void Each_card_pictures_what_the_rules_do_and_shows_its_mechanic(Mechanic mechanic)
    {
        var card = TeachingCards.Of(mechanic);
        Assert.Equal(mechanic, card.Mechanic);
        var level = Level("picture.json", card.Start);
        var board = ModelBoard.Of(level);
        var model = new RulesModel(board);
        var state = board.Initial;
        var lead = MoveLetters.Parse(card.Lead);
        foreach (var move in lead)
        {
            state = model.Play(state, move).State;
        }

        // The lead only sets the scene: the first picture has to match the board after it, not the
        // card's start grid.
        Assert.Equal(card.Before.Rows, Picture(board, state));
        var after = model.Play(state, card.Swipe);
        // A square reading "CS" in the second picture has a shark on the character, which is a
        // loss. Then only the outcome is checked; otherwise play must go on and each square must
        // match.
        if (card.After.Rows.Any(r => r.Contains("CS", StringComparison.Ordinal)))
        {
            Assert.Equal(LevelOutcome.Lost, after.Outcome);
        }
        else
        {
            Assert.Equal(LevelOutcome.None, after.Outcome);
            Assert.Equal(card.After.Rows, Picture(board, after.State));
        }

        // The lead counts as well as the swipe, because a mechanic may need both: a shark left
        // behind, for one, shows only after a second move.
        Assert.Contains(mechanic, MechanicUse.Along(level, [.. lead, card.Swipe]));
    }

    [Theory]
    // A net that holds the character is one it would have slid off: against the wall it holds nothing.
    [InlineData(new[] { "FC . .", "S . ." }, "R", "sharks net-holds-character")]
    [InlineData(new[] { "S . .", ". . FC" }, "R", "sharks")]
    [InlineData(new[] { "S . F", "C . ." }, "R", "sharks net-catches-shark")]
    // Meeting leaves one shark behind; it is seen left behind once its taker has gone on.
    [InlineData(new[] { "S S .", "C . ." }, "R", "sharks sharks-meet")]
    [InlineData(new[] { "S S .", "C . ." }, "RL", "sharks sharks-meet shark-left-behind")]
    [InlineData(new[] { ". . E", "C . ." }, "RU", "")]
    public void A_play_uses_the_mechanics_it_meets(string[] grid, string moves, string expected)
    {
        var used = MechanicUse.Along(Level("use.json", grid), MoveLetters.Parse(moves));

        // Both sides are sorted, so the order in which mechanics are met does not matter. Dropping
        // empty entries turns an expected "" into no names at all, where a plain split would give
        // one empty name.
        Assert.Equal(expected.Split(' ', StringSplitOptions.RemoveEmptyEntries).Order(), used.Select(MechanicNames.Name).Order());
    }

    // Two boards: one shark beside a net (it can be caught, never meet another), and two sharks that can meet.
    private static readonly string[] s_oneShark = ["S . F", "C . ."];
    private static readonly string[] s_twoSharks = ["S S .", "C . ."];

    /// <summary>
    /// The uses are written by hand and not solved for, so a row can pair a board with a win that
    /// meets any mechanics it likes. That is how a row puts the first use in level 1 or in level 2.
    /// </summary>
    public static TheoryData<string, string, string, string> Sets => new()
    {
        // Per level (two levels, "|" between them): what it teaches, what its shortest win uses; then the fault.
        { "one two", " | ", "sharks | sharks sharks-meet", "" },
        { "one two", "sharks | sharks sharks-meet", "sharks | sharks sharks-meet", "002.json: teaches \"sharks\", which level 1 (001.json) teaches already" },
        { "one two", "sharks | ", "sharks | sharks sharks-meet", "no level teaches \"sharks-meet\"; level 2 (002.json) is the first whose shortest win uses it" },
        { "two two", "sharks | sharks-meet", "sharks sharks-meet | sharks sharks-meet", "002.json: teaches \"sharks-meet\", but level 1 (001.json) uses it first" },
        { "one two", "sharks sharks-meet | ", "sharks | sharks sharks-meet", "001.json: teaches \"sharks-meet\", but no play of it meets that" },
        // Taught before its first use, on a board where it can happen: sound.
        { "two two", "sharks sharks-meet | ", "sharks | sharks sharks-meet", "" },
        { "one two", "sharks net-catches-shark | sharks-meet", "sharks net-catches-shark | sharks sharks-meet", "" },
    };

    [Theory]
    [MemberData(nameof(Sets))]
    public void A_set_teaches_each_mechanic_once_where_it_first_comes(string boards, string teaches, string uses, string fault)
    {
        var grids = boards.Split(' ').Select(b => b == "one" ? s_oneShark : s_twoSharks).ToArray();
        // Blank parts are kept, so " | " still gives one entry per level and the index below stays
        // in range. The spaces left around each part are trimmed when the level is built.
        var taught = teaches.Split('|');
        // Numbering from 1 with three digits gives 001.json and 002.json, the names the expected
        // faults quote.
        var levels = grids.Select((g, i) => Level($"{i + 1:000}.json", g, taught[i].Trim())).ToList();
        var used = uses.Split('|').Select(u => (IReadOnlySet<Mechanic>?)Names(u).ToHashSet()).ToList();

        var faults = TeachingCheck.Faults(levels, used);

        if (fault.Length == 0)
        {
            Assert.Empty(faults);
        }
        else
        {
            // Exactly one fault may be reported: a second, even a true one, fails the row.
            Assert.Contains(fault, Assert.Single(faults), StringComparison.Ordinal);
        }
    }

    [Fact]
    public void The_shipped_set_teaches_every_mechanic_once_where_it_first_comes()
    {
        var levels = GameContent.Load().Levels;
        // Sized beforehand so that each parallel pass writes only its own slot, and the mechanics
        // stay lined up with their levels whichever solve ends first.
        var used = new IReadOnlySet<Mechanic>?[levels.Count];
        Parallel.For(0, levels.Count, i => used[i] = MechanicUse.Along(levels[i], BoardSolver.For(levels[i]).Solve().Moves));

        Assert.Empty(TeachingCheck.Faults(levels, used));
        // Comparing sorted lists rather than sets makes a mechanic taught twice fail just as one
        // never taught does.
        Assert.Equal(MechanicNames.All.Order(), levels.SelectMany(l => l.Teaches).Order());
    }

    /// <summary>
    /// An unknown name throws when the sequence is read, so a misspelt test row fails instead of
    /// quietly losing a mechanic.
    /// </summary>
    private static IEnumerable<Mechanic> Names(string names) =>
        names.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(n => MechanicNames.TryParse(n, out var m) ? m : throw new ArgumentException(n));

    /// <summary>
    /// Writes the board as level JSON and parses it. The rows ["S . F"] with "sharks" become {
    /// "grid": ["S . F"], "teaches": ["sharks"] }, and no mechanics give an empty list. Rows are
    /// not escaped, so they must hold no quotes or backslashes.
    /// </summary>
    private static LevelDefinition Level(string file, string[] grid, string teaches = "")
    {
        var rows = string.Join(", ", grid.Select(r => $"\"{r}\""));
        var taught = $", \"teaches\": [{string.Join(", ", Names(teaches).Select(t => $"\"{MechanicNames.Name(t)}\""))}]";
        return LevelLoader.Parse(file, Encoding.UTF8.GetBytes($"{{ \"grid\": [{rows}]{taught} }}"), "", new Dictionary<string, Tutorial>(StringComparer.Ordinal));
    }

    /// <summary>The board as a teaching picture writes it: each square, then the character, the sharks holding it, those left behind and those caught.</summary>
    private static string[] Picture(ModelBoard board, BoardState state)
    {
        var rows = new string[board.Height];
        for (var row = 0; row < board.Height; row++)
        {
            // Text rows run from the top down while z runs from the bottom up: on a board 3 high,
            // row 0 is z 2.
            var z = board.Height - 1 - row;
            var tokens = new string[board.Width];
            for (var x = 0; x < board.Width; x++)
            {
                var kind = board.KindAt(x, z);
                var token = new StringBuilder(kind switch { SquareKind.Exit => "E", SquareKind.Fishnet => "F", SquareKind.Placeholder => "#", _ => "." });
                // Squares are numbered along x, then z: with a width of 3, (1, 2) is 7. A negative
                // result means the square has no cell, and the loop below then adds no dolls.
                var cell = board.CellOf((z * board.Width) + x);
                var dolls = new List<char>();
                for (var id = 0; cell >= 0 && id < state.DollCount; id++)
                {
                    if (state.CellOf(id) != cell)
                    {
                        continue;
                    }

                    // The order of the tests matters: a caught shark is written 'x' before anyone
                    // asks whether it holds the cell, and only a shark that is neither caught nor
                    // the holder becomes 'o'.
                    dolls.Add(state.KindOf(id) == Undertow.Game.Moves.Subject.SubjectType.Character ? 'C'
                        : state.IsCaught(id) ? 'x'
                        : state.HolderOf(cell) == id ? 'S'
                        : 'o');
                }

                // A fixed order of letters keeps the text independent of doll ids, so a shark with
                // a lower id than the character still reads "CS".
                dolls.Sort((a, b) => "CSox".IndexOf(a, StringComparison.Ordinal).CompareTo("CSox".IndexOf(b, StringComparison.Ordinal)));
                tokens[x] = token.Append(dolls.ToArray()).ToString();
            }

            rows[row] = string.Join(' ', tokens);
        }

        return rows;
    }
}

/*
 * Submits board text to a StatusWorker and checks the status it publishes: the loader's fault when
 * the board cannot be loaded, otherwise the result of the search. Each Submit carries a version
 * number, and a test waits for that version with WaitFor before it reads Latest.
 */
using System.Text;
using Undertow.Game.Content;
using Undertow.Game.Solver;
using Undertow.Game.Workshop;

namespace Undertow.Game.Tests.Workshop;

public sealed class LevelStatusTests
{
    private static readonly string Tutorials = Path.Combine(GameContent.DefaultContentFolder, "tutorials");

    /// <summary>
    /// On the first board right then up also reaches the exit in two moves, so it has two shortest
    /// wins and is not unique. On the second, going up first ends beside the placeholder, which
    /// leaves one.
    /// </summary>
    [Theory]
    // Up, then right: the one way out.
    [InlineData(". . E/. . ./C . .", null, SolveStatus.Won, 2, 2)]
    // Left, then up: the placeholder stops the other way round.
    [InlineData("E # ./. . ./. . C", null, SolveStatus.Won, 2, 1)]
    // Whichever way the character goes, the shark bites.
    [InlineData("C S E", null, SolveStatus.NoWin, 0, 0)]
    [InlineData(". . E/. . .", "line 3: the grid has no character", null, 0, 0)]
    [InlineData("#C . E", "line 3: grid row 1, square 1: \"#C\" puts a doll on a placeholder", null, 0, 0)]
    public void The_status_of_a_board_is_the_loaders_first_fault_or_what_the_search_finds(string grid, string? fault, SolveStatus? status, int par, int wins)
    {
        using var worker = new StatusWorker("/levels/mine.json", Tutorials);
        var rows = grid.Split('/');
        var bytes = LevelText.Write(null, "Mine", rows, null);

        worker.Submit(1, bytes);

        Assert.True(worker.WaitFor(1, TimeSpan.FromSeconds(10)));
        var found = worker.Latest!;
        Assert.Equal(1, found.Version);
        if (fault is not null)
        {
            Assert.StartsWith($"/levels/mine.json: {fault}", found.Fault, StringComparison.Ordinal);
            Assert.Null(found.Result);
            return;
        }

        Assert.Null(found.Fault);
        Assert.Equal(status, found.Result!.Status);
        // Par is null unless the search won, so the 0 in the NoWin case is not compared.
        Assert.Equal(status == SolveStatus.Won ? par : null, found.Par);
        Assert.Equal(wins, found.Result.ShortestWins);
        Assert.Equal(wins == 1, found.IsUnique);
    }

    [Fact]
    public void A_board_edited_while_its_search_runs_gets_the_newer_status()
    {
        using var worker = new StatusWorker("/levels/mine.json", Tutorials);
        // A large board without an exit keeps the first search busy until its bound.
        var rows = Enumerable.Range(0, 20).Select(r => string.Join(' ', Enumerable.Range(0, 20).Select(x => (r, x) switch
        {
            (19, 0) => "C",
            _ when (r * 7 + x * 3) % 61 == 0 => "S",
            _ => ".",
        }))).ToArray();
        var heavy = LevelText.Write(null, "Heavy", rows, null);

        // Both go in without a wait between them. Version 2 must be answered within the ten
        // seconds, and its board needs one move to the right, hence par 1.
        worker.Submit(1, heavy);
        worker.Submit(2, Encoding.UTF8.GetBytes("{ \"grid\": [\"C E\"] }"));

        Assert.True(worker.WaitFor(2, TimeSpan.FromSeconds(10)));
        Assert.Equal(2, worker.Latest!.Version);
        Assert.Equal(1, worker.Latest.Par);
    }
}

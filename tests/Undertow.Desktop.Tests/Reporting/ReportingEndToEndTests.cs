/*
 * Plays small puzzles through the real game and checks which reports reach the outbox, and in what
 * order. Each test gets its own data folder and LocalServices, hands the set to a Puzzle, lets the
 * game run, swipes, and reads the rows back while the services are still open. Progressions and
 * KitCalls boil the rows of one service down to short strings. The doubled level starts are
 * expected behaviour here, so a change that reports a start once will fail these tests.
 */
using Microsoft.Data.Sqlite;
using Undertow.Desktop.Reporting;
using Undertow.Game.Tests.Support;

namespace Undertow.Desktop.Tests.Reporting;

/// <summary>The whole game with the desktop's local services, read back from the outbox the way anyone inspecting it would.</summary>
public sealed class ReportingEndToEndTests : IDisposable
{
    /// <summary>
    /// One swipe up takes C to E and wins, which keeps the played part of each test to a single
    /// move.
    /// </summary>
    private static readonly string[] s_winByUp = ["E .", "C ."];
    /// <summary>
    /// The same board with an S row below; here the same swipe up ends the level as a fail.
    /// </summary>
    private static readonly string[] s_loseByUp = ["E .", "C .", "S ."];

    private readonly DirectoryInfo _data = Directory.CreateTempSubdirectory("undertow-data-");
    private readonly LocalServices _services;

    public ReportingEndToEndTests()
    {
        _services = LocalServices.Open(_data.FullName, ReportingOptions.Default);
    }

    public void Dispose()
    {
        _services.Dispose();
        // Pooled SQLite connections can keep the database file open after they are closed, which
        // would stop the folder from being deleted on Windows. The pools are therefore cleared
        // after the services close and before the delete.
        SqliteConnection.ClearAllPools();
        _data.Delete(recursive: true);
    }

    [Fact]
    public void The_first_start_is_reported_twice_for_index_0()
    {
        using var game = Puzzle.Levels([s_winByUp, s_winByUp], services: _services.Set).Playable();
        game.Run(1.5f);

        // The analytics name pads the level index to three digits, while the kit's rows carry the
        // plain number.
        Assert.Equal(["start level000", "start level000"], Progressions());
        Assert.Equal(["level_started 0", "level_started 0"], KitCalls());
    }

    [Theory]
    [InlineData('U', true, new[] { "complete level004", "start level004", "start level004" })]
    [InlineData('U', false, new[] { "fail level004", "start level004", "start level004" })]
    public void An_end_of_level_is_reported_then_the_next_start_twice_before_the_board_changes(char move, bool winnable, string[] expected)
    {
        var grid = winnable ? s_winByUp : s_loseByUp;
        // Five boards make index 4 the last one. That is why the next start after a win is
        // level004 again, the same as after a fail.
        using var game = Puzzle.Levels([grid, grid, grid, grid, grid], startLevel: 4, services: _services.Set).Playable();
        game.Run(1.5f);
        // Starting the game has already reported starts of level 4; counting them here lets the
        // assertion look only at what the swipe caused.
        var before = Progressions().Count;

        game.Swipe(move);
        game.Run(3f);

        Assert.Equal(expected, Progressions().Skip(before).ToArray());
    }

    [Fact]
    public void Winning_level_0_reaches_every_service_in_order()
    {
        using var game = Puzzle.Levels([s_winByUp, s_winByUp], services: _services.Set).Playable();
        game.Run(1.5f);
        game.Swipe('U');
        game.Run(3f);

        var rows = _services.Outbox.ReadAll().Select(r => $"{r.Service} {r.Name}").ToList();
        // Four rows of setup come first, then five groups of three: level 0 started twice, level 0
        // completed, and the next level started twice. Within a group the order is analytics, kit,
        // social.
        Assert.Equal(
            [
                "publisher-kit initialize",
                "social init",
                "game-analytics initialize",
                "social activate_app",
                "game-analytics progression",
                "publisher-kit level_started",
                "social level_started",
                "game-analytics progression",
                "publisher-kit level_started",
                "social level_started",
                "game-analytics progression",
                "publisher-kit level_complete",
                "social level_complete",
                "game-analytics progression",
                "publisher-kit level_started",
                "social level_started",
                "game-analytics progression",
                "publisher-kit level_started",
                "social level_started",
            ],
            rows);
        // On the desktop the attribution service is never started, so it keeps nothing.
        Assert.DoesNotContain(rows, r => r.StartsWith("attribution", StringComparison.Ordinal));
    }

    private List<string> Progressions() => _services.Outbox.ReadAll()
        .Where(r => r.Service == "game-analytics" && r.Name == "progression")
        .Select(r => $"{Param(r.Parameters, "status")} {Param(r.Parameters, "progression01")}")
        .ToList();

    /// <summary>
    /// The prefix leaves out the kit's initialize row, which has no level to read.
    /// </summary>
    private List<string> KitCalls() => _services.Outbox.ReadAll()
        .Where(r => r.Service == "publisher-kit" && r.Name.StartsWith("level_", StringComparison.Ordinal))
        .Select(r => $"{r.Name} {Param(r.Parameters, "level")}")
        .ToList();

    private static string Param(string json, string key)
    {
        using var doc = System.Text.Json.JsonDocument.Parse(json);
        var value = doc.RootElement.GetProperty(key);
        // Strings come back without their quotes and other values as their JSON text, so a level
        // of 0 becomes "0". A missing key throws in GetProperty and fails the test.
        return value.ValueKind == System.Text.Json.JsonValueKind.String ? value.GetString()! : value.GetRawText();
    }
}

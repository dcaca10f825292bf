/*
 * Runs `check` in-process on small hand-made levels and compares its exit code, table and JSON
 * with figures worked out by hand. The constructor writes three levels to a temporary folder,
 * which the table and JSON tests read with the analysis on; the rule test puts one level at a time
 * in a folder of its own, with the analysis off. Both go through the Check helper, which captures
 * what the command writes. Squares are given as x,z with z counted from the bottom row, so the S
 * in the last row of Slack is 3,0.
 */
using System.Text.Json;
using Spectre.Console;

namespace Undertow.Desktop.Tests;

/// <summary>`check --analysis`: the figures of each level in the table and in JSON; and `check` failing on a shark or net that changes nothing, unless it is a decoy that sets a trap.</summary>
public sealed class CheckAnalysisTests : IDisposable
{
    // The shark (2,0) changes neither par nor wins, but makes left and right lose at once: a decoy.
    private const string Decoy = """{ "name": "Decoy", "grid": ["E . .", ". . .", "C . S"], "decoys": [[2, 0]] }""";

    // The shark in a column of its own, cut off by placeholders, changes nothing and sets no trap.
    private const string Slack = """{ "name": "Slack", "grid": ["E . # .", ". . # .", "C . # S"] }""";

    // The shark must be caught in the net before the character can go up: both matter.
    private const string Tight = """{ "name": "Tight", "grid": ["E .", "S F", "C ."] }""";

    /// <summary>
    /// xUnit builds a new instance for each test case, so each has its own folder and cannot see
    /// another's files.
    /// </summary>
    private readonly DirectoryInfo _levels = Directory.CreateTempSubdirectory("undertow-analysis-");

    /// <summary>
    /// The number prefixes matter: the JSON test reads levels[0], [1] and [2] as decoy, slack and
    /// tight.
    /// </summary>
    public CheckAnalysisTests()
    {
        File.WriteAllText(Path.Combine(_levels.FullName, "001-decoy.json"), Decoy);
        File.WriteAllText(Path.Combine(_levels.FullName, "002-slack.json"), Slack);
        File.WriteAllText(Path.Combine(_levels.FullName, "003-tight.json"), Tight);
    }

    public void Dispose() => _levels.Delete(recursive: true);

    [Fact]
    public void The_table_names_each_piece_that_changes_nothing_by_its_square_and_a_decoy_with_its_traps()
    {
        // The table is split into lines and each check wants its texts on one line, so a figure
        // shown beside the wrong level fails.
        var (code, text, _) = Check(json: false);

        // Slack alone brings the 1: the rule test below shows that Decoy and Tight pass by
        // themselves.
        Assert.Equal(1, code);
        var rows = text.Split('\n');
        Assert.Contains(rows, r => r.Contains("001-decoy.json", StringComparison.Ordinal) && r.Contains("shark 2,0 (decoy, 2 traps)", StringComparison.Ordinal));
        Assert.Contains(rows, r => r.Contains("002-slack.json", StringComparison.Ordinal) && r.Contains("shark 3,0", StringComparison.Ordinal) && r.Contains("0 of 3", StringComparison.Ordinal));
        Assert.Contains(rows, r => r.Contains("003-tight.json", StringComparison.Ordinal) && r.Contains("none", StringComparison.Ordinal) && r.Contains("2.8", StringComparison.Ordinal));
    }

    [Fact]
    public void The_json_holds_every_figure_of_the_analysis()
    {
        var (code, _, json) = Check(json: true);

        Assert.Equal(1, code);
        using var report = JsonDocument.Parse(json);
        var levels = report.RootElement.GetProperty("levels");
        Assert.False(report.RootElement.GetProperty("ok").GetBoolean());
        Assert.Equal(3, levels.GetArrayLength());
        // GetProperty throws on a missing key, so "problem" must be present and null for a level
        // that passes.
        Assert.Equal(JsonValueKind.Null, levels[0].GetProperty("problem").ValueKind);
        Assert.Contains("the shark at 3,0 changes nothing", levels[1].GetProperty("problem").GetString(), StringComparison.Ordinal);

        var tight = levels[2];
        Assert.Equal("RUL", tight.GetProperty("win").GetString());
        var analysis = tight.GetProperty("analysis");
        Assert.Equal(1, analysis.GetProperty("firstSwipesThatWin").GetInt32());
        Assert.Equal(1, analysis.GetProperty("forcedSteps").GetInt32());
        Assert.Equal(2, analysis.GetProperty("traps").GetInt32());
        // An exact comparison: a report holding 2.8000000000000003 would fail.
        Assert.Equal(2.8, analysis.GetProperty("difficulty").GetDouble());
        var first = analysis.GetProperty("steps")[0];
        Assert.Equal("R", first.GetProperty("swipe").GetString());
        // The verdicts are read by key in the order U, D, L, R, so their order in the JSON is
        // free. The two losing swipes agree with the 2 traps above, and R, the one that keeps the
        // win, opens "RUL".
        Assert.Equal(["loses", "loses", "nothing", "keeps"], new[] { "U", "D", "L", "R" }.Select(d => first.GetProperty("verdicts").GetProperty(d).GetString()));
        // Each piece is flattened to "kind x,z change", and the order of the pieces counts.
        // Without the shark, one swipe up wins instead of the three of "RUL", hence "shorter";
        // without the net the win takes longer.
        Assert.Equal(["shark 0,1 shorter", "net 1,1 longer"], analysis.GetProperty("pieces").EnumerateArray().Select(p => $"{p.GetProperty("kind").GetString()} {p.GetProperty("square")[0].GetInt32()},{p.GetProperty("square")[1].GetInt32()} {p.GetProperty("change").GetString()}"));

        var decoy = Assert.Single(levels[0].GetProperty("analysis").GetProperty("pieces").EnumerateArray());
        Assert.True(decoy.GetProperty("decoy").GetBoolean());
        Assert.False(decoy.GetProperty("matters").GetBoolean());
        Assert.Equal(2, decoy.GetProperty("trapsRemoved").GetInt32());
    }

    /// <summary>
    /// Each row gives a level, the exit code and a part of the expected message; a null message
    /// means that only the code is checked.
    /// </summary>
    [Theory]
    [InlineData(Tight, 0, null)]
    [InlineData(Decoy, 0, null)]
    // The same shark, not declared: nothing marks it as kept on purpose.
    [InlineData("""{ "grid": ["E . .", ". . .", "C . S"] }""", 1, "009-rule.json: the shark at 2,0 changes nothing")]
    [InlineData(Slack, 1, "009-rule.json: the shark at 3,0 changes nothing: taken off, the level is won in as many swipes and as many ways")]
    // Declared, but no swipe loses because of it.
    [InlineData("""{ "grid": ["E . # .", ". . # .", "C . # S"], "decoys": [[3, 0]] }""", 1, "009-rule.json: the shark at 3,0, named in \"decoys\", changes nothing and sets no trap")]
    // Two nets beside the way, neither ever reached.
    [InlineData("""{ "grid": ["E . F", ". . #", "C # F"] }""", 1, "the net at 2,2, the net at 2,0 change nothing")]
    public void Check_fails_naming_the_level_and_the_square_of_a_shark_or_net_that_changes_nothing_unless_it_is_a_decoy_that_sets_a_trap(string level, int expected, string? fault)
    {
        // A separate folder, because the slack level in _levels would turn every expected 0 into a
        // 1.
        var folder = Directory.CreateTempSubdirectory("undertow-rule-");
        try
        {
            File.WriteAllText(Path.Combine(folder.FullName, "009-rule.json"), level);
            var (code, text, _) = Check(json: false, folder.FullName, analysis: false);

            // The captured output is the failure message, since two differing codes alone would
            // not tell which rule fired.
            Assert.True(expected == code, text);
            if (fault is not null)
            {
                // The console can wrap a long message, so line breaks become spaces before the
                // search.
                Assert.Contains(fault, text.Replace("\n", " ", StringComparison.Ordinal), StringComparison.Ordinal);
            }
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    /// <summary>
    /// Runs the command on the given folder, or on _levels when it is null. Json comes back empty
    /// unless asked for, because the command then gets no writer for it.
    /// </summary>
    private (int Code, string Text, string Json) Check(bool json, string? folder = null, bool analysis = true)
    {
        var writer = new StringWriter();
        // No colours or escape codes, which could otherwise split the texts the tests search for.
        var console = AnsiConsole.Create(new AnsiConsoleSettings
        {
            Ansi = AnsiSupport.No,
            ColorSystem = ColorSystemSupport.NoColors,
            Interactive = InteractionSupport.No,
            Out = new AnsiConsoleOutput(writer),
        });
        var output = new StringWriter();
        var code = CheckCommand.Run(folder ?? _levels.FullName, console, analysis: analysis, json: json ? output : null);
        return (code, writer.ToString(), output.ToString());
    }
}

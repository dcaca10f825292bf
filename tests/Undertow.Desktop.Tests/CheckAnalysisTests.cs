using System.Text.Json;
using Spectre.Console;

namespace Undertow.Desktop.Tests;

/// <summary>`check --analysis`: the figures of each level in the table and in JSON, and the decoys a level file declares.</summary>
public sealed class CheckAnalysisTests : IDisposable
{
    // The shark (2,0) changes neither par nor wins, but makes left and right lose at once: a decoy.
    private const string Decoy = """{ "name": "Decoy", "grid": ["E . .", ". . .", "C . S"], "decoys": [[2, 0]] }""";

    // The shark in a column of its own, cut off by placeholders, changes nothing and sets no trap.
    private const string Slack = """{ "name": "Slack", "grid": ["E . # .", ". . # .", "C . # S"] }""";

    // The shark must be caught in the net before the character can go up: both matter.
    private const string Tight = """{ "name": "Tight", "grid": ["E .", "S F", "C ."] }""";

    private readonly DirectoryInfo _levels = Directory.CreateTempSubdirectory("undertow-analysis-");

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
        var (code, text, _) = Check(json: false);

        Assert.Equal(0, code);
        var rows = text.Split('\n');
        Assert.Contains(rows, r => r.Contains("001-decoy.json", StringComparison.Ordinal) && r.Contains("shark 2,0 (decoy, 2 traps)", StringComparison.Ordinal));
        Assert.Contains(rows, r => r.Contains("002-slack.json", StringComparison.Ordinal) && r.Contains("shark 3,0", StringComparison.Ordinal) && r.Contains("0 of 3", StringComparison.Ordinal));
        Assert.Contains(rows, r => r.Contains("003-tight.json", StringComparison.Ordinal) && r.Contains("none", StringComparison.Ordinal) && r.Contains("2.8", StringComparison.Ordinal));
    }

    [Fact]
    public void The_json_holds_every_figure_of_the_analysis()
    {
        var (code, _, json) = Check(json: true);

        Assert.Equal(0, code);
        using var report = JsonDocument.Parse(json);
        var levels = report.RootElement.GetProperty("levels");
        Assert.True(report.RootElement.GetProperty("ok").GetBoolean());
        Assert.Equal(3, levels.GetArrayLength());

        var tight = levels[2];
        Assert.Equal("RUL", tight.GetProperty("win").GetString());
        var analysis = tight.GetProperty("analysis");
        Assert.Equal(1, analysis.GetProperty("firstSwipesThatWin").GetInt32());
        Assert.Equal(1, analysis.GetProperty("forcedSteps").GetInt32());
        Assert.Equal(2, analysis.GetProperty("traps").GetInt32());
        Assert.Equal(2.8, analysis.GetProperty("difficulty").GetDouble());
        var first = analysis.GetProperty("steps")[0];
        Assert.Equal("R", first.GetProperty("swipe").GetString());
        Assert.Equal(["loses", "loses", "nothing", "keeps"], new[] { "U", "D", "L", "R" }.Select(d => first.GetProperty("verdicts").GetProperty(d).GetString()));
        Assert.Equal(["shark 0,1 shorter", "net 1,1 longer"], analysis.GetProperty("pieces").EnumerateArray().Select(p => $"{p.GetProperty("kind").GetString()} {p.GetProperty("square")[0].GetInt32()},{p.GetProperty("square")[1].GetInt32()} {p.GetProperty("change").GetString()}"));

        var decoy = Assert.Single(levels[0].GetProperty("analysis").GetProperty("pieces").EnumerateArray());
        Assert.True(decoy.GetProperty("decoy").GetBoolean());
        Assert.False(decoy.GetProperty("matters").GetBoolean());
        Assert.Equal(2, decoy.GetProperty("trapsRemoved").GetInt32());
    }

    private (int Code, string Text, string Json) Check(bool json)
    {
        var writer = new StringWriter();
        var console = AnsiConsole.Create(new AnsiConsoleSettings
        {
            Ansi = AnsiSupport.No,
            ColorSystem = ColorSystemSupport.NoColors,
            Interactive = InteractionSupport.No,
            Out = new AnsiConsoleOutput(writer),
        });
        var output = new StringWriter();
        var code = CheckCommand.Run(_levels.FullName, console, analysis: true, json: json ? output : null);
        return (code, writer.ToString(), output.ToString());
    }
}

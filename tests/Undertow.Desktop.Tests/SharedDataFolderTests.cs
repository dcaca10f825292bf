using System.Text.Json.Nodes;
using Undertow.Game.Progress;

namespace Undertow.Desktop.Tests;

/// <summary>Two games on one data folder at once, each winning levels of its own: every win of both is kept.</summary>
public sealed class SharedDataFolderTests : IDisposable
{
    private const int LevelCount = 12;

    private readonly string _dir = GameProcess.TempFolder();

    public void Dispose() => GameProcess.DeleteFolder(_dir);

    [WindowFact]
    public void Two_windows_on_one_data_folder_keep_every_record_of_both()
    {
        var levels = Path.Combine(_dir, "levels");
        var data = Path.Combine(_dir, "data");
        Directory.CreateDirectory(levels);
        for (var i = 1; i <= LevelCount; i++)
        {
            // One swipe right wins: five of them win five levels in a row.
            File.WriteAllText(Path.Combine(levels, $"{i:000}-run.json"), """{ "grid": ["C . E"] }""");
        }

        var runs = new (int code, string stdout, string stderr)[2];
        int[] starts = [1, 7];
        Parallel.For(0, 2, new ParallelOptions { MaxDegreeOfParallelism = 2 }, i => runs[i] = GameProcess.Run(
            "--levels", levels, "--data-dir", data, "--mute", "--no-analytics", "--uncapped",
            "--level", $"{starts[i]}", "--moves", "RRRRR", "--frames", "1500"));

        Assert.All(runs, run => Assert.True(run.code == 0, run.stderr));
        var file = JsonNode.Parse(File.ReadAllText(ProgressStore.PathOf(data, ProgressStore.IdentityOf(levels))))!.AsObject();
        var solved = file["levels"]!.AsObject().Where(l => (bool?)l.Value!["solved"] == true).Select(l => l.Key).Order(StringComparer.Ordinal);
        Assert.Equal(["001-run.json", "002-run.json", "003-run.json", "004-run.json", "005-run.json", "007-run.json", "008-run.json", "009-run.json", "010-run.json", "011-run.json"], solved);
        // The saved level is the last writer's own next level: 6 or 12, nothing in between.
        Assert.Contains((int?)file["SavedLevel"], new int?[] { 5, 11 });

        // The one that came second says so, once.
        var told = runs.Select(r => r.stderr.Split('\n').Count(l => l.Contains("Another window of the game is playing on the data folder", StringComparison.Ordinal))).Order();
        Assert.Equal([0, 1], told);
    }
}

using System.Diagnostics;
using Raylib_cs;

namespace Undertow.Desktop.Tests;

/// <summary>`undertow edit --set DIR`, the set view, in a run of the program of its own.</summary>
public sealed class WindowSetViewTests : IDisposable
{
    // The shark must be caught before the character goes up (difficulty 2.8), then one swipe out (0.2).
    private const string Hard = """{ "name": "Hard", "grid": ["E .", "S F", "C ."] }""";
    private const string Easy = """{ "name": "Easy", "grid": ["C . E"] }""";
    private const string Broken = "{ \"name\": \"Broken\",\n  \"grid\": [\". E\",\n           \"C X\"] }\n";

    private readonly string _dir = GameProcess.TempFolder();

    public void Dispose() => GameProcess.DeleteFolder(_dir);

    [WindowFact]
    public unsafe void Every_level_is_drawn_a_level_easier_than_the_one_before_is_marked_and_nothing_is_written()
    {
        var set = Write(("001-hard.json", Hard), ("002-easy.json", Easy), ("003-broken.json", Broken));
        var before = Files(set);
        var shot = Path.Combine(_dir, "set.png");

        var (code, output, err) = GameProcess.Run("edit", "--set", set, "--data-dir", Path.Combine(_dir, "data"), "--window", "1280x720", "--frames", "5", "--screenshot", shot);

        Assert.True(code == 0, err);
        Assert.Contains("Set view: 3 thumbnails drawn", output + err, StringComparison.Ordinal);
        Assert.Equal(before, Files(set));
        var image = Raylib.LoadImage(shot);
        var colours = Raylib.LoadImageColors(image);
        try
        {
            // Left of the panel: the boards' sand-coloured tiles, and the red of the level that breaks the climb and of the one that does not load.
            int sand = 0, red = 0;
            for (var y = 0; y < image.Height; y++)
            {
                for (var x = 0; x < image.Width * 0.6; x++)
                {
                    var c = colours[(y * image.Width) + x];
                    sand += c.R > 200 && c.G > 180 && c.B is > 120 and < 200 ? 1 : 0;
                    red += c.R > 230 && c.G is > 100 and < 140 && c.B is > 90 and < 130 ? 1 : 0;
                }
            }

            Assert.True(sand > 1_500, $"{shot} shows too little of the boards ({sand} tile pixels)");
            Assert.True(red > 300, $"{shot} marks no level in red ({red} pixels)");
        }
        finally
        {
            Raylib.UnloadImageColors(colours);
            Raylib.UnloadImage(image);
        }
    }

    // Shift+Right takes the first level one place on, Ctrl+S writes the order: no file is renamed
    // or rewritten, so the progress a player keeps under each name still finds its level.
    [WindowFact]
    public void A_level_moved_with_real_keys_is_saved_as_the_order_and_every_file_is_kept_as_it_was()
    {
        var set = Write(("001-hard.json", Hard), ("002-easy.json", Easy), ("003-also.json", Easy));
        var before = Files(set);
        var order = Path.Combine(set, "order.txt");
        using var view = WindowKeys.Start(["edit", "--set", set, "--data-dir", Path.Combine(_dir, "data")]);
        // The window takes keys once the display has it mapped and the first frames are out; a
        // busy machine is slow at both.
        Thread.Sleep(2500);

        view.Key("shift+Right");
        Thread.Sleep(500);
        view.Key("ctrl+s");
        var clock = Stopwatch.StartNew();
        while (!File.Exists(order) && clock.Elapsed < TimeSpan.FromSeconds(20))
        {
            Thread.Sleep(200);
        }

        Assert.True(File.Exists(order), $"no order written within 20 s: {view.Output}");
        Assert.Equal(["002-easy.json", "001-hard.json", "003-also.json"], File.ReadAllLines(order).Where(l => l.EndsWith(".json", StringComparison.Ordinal)));
        Assert.Equal(before, Files(set).Where(f => f.Key != "order.txt"));
        view.Key("Escape");
        Assert.True(view.WaitForExit(20_000), $"Esc with the order saved did not quit: {view.Output}");
    }

    [Fact]
    public void A_file_and_a_set_at_once_or_neither_is_a_usage_error()
    {
        var set = Write(("001-easy.json", Easy));

        Assert.Equal(2, GameProcess.Run("edit", "--set", set, Path.Combine(set, "001-easy.json")).exitCode);
        Assert.Equal(2, GameProcess.Run("edit").exitCode);
        Assert.Equal(2, GameProcess.Run("edit", "--set", Path.Combine(_dir, "missing")).exitCode);
    }

    private string Write(params (string name, string text)[] levels)
    {
        var set = Path.Combine(_dir, "set");
        Directory.CreateDirectory(set);
        foreach (var (name, text) in levels)
        {
            File.WriteAllText(Path.Combine(set, name), text);
        }

        return set;
    }

    private static Dictionary<string, string> Files(string folder) =>
        Directory.GetFiles(folder).ToDictionary(f => Path.GetFileName(f), File.ReadAllText);
}

using System.Globalization;
using System.Runtime.CompilerServices;
using Xunit.Abstractions;

namespace Undertow.Desktop.Tests;

/// <summary>
/// The HUD's look held to frames of it: the caption, the buttons and the legend of keys, the rows
/// that <see cref="LookTests"/> leaves out, at full size so a blurred or shifted glyph shows. They
/// are painted into a shared texture and drawn from a copy of it, where a band put in the wrong
/// place or a copy not taken again would show as a HUD garbled, stale or missing. Set
/// UNDERTOW_UPDATE_LOOK=1 to write the fixtures anew.
/// </summary>
public sealed class HudLookTests : IDisposable
{
    // Measured: two runs of one build agree to the last pixel; the HUD drawn from one shared texture
    // strays from the one drawn from a texture a layer by at most 2 in a channel, on a few dozen pixels.
    private const int Tolerance = 4;
    private const double StrayShare = 0.001;

    private readonly string _dir = GameProcess.TempFolder();
    private readonly ITestOutputHelper _output;

    public HudLookTests(ITestOutputHelper output) => _output = output;

    public void Dispose() => GameProcess.DeleteFolder(_dir);

    /// <summary>Level 1 at the smallest window, its card up; the largest level at 1280x720 after a swipe (the caption and Undo painted again).</summary>
    [WindowTheory]
    [InlineData("hud-640x400", 640, 400, 1, "", 60, 48, 30)]
    [InlineData("hud-1280x720", 1280, 720, 86, "U", 120, 76, 44)]
    public void The_hud_looks_as_it_did(string name, int width, int height, int level, string moves, int frames, int topRows, int bottomRows)
    {
        var data = Path.Combine(_dir, "data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "settings.json"), $"{{ \"WindowWidth\": {width}, \"WindowHeight\": {height} }}");
        var png = Path.Combine(_dir, name + ".png");
        var (code, _, err) = GameProcess.Run(
            "--level", level.ToString(CultureInfo.InvariantCulture), "--moves", moves,
            "--frames", frames.ToString(CultureInfo.InvariantCulture), "--screenshot", png,
            "--msaa", "off", "--mute", "--no-haptics", "--no-analytics", "--data-dir", data);
        Assert.True(code == 0, $"undertow exited {code}: {err}");
        var full = LookImage.Load(png);
        Assert.True(full.Width == width && full.Height == height, $"the window is {full.Width}x{full.Height}, not {width}x{height}");
        var shot = full.Bands((0, topRows), (height - bottomRows, height));

        if (Environment.GetEnvironmentVariable("UNDERTOW_UPDATE_LOOK") == "1")
        {
            shot.Save(Path.Combine(SourceFolder(), "Fixtures", "Look", name + ".png"));
            return;
        }

        var expected = LookImage.Load(Path.Combine(AppContext.BaseDirectory, "Fixtures", "Look", name + ".png"));
        var (over, largest, mean, compared) = shot.Compare(expected, Tolerance, 0, expected.Height);
        _output.WriteLine($"{name}: {over} of {compared} pixels beyond {Tolerance}, largest difference {largest}, mean {mean:0.000}");
        if (over > compared * StrayShare)
        {
            var kept = Path.Combine(Path.GetTempPath(), $"undertow-look-{name}.png");
            File.Copy(png, kept, overwrite: true);
            Assert.Fail($"{name}: {over} of {compared} HUD pixels differ from the fixture by more than {Tolerance} (largest {largest}, mean {mean:0.000}); the frame is kept at {kept}");
        }
    }

    private static string SourceFolder([CallerFilePath] string path = "") => Path.GetDirectoryName(path)!;
}

using System.Globalization;
using System.Runtime.CompilerServices;
using Xunit.Abstractions;

namespace Undertow.Desktop.Tests;

/// <summary>
/// The board's look held to frames kept from before the renderer was made cheaper: shipped levels
/// photographed at 1280x720 at a fixed frame, compared at half size with the fixtures. The caption
/// and the legend of keys are left out (their rows at the top and bottom): they are the overlay's,
/// not the board's. Anti-aliasing is on, as when the fixtures were taken. Set UNDERTOW_UPDATE_LOOK=1 to write the fixtures anew from this build.
/// </summary>
public sealed class LookTests : IDisposable
{
    // How far a half-size pixel may stray in any channel (of 255), how many may stray further, and
    // how far all of them may stray on average. Measured: two runs of one build agree to the last
    // pixel. Against the fixtures, the reworked renderer leaves all but edge pixels within 1 (sums
    // taken in another order, a sine good to a thousandth in the ripples); where a tile's block
    // meets the water, vertices placed once on the processor rather than by the driver each frame
    // tip a few edge pixels the other way: at most 218 half-size pixels (0.12 %) beyond the
    // tolerance, on the wide open sea (then level 30), and a mean difference of at most 0.046. With the tiles' shadows gone
    // the frames stray by 326 to 921 pixels and a mean of 0.12 to 0.25.
    private const int Tolerance = 4;
    private const double StrayShare = 0.0015;
    private const double MeanLimit = 0.08;

    // Rows of the half-size frame that the caption (top) and the legend (bottom) cover.
    private const int CaptionRows = 40;
    private const int LegendRows = 24;

    private readonly string _dir = GameProcess.TempFolder();
    private readonly ITestOutputHelper _output;

    public LookTests(ITestOutputHelper output) => _output = output;

    public void Dispose()
    {
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [WindowTheory]
    [InlineData("level4-fear", 4, "U", 75)]
    [InlineData("level4-ladder", 4, "RU", 140)]
    [InlineData("level20-swim", 20, "R", 40)]
    [InlineData("level41-rest", 41, "", 90)]
    public void A_shipped_level_looks_as_it_did(string name, int level, string moves, int frames)
    {
        var png = Path.Combine(_dir, name + ".png");
        var (code, _, err) = GameProcess.Run(
            "--level", level.ToString(CultureInfo.InvariantCulture), "--moves", moves,
            "--frames", frames.ToString(CultureInfo.InvariantCulture), "--screenshot", png,
            "--msaa", "on", "--mute", "--no-haptics", "--no-analytics", "--data-dir", Path.Combine(_dir, "data"));
        Assert.True(code == 0, $"undertow exited {code}: {err}");
        var shot = LookImage.LoadHalved(png);

        var fixture = Path.Combine(AppContext.BaseDirectory, "Fixtures", "Look", name + ".png");
        if (Environment.GetEnvironmentVariable("UNDERTOW_UPDATE_LOOK") == "1")
        {
            shot.Save(Path.Combine(SourceFolder(), "Fixtures", "Look", name + ".png"));
            return;
        }

        var expected = LookImage.Load(fixture);
        var (over, largest, mean, compared) = shot.Compare(expected, Tolerance, CaptionRows, expected.Height - LegendRows);
        _output.WriteLine($"{name}: {over} of {compared} half-size pixels beyond {Tolerance}, largest difference {largest}, mean {mean:0.000}");
        if (over > compared * StrayShare || mean > MeanLimit)
        {
            var kept = Path.Combine(Path.GetTempPath(), $"undertow-look-{name}.png");
            File.Copy(png, kept, overwrite: true);
            Assert.Fail($"{name}: {over} of {compared} half-size pixels differ from the fixture by more than {Tolerance} (largest {largest}, mean {mean:0.000}); the frame is kept at {kept}");
        }
    }

    private static string SourceFolder([CallerFilePath] string path = "") => Path.GetDirectoryName(path)!;
}

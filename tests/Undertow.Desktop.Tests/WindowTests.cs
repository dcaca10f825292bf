using System.Numerics;
using Raylib_cs;

namespace Undertow.Desktop.Tests;

/// <summary>The window end to end: a small level is started, swiped and photographed in a real window.</summary>
public sealed class WindowTests : IDisposable
{
    private readonly string _dir = GameProcess.TempFolder();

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

    [WindowFact]
    public void In_the_game_itself_a_swipe_moves_the_character_the_way_it_was_swiped()
    {
        var game = WindowLevels.Write(_dir);

        // Input comes on 0.4 s after start; each swipe has settled well within a second.
        var start = CharacterCentre(Shoot("game-before", 15, "", game));
        var afterRight = CharacterCentre(Shoot("game-right", 90, "R", game));
        var afterUp = CharacterCentre(Shoot("game-up", 90, "U", game));
        Assert.True(afterRight.X - start.X > 60, $"a swipe right should move the character right on screen: {start} -> {afterRight}");
        // The model turns to face its swim, so its vest shifts a little on screen: mostly right is right.
        Assert.True(MathF.Abs(afterRight.Y - start.Y) < (afterRight.X - start.X) / 4, $"a swipe right should not move the character up or down: {start} -> {afterRight}");
        Assert.True(start.Y - afterUp.Y > 40, $"a swipe up should move the character up the screen: {start} -> {afterUp}");
    }

    [WindowFact]
    public void The_frame_report_has_a_line_per_frame()
    {
        var report = Path.Combine(_dir, "frames.txt");
        var (code, _, err) = GameProcess.Run([.. WindowLevels.Write(_dir), "--mute", "--data-dir", Path.Combine(_dir, "data"), "--frames", "12", "--frame-report", report]);
        Assert.True(code == 0, err);
        var lines = File.ReadAllLines(report);
        Assert.Equal(12, lines.Length);
        Assert.All(lines, l => Assert.True(double.TryParse(l, System.Globalization.CultureInfo.InvariantCulture, out var ms) && ms >= 0, l));
    }

    [WindowFact]
    public void Sound_plays_through_a_real_device_from_start_to_close_without_fault()
    {
        // A sound device that swallows everything: the whole path (clips made, loaded, looped, played
        // on top of each other, stopped, unloaded) runs as on a machine with speakers.
        var home = Path.Combine(_dir, "home");
        Directory.CreateDirectory(home);
        File.WriteAllText(Path.Combine(home, ".asoundrc"), "pcm.!default { type null }\n");
        var env = new Dictionary<string, string> { ["HOME"] = home, ["DOTNET_CLI_HOME"] = home };
        var (code, _, err) = GameProcess.RunWith(env, [.. WindowLevels.Write(_dir), "--data-dir", Path.Combine(_dir, "data"), "--frames", "260", "--moves", "RU"]);
        Assert.True(code == 0, $"undertow exited {code}: {err}");
        Assert.DoesNotContain("No audio device", err);
        Assert.DoesNotContain("[warning] Clip", err);
    }

    private string Shoot(string name, int frames, string moves, string[]? board = null)
    {
        var png = Path.Combine(_dir, name + ".png");
        string[] args =
        [
            .. board ?? WindowLevels.Write(_dir), "--mute", "--data-dir", Path.Combine(_dir, "data"), "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--moves", moves, "--screenshot", png,
        ];
        var (code, _, err) = GameProcess.Run(args);
        Assert.True(code == 0, $"undertow exited {code}: {err}");
        Assert.True(File.Exists(png), $"no screenshot at {png}: {err}");
        return png;
    }

    /// <summary>The centre of the character's vest, the one orange thing on the board; fails on a blank or boardless frame.</summary>
    private static unsafe Vector2 CharacterCentre(string png)
    {
        var image = Raylib.LoadImage(png);
        Assert.True(image.Width > 0 && image.Height > 0, $"{png} cannot be read");
        var colours = Raylib.LoadImageColors(image);
        try
        {
            var sum = Vector2.Zero;
            var orange = 0;
            var sand = 0;
            var first = colours[0];
            var allSame = true;
            for (var y = 0; y < image.Height; y++)
            {
                for (var x = 0; x < image.Width; x++)
                {
                    var c = colours[(y * image.Width) + x];
                    allSame &= c.R == first.R && c.G == first.G && c.B == first.B;
                    if (c.R > 200 && c.G is > 90 and < 185 && c.B < 80)
                    {
                        sum += new Vector2(x, y);
                        orange++;
                    }
                    else if (c.R > 200 && c.G > 180 && c.B is > 120 and < 200)
                    {
                        sand++;
                    }
                }
            }

            Assert.False(allSame, $"{png} is blank");
            Assert.True(sand > 20_000, $"{png} shows no board ({sand} tile pixels)");
            Assert.True(orange > 150, $"{png} shows no character ({orange} vest pixels)");
            return sum / orange;
        }
        finally
        {
            Raylib.UnloadImageColors(colours);
            Raylib.UnloadImage(image);
        }
    }
}

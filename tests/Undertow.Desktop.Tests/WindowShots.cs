/*
 * Runs the program for a fixed number of frames with scripted swipes, saves a screenshot and finds
 * the character in it by colour. Shoot makes the picture and returns its path; CharacterCentre
 * reads it back and returns a position in pixels, with y growing downwards. Both fail the calling
 * test themselves when the run or the picture is unusable.
 */
using System.Numerics;
using Raylib_cs;

namespace Undertow.Desktop.Tests;

/// <summary>Screenshots of the program in a real window, and what the window tests read off them.</summary>
internal static class WindowShots
{
    /// <summary>
    /// The data folder is named after the shot, so runs side by side need different names. Without
    /// a board the levels are written into dir first.
    /// </summary>
    public static string Shoot(string dir, string name, int frames, string moves, string[]? board = null)
    {
        var png = Path.Combine(dir, name + ".png");
        string[] args =
        [
            .. board ?? WindowLevels.Write(dir), "--mute", "--data-dir", Path.Combine(dir, "data", name), "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--moves", moves, "--screenshot", png,
        ];
        var (code, _, err) = GameProcess.Run(args);
        Assert.True(code == 0, $"undertow exited {code}: {err}");
        Assert.True(File.Exists(png), $"no screenshot at {png}: {err}");
        return png;
    }

    /// <summary>The centre of the character's vest, the one orange thing on the board; fails on a blank or boardless frame.</summary>
    public static unsafe Vector2 CharacterCentre(string png)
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
                    // One pixel that differs from the first is enough to make this false for good.
                    allSame &= c.R == first.R && c.G == first.G && c.B == first.B;
                    // For example (230, 130, 40) counts as vest and (230, 200, 150) as sand.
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
            // Besides finding the character, this keeps the division below from dividing by zero.
            Assert.True(orange > 150, $"{png} shows no character ({orange} vest pixels)");
            return sum / orange;
        }
        finally
        {
            // Both buffers are native memory, and a failed assert throws, so they are released in
            // finally.
            Raylib.UnloadImageColors(colours);
            Raylib.UnloadImage(image);
        }
    }
}

/*
 * Photographs the level select, the pause menu and plain play in separate runs of the program and
 * tells them apart by counting pixels of certain colours. Shoot runs the game and returns the path
 * of its picture; Read loads that picture and counts sand, locked-tile and outline pixels. The
 * plain play picture is the yardstick: it shows how much sand an uncovered board has and that no
 * outline appears without a menu.
 */
using Raylib_cs;

namespace Undertow.Desktop.Tests;

/// <summary>The level select and the pause menu in a real window, photographed and read back.</summary>
public sealed class WindowMenuTests : IDisposable
{
    private readonly string _dir = GameProcess.TempFolder();

    public void Dispose() => GameProcess.DeleteFolder(_dir);

    [WindowFact]
    public async Task The_level_select_and_the_pause_menu_are_drawn_over_the_board()
    {
        // The three runs go on at once. WhenAll returns the paths in the order of the tasks,
        // whichever finishes first, so the indexes below hold.
        var shots = await Task.WhenAll(
            Task.Run(() => Shoot("levels", "--screen", "levels")),
            Task.Run(() => Shoot("menu", "--screen", "menu")),
            Task.Run(() => Shoot("play")));
        var levels = Read(shots[0]);
        var menu = Read(shots[1]);
        var play = Read(shots[2]);

        // The level select hides the board behind its tiles: one open (the first) and forty locked,
        // the choice outlined in its yellow.
        Assert.True(play.Sand > 20_000, $"the board is not drawn in play ({play.Sand} tile pixels)");
        Assert.True(levels.Sand < 500, $"the board shows through the level select ({levels.Sand} tile pixels)");
        // Forty locked tiles with more than 2000 pixels each on average, so over 80,000.
        Assert.True(levels.Locked > 40 * 2000, $"the locked tiles are not drawn ({levels.Locked} pixels)");
        Assert.True(levels.Focus > 200, $"the choice is not outlined ({levels.Focus} pixels)");

        // The pause menu veils the board and outlines its first entry.
        Assert.True(menu.Sand < play.Sand / 4, $"the pause menu does not veil the board ({menu.Sand} of {play.Sand} tile pixels)");
        Assert.True(menu.Focus > 200, $"the menu's choice is not outlined ({menu.Focus} pixels)");
        Assert.True(play.Focus < 50, $"play shows a menu's outline ({play.Focus} pixels)");
    }

    /// <summary>
    /// The name goes into both the picture and the data folder, so runs at the same time need
    /// different names to stay out of each other's files.
    /// </summary>
    private string Shoot(string name, params string[] more)
    {
        var png = Path.Combine(_dir, name + ".png");
        var (code, _, err) = GameProcess.Run(["--level", "3", "--mute", "--data-dir", Path.Combine(_dir, "data-" + name), "--frames", "20", "--screenshot", png, .. more]);
        Assert.True(code == 0 && File.Exists(png), $"undertow exited {code}: {err}");
        return png;
    }

    /// <summary>Tile-top sand, locked-tile slate and the focus outline's yellow, counted.</summary>
    private static unsafe (int Sand, int Locked, int Focus) Read(string png)
    {
        var image = Raylib.LoadImage(png);
        // An image that fails to load has no width, so this stops the test before any pixels are
        // read.
        Assert.True(image.Width > 0, $"{png} cannot be read");
        var colours = Raylib.LoadImageColors(image);
        try
        {
            int sand = 0, locked = 0, focus = 0;
            // The colours are a raw pointer with no bounds check; width times height is its exact
            // length.
            for (var i = 0; i < image.Width * image.Height; i++)
            {
                var c = colours[i];
                // The order of the tests matters, because sand and yellow overlap. A pixel of 240,
                // 215, 130 fits both and counts as sand, so the outline count gets only blues from
                // 81 to 120.
                if (c.R > 200 && c.G > 180 && c.B is > 120 and < 200)
                {
                    sand++;
                }
                else if (Near(c, 20, 40, 52))
                {
                    locked++;
                }
                else if (c.R > 235 && c.G > 210 && c.B is > 80 and < 150)
                {
                    focus++;
                }
            }

            return (sand, locked, focus);
        }
        finally
        {
            // Both blocks are native memory that the garbage collector does not free, so they are
            // released even if counting throws.
            Raylib.UnloadImageColors(colours);
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>
    /// Allows 3 either way on each channel: a red of 20 accepts 17 to 23. Bytes widen to int before
    /// subtracting, so the difference cannot wrap around.
    /// </summary>
    private static bool Near(Color c, int r, int g, int b) => Math.Abs(c.R - r) <= 3 && Math.Abs(c.G - g) <= 3 && Math.Abs(c.B - b) <= 3;
}

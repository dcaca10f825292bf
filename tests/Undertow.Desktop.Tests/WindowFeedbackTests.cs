using System.Diagnostics;
using Undertow.Game.Screen;
using Xunit.Abstractions;

namespace Undertow.Desktop.Tests;

/// <summary>
/// What the screen tells the player, in a real window at the smallest size on the largest kind of
/// board (level 100, 12x12), worked with real key and mouse events: the hint's arrow, a shark left
/// behind, the sign that the sound is off, and a quick click on a button. Each frame is taken with
/// the game's own screenshot key and read back.
/// </summary>
[Collection("Pointer")]
public sealed class WindowFeedbackTests : IDisposable
{
    private const int Width = 640;
    private const int Height = 400;

    private readonly string _dir = GameProcess.TempFolder();
    private readonly ITestOutputHelper _output;

    public WindowFeedbackTests(ITestOutputHelper output) => _output = output;

    public void Dispose() => GameProcess.DeleteFolder(_dir);

    [WindowFact]
    public void The_hint_a_shark_out_of_play_the_sound_off_sign_and_a_quick_click_show_on_level_100_at_640x400()
    {
        var data = Path.Combine(_dir, "data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "settings.json"), $"{{ \"WindowWidth\": {Width}, \"WindowHeight\": {Height} }}");

        // Right leaves a shark behind on level 100 (two are booked into one cell), then the hint is asked.
        using var game = WindowKeys.Start(["--level", "100", "--moves", "R", "--mute", "--no-analytics", "--no-haptics", "--msaa", "off", "--data-dir", data]);
        try
        {
            // H again until the board takes it: it is refused while the swipe still plays.
            var hint = ShootUntil(game, "h", shot => Count(shot, IsArrowYellow) > 50, "the hint's arrow");
            var arrow = Count(hint, IsArrowYellow);
            var edge = Count(hint, IsArrowEdge, Around(LookImage.Load(hint), IsArrowYellow));
            var grey = Count(hint, IsOutOfPlayGrey);
            _output.WriteLine($"hint: {arrow} arrow pixels, {edge} edge pixels, {grey} out-of-play grey pixels");
            Assert.True(edge > arrow / 4, $"the arrow has no dark edge ({edge} edge pixels to {arrow} yellow)");
            Assert.True(grey > 60, $"the shark left behind is not drawn grey ({grey} pixels)");
            var layout = new HudLayout();
            layout.Compute(Width, Height, null, ["Home shore"], PlayerScreen.ButtonLabels, "x");
            var sign = layout.SoundSign;
            Assert.Equal(0, Count(hint, IsCross, sign));

            game.Key("m");
            ShootUntil(game, null, shot => Count(shot, IsCross, sign) > 10, "the sound-off sign by the buttons");

            // A click whose press and release come together, quicker than a frame: the menu opens.
            var menu = layout.Buttons[(int)HudButton.Menu];
            game.Click((int)(menu.X + (menu.Width / 2f)), (int)(menu.Y + (menu.Height / 2f)));
            ShootUntil(game, null, shot => Count(shot, IsFocusYellow) > 150, "the pause menu opened by a quick click");

            // Quit from the menu: up from Resume goes round to Quit.
            game.Key("Up");
            game.Key("Return");
            Assert.True(game.WaitForExit(20_000), "the game did not quit from its menu");
        }
        finally
        {
            _output.WriteLine(game.Output);
        }
    }

    /// <summary>Takes screenshots with F12 until one shows what is looked for, or fails after a while.</summary>
    private string ShootUntil(WindowKeys game, string? again, Func<LookImage, bool> shows, string what)
    {
        var clock = Stopwatch.StartNew();
        string? last = null;
        while (clock.Elapsed < TimeSpan.FromSeconds(40))
        {
            if (again is not null)
            {
                game.Key(again);
            }

            var shot = Shoot(game);
            if (shot is not null)
            {
                last = shot;
                var image = LookImage.Load(shot);
                Assert.True(image.Width == Width && image.Height == Height, $"the window is {image.Width}x{image.Height}");
                if (shows(image))
                {
                    var kept = Path.Combine(_dir, Path.GetFileName(shot));
                    File.Copy(shot, kept, overwrite: true);
                    _output.WriteLine($"{what}: {kept}");
                    return kept;
                }
            }

            Thread.Sleep(300);
        }

        var keptLast = Path.Combine(Path.GetTempPath(), $"undertow-feedback-{what.Replace(' ', '-')}.png");
        if (last is not null)
        {
            File.Copy(last, keptLast, overwrite: true);
        }

        Assert.Fail($"no screenshot showed {what} within 40 s; the last is kept at {keptLast}");
        return "";
    }

    /// <summary>F12, then the file the game says it has written whole; null when it says nothing within a few seconds.</summary>
    private static string? Shoot(WindowKeys game)
    {
        const string Saved = "Screenshot saved to ";
        var before = Saves(game.Output).Count;
        game.Key("F12");
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(5))
        {
            var saves = Saves(game.Output);
            if (saves.Count > before)
            {
                return saves[^1];
            }

            Thread.Sleep(50);
        }

        return null;

        static List<string> Saves(string output) => output.Split('\n')
            .Where(l => l.Contains(Saved, StringComparison.Ordinal))
            .Select(l => l[(l.IndexOf(Saved, StringComparison.Ordinal) + Saved.Length)..].Trim().TrimEnd('.'))
            .ToList();
    }

    private static int Count(string png, Func<byte, byte, byte, bool> match) => Count(LookImage.Load(png), match);

    private static int Count(string png, Func<byte, byte, byte, bool> match, Game.View.ScreenRect within) => Count(LookImage.Load(png), match, within);

    private static int Count(LookImage image, Func<byte, byte, byte, bool> match, Game.View.ScreenRect? within = null)
    {
        var count = 0;
        for (var y = 0; y < image.Height; y++)
        {
            for (var x = 0; x < image.Width; x++)
            {
                if (within is { } r && !r.Contains(x, y))
                {
                    continue;
                }

                var i = ((y * image.Width) + x) * 3;
                if (match(image.Rgb[i], image.Rgb[i + 1], image.Rgb[i + 2]))
                {
                    count++;
                }
            }
        }

        return count;
    }

    // The lit chevrons' yellow; their dark edge; the greyed shark; the cross on the sign; the menu's focus outline.
    /// <summary>The box of the pixels that match, a few pixels wider all round.</summary>
    private static Game.View.ScreenRect Around(LookImage image, Func<byte, byte, byte, bool> match)
    {
        int x0 = image.Width, y0 = image.Height, x1 = -1, y1 = -1;
        for (var y = 0; y < image.Height; y++)
        {
            for (var x = 0; x < image.Width; x++)
            {
                var i = ((y * image.Width) + x) * 3;
                if (match(image.Rgb[i], image.Rgb[i + 1], image.Rgb[i + 2]))
                {
                    (x0, y0, x1, y1) = (Math.Min(x0, x), Math.Min(y0, y), Math.Max(x1, x), Math.Max(y1, y));
                }
            }
        }

        return x1 < 0 ? default : new Game.View.ScreenRect(x0 - 4, y0 - 4, x1 - x0 + 9, y1 - y0 + 9);
    }

    private static bool IsArrowYellow(byte r, byte g, byte b) => r > 235 && g > 205 && b < 110;

    private static bool IsArrowEdge(byte r, byte g, byte b) => r < 45 && g < 55 && b < 70;

    private static bool IsOutOfPlayGrey(byte r, byte g, byte b) => r > 95 && r < 215 && Math.Abs(r - g) < 10 && Math.Abs(g - b) < 10 && Math.Abs(r - b) < 12;

    private static bool IsCross(byte r, byte g, byte b) => r > 230 && g is > 70 and < 125 && b is > 70 and < 125;

    private static bool IsFocusYellow(byte r, byte g, byte b) => r > 235 && g > 210 && b is > 80 and < 150;
}

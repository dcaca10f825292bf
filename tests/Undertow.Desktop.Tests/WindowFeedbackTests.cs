using System.Diagnostics;
using System.Globalization;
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

    // The screenshots the game says it has written, whole, in the order it wrote them.
    private readonly System.Collections.Concurrent.ConcurrentQueue<string> _saved = new();

    public WindowFeedbackTests(ITestOutputHelper output) => _output = output;

    public void Dispose() => GameProcess.DeleteFolder(_dir);

    [WindowFact]
    public void The_hint_a_shark_out_of_play_the_sound_off_sign_and_a_quick_click_show_on_level_100_at_640x400()
    {
        Assert.True(Tool("xdotool", "version").code == 0, "xdotool is needed to send the window real keys and clicks");
        var data = Path.Combine(_dir, "data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "settings.json"), $"{{ \"WindowWidth\": {Width}, \"WindowHeight\": {Height} }}");

        // Right leaves a shark behind on level 100 (two are booked into one cell), then the hint is asked.
        var psi = GameProcess.StartInfo(GameProcess.Program);
        foreach (var a in new[] { "--level", "100", "--moves", "R", "--mute", "--no-analytics", "--no-haptics", "--msaa", "off", "--data-dir", data })
        {
            psi.ArgumentList.Add(a);
        }

        using var game = Process.Start(psi)!;
        var log = new System.Collections.Concurrent.ConcurrentQueue<string>();
        game.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not { } line)
            {
                return;
            }

            log.Enqueue(line);
            if (line.Contains("Screenshot saved to ", StringComparison.Ordinal))
            {
                _saved.Enqueue(line[(line.IndexOf("Screenshot saved to ", StringComparison.Ordinal) + 20)..].TrimEnd('.'));
            }
        };
        game.BeginErrorReadLine();
        var stdout = game.StandardOutput.ReadToEndAsync();
        try
        {
            var window = FindWindow(game.Id);
            Wait(() => log.Any(l => l.Contains("First frame on screen", StringComparison.Ordinal)), "the first frame");
            Tool("xdotool", "windowfocus", "--sync", window);
            // H again until the board takes it: it is refused while the swipe still plays.
            var hint = ShootUntil(window, "h", shot => Count(shot, IsArrowYellow) > 50, "the hint's arrow");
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

            Key(window, "m");
            ShootUntil(window, null, shot => Count(shot, IsCross, sign) > 10, "the sound-off sign by the buttons");

            // A click whose press and release come together, quicker than a frame: the menu opens.
            var menu = layout.Buttons[(int)HudButton.Menu];
            Tool("xdotool", "mousemove", "--window", window, Num(menu.X + (menu.Width / 2f)), Num(menu.Y + (menu.Height / 2f)));
            Thread.Sleep(300);
            Tool("xdotool", "click", "1");
            ShootUntil(window, null, shot => Count(shot, IsFocusYellow) > 150, "the pause menu opened by a quick click");

            // Quit from the menu: up from Resume goes round to Quit.
            Key(window, "Up");
            Key(window, "Return");
            Assert.True(game.WaitForExit(20_000), "the game did not quit from its menu");
        }
        finally
        {
            if (!game.HasExited)
            {
                game.Kill(entireProcessTree: true);
                game.WaitForExit(10_000);
            }

            _output.WriteLine(string.Join('\n', log));
        }
    }

    /// <summary>Takes screenshots with F12 until one shows what is looked for, or fails after a while.</summary>
    private string ShootUntil(string window, string? again, Func<LookImage, bool> shows, string what)
    {
        var clock = Stopwatch.StartNew();
        string? last = null;
        while (clock.Elapsed < TimeSpan.FromSeconds(40))
        {
            if (again is not null)
            {
                Key(window, again);
            }

            while (_saved.TryDequeue(out _))
            {
            }

            Key(window, "F12");
            var shot = WaitForShot();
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

    private string? WaitForShot()
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(5))
        {
            if (_saved.TryDequeue(out var path))
            {
                return path;
            }

            Thread.Sleep(50);
        }

        return null;
    }

    private static void Wait(Func<bool> done, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(60), $"no sign of {what} within 60 s");
            Thread.Sleep(100);
        }
    }

    private static string FindWindow(int pid)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(30))
        {
            var (code, output) = Tool("xdotool", "search", "--onlyvisible", "--pid", pid.ToString(CultureInfo.InvariantCulture), "--name", "Undertow");
            var id = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).FirstOrDefault();
            if (code == 0 && id is not null)
            {
                return id;
            }

            Thread.Sleep(200);
        }

        Assert.Fail("the game's window did not show within 30 s");
        return "";
    }

    private static void Key(string window, string key)
    {
        Tool("xdotool", "key", "--window", window, key);
        Thread.Sleep(150);
    }

    private static (int code, string output) Tool(string name, params string[] args)
    {
        var psi = new ProcessStartInfo(name) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }

        try
        {
            using var p = Process.Start(psi)!;
            var output = p.StandardOutput.ReadToEndAsync();
            var error = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(10_000))
            {
                p.Kill();
                return (-1, "");
            }

            _ = error.Result;
            return (p.ExitCode, output.Result);
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return (-1, "");
        }
    }

    private static string Num(float v) => ((int)v).ToString(CultureInfo.InvariantCulture);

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

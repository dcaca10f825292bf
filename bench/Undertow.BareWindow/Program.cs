using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

namespace Undertow.BareWindow;

/// <summary>
/// The yardstick for the game's start-up: a window opened with the game's flags and size through the
/// same library, one cleared frame presented, nothing else. Prints the milliseconds from the process's
/// start to that frame on screen, as one line, the moment it is presented.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | ConfigFlags.Msaa4xHint;
        if (!args.Contains("--uncapped"))
        {
            flags |= ConfigFlags.VSyncHint;
        }

        var main = Stopwatch.GetTimestamp();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(1280, 720, "Undertow baseline");
        var opened = Stopwatch.GetTimestamp();
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("bare-window: no window could be opened");
            return 1;
        }

        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Color(13, 51, 77, 255));
        Raylib.EndDrawing();
        var presented = DateTime.UtcNow;
        var end = Stopwatch.GetTimestamp();
        using (var self = Process.GetCurrentProcess())
        {
            var ms = (presented - self.StartTime.ToUniversalTime()).TotalMilliseconds;
            Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"first frame presented {ms:0.0} ms after start"));
            Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"runtime to Main {ms - Stopwatch.GetElapsedTime(main, end).TotalMilliseconds:0.0} ms, window and GL context {Stopwatch.GetElapsedTime(main, opened).TotalMilliseconds:0.0} ms, first frame {Stopwatch.GetElapsedTime(opened, end).TotalMilliseconds:0.0} ms"));
            Console.Out.Flush();
        }

        Raylib.CloseWindow();
        return 0;
    }
}

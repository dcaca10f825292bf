using System.CommandLine;
using Raylib_cs;

namespace Undertow.Desktop;

/// <summary>The default command: play in a window.</summary>
internal static class PlayCommand
{
    public static void Configure(RootCommand root)
    {
        root.SetAction(_ => Run());
    }

    private static int Run()
    {
        if (!DisplayCheck.HasDisplay(out var why))
        {
            Console.Error.WriteLine($"undertow: no display to open a window on ({why}).");
            return 1;
        }

        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | ConfigFlags.VSyncHint | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(1280, 720, "Undertow");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("undertow: the window could not be opened.");
            return 1;
        }

        while (!Raylib.WindowShouldClose())
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(20, 60, 90, 255));
            Raylib.EndDrawing();
        }

        Raylib.CloseWindow();
        return 0;
    }
}

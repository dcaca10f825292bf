using Raylib_cs;

namespace Undertow.Desktop.Input;

/// <summary>What the keyboard asked for this frame.</summary>
internal struct KeyCommands
{
    /// <summary>0 up, 1 down, 2 left, 3 right; -1 for none.</summary>
    public int swipe;
    public bool restart;
    public bool toggleSound;
    public bool hint;
    public bool undo;
    public bool toggleFullscreen;
    public bool screenshot;

    /// <summary>Reads this frame's key presses (Esc is the library's own close key).</summary>
    public static KeyCommands Read()
    {
        var k = new KeyCommands { swipe = -1 };
        if (Raylib.IsKeyPressed(KeyboardKey.Up) || Raylib.IsKeyPressed(KeyboardKey.W))
        {
            k.swipe = 0;
        }
        else if (Raylib.IsKeyPressed(KeyboardKey.Down) || Raylib.IsKeyPressed(KeyboardKey.S))
        {
            k.swipe = 1;
        }
        else if (Raylib.IsKeyPressed(KeyboardKey.Left) || Raylib.IsKeyPressed(KeyboardKey.A))
        {
            k.swipe = 2;
        }
        else if (Raylib.IsKeyPressed(KeyboardKey.Right) || Raylib.IsKeyPressed(KeyboardKey.D))
        {
            k.swipe = 3;
        }

        k.restart = Raylib.IsKeyPressed(KeyboardKey.R);
        k.toggleSound = Raylib.IsKeyPressed(KeyboardKey.M);
        k.hint = Raylib.IsKeyPressed(KeyboardKey.H);
        k.undo = Raylib.IsKeyPressed(KeyboardKey.Backspace) || Raylib.IsKeyPressed(KeyboardKey.Z);
        k.toggleFullscreen = Raylib.IsKeyPressed(KeyboardKey.F11);
        k.screenshot = Raylib.IsKeyPressed(KeyboardKey.F12);
        return k;
    }
}

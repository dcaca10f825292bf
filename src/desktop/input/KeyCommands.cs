using Raylib_cs;

namespace Undertow.Desktop.Input;

/// <summary>What the keyboard asked for this frame.</summary>
internal struct KeyCommands
{
    /// <summary>0 up, 1 down, 2 left, 3 right; -1 for none. Of several swipes in one frame the last counts, as the buffer keeps one.</summary>
    public int swipe;
    public bool restart;
    public bool toggleSound;
    public bool hint;
    public bool undo;
    public bool toggleFullscreen;
    public bool screenshot;

    /// <summary>Esc, for a window that takes it as its own key (the editor's play-test leaves with it).</summary>
    public bool escape;

    /// <summary>
    /// Reads this frame's key presses (Esc is the library's own close key). The library's queue of
    /// presses is read rather than the keys' state, so a tap pressed and let go within one frame still counts.
    /// </summary>
    public static KeyCommands Read()
    {
        var k = new KeyCommands { swipe = -1 };
        for (var key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed())
        {
            switch ((KeyboardKey)key)
            {
                case KeyboardKey.Up or KeyboardKey.W: k.swipe = 0; break;
                case KeyboardKey.Down or KeyboardKey.S: k.swipe = 1; break;
                case KeyboardKey.Left or KeyboardKey.A: k.swipe = 2; break;
                case KeyboardKey.Right or KeyboardKey.D: k.swipe = 3; break;
                case KeyboardKey.R: k.restart = true; break;
                case KeyboardKey.M: k.toggleSound = true; break;
                case KeyboardKey.H: k.hint = true; break;
                case KeyboardKey.Backspace or KeyboardKey.Z: k.undo = true; break;
                case KeyboardKey.F11: k.toggleFullscreen = true; break;
                case KeyboardKey.F12: k.screenshot = true; break;
                case KeyboardKey.Escape: k.escape = true; break;
            }
        }

        return k;
    }
}

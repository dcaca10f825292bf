using Raylib_cs;

namespace Undertow.Desktop.Editor;

/// <summary>What the keyboard asked of the set view this frame.</summary>
internal struct SetViewInput
{
    /// <summary>The choice moved by this many places (a row is the grid's width, which the window knows).</summary>
    public int across;
    public int down;

    /// <summary>With Shift: the chosen level itself moved the same way.</summary>
    public bool carry;
    public bool open;
    public bool insert;
    public bool remove;
    public bool stretch;
    public bool undo;
    public bool redo;
    public bool save;
    public bool quit;
    public bool first;
    public bool last;
    public bool toggleFullscreen;
    public bool screenshot;

    /// <summary>Reads the presses queued this frame, so a quick tap still counts.</summary>
    public static SetViewInput Read(ModifierKeys modifiers)
    {
        modifiers.BeginFrame(Raylib.GetTime());
        var k = default(SetViewInput);
        for (var key = (KeyboardKey)Raylib.GetKeyPressed(); key != 0; key = (KeyboardKey)Raylib.GetKeyPressed())
        {
            if (modifiers.Take(key))
            {
                continue;
            }

            var (ctrl, shift) = (modifiers.Ctrl, modifiers.Shift);
            switch (key)
            {
                case KeyboardKey.Left: k.across--; k.carry |= shift; break;
                case KeyboardKey.Right: k.across++; k.carry |= shift; break;
                case KeyboardKey.Up: k.down--; k.carry |= shift; break;
                case KeyboardKey.Down: k.down++; k.carry |= shift; break;
                case KeyboardKey.Home: k.first = true; break;
                case KeyboardKey.End: k.last = true; break;
                case KeyboardKey.Enter or KeyboardKey.KpEnter: k.open = true; break;
                case KeyboardKey.N or KeyboardKey.Insert: k.insert = true; break;
                case KeyboardKey.Delete: k.remove = true; break;
                case KeyboardKey.B: k.stretch = true; break;
                case KeyboardKey.Z when ctrl:
                    k.redo |= shift;
                    k.undo |= !shift;
                    break;
                case KeyboardKey.Y when ctrl: k.redo = true; break;
                case KeyboardKey.S when ctrl: k.save = true; break;
                case KeyboardKey.Escape: k.quit = true; break;
                case KeyboardKey.F11: k.toggleFullscreen = true; break;
                case KeyboardKey.F12: k.screenshot = true; break;
            }
        }

        return k;
    }
}

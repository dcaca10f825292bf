using Raylib_cs;

namespace Undertow.Desktop.Editor;

/// <summary>What the keyboard asked of the set view this frame.</summary>
internal struct SetViewInput
{
    /// <summary>The choice moved by this many places (a row is the grid's width, which the window knows).</summary>
    public int Across;
    public int Down;

    /// <summary>With Shift: the chosen level itself moved the same way.</summary>
    public bool Carry;
    public bool Open;
    public bool Insert;
    public bool Remove;
    public bool Stretch;
    public bool Undo;
    public bool Redo;
    public bool Save;
    public bool Quit;
    public bool First;
    public bool Last;
    public bool ToggleFullscreen;
    public bool Screenshot;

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
                case KeyboardKey.Left: k.Across--; k.Carry |= shift; break;
                case KeyboardKey.Right: k.Across++; k.Carry |= shift; break;
                case KeyboardKey.Up: k.Down--; k.Carry |= shift; break;
                case KeyboardKey.Down: k.Down++; k.Carry |= shift; break;
                case KeyboardKey.Home: k.First = true; break;
                case KeyboardKey.End: k.Last = true; break;
                case KeyboardKey.Enter or KeyboardKey.KpEnter: k.Open = true; break;
                case KeyboardKey.N or KeyboardKey.Insert: k.Insert = true; break;
                case KeyboardKey.Delete: k.Remove = true; break;
                case KeyboardKey.B: k.Stretch = true; break;
                case KeyboardKey.Z when ctrl:
                    k.Redo |= shift;
                    k.Undo |= !shift;
                    break;
                case KeyboardKey.Y when ctrl: k.Redo = true; break;
                case KeyboardKey.S when ctrl: k.Save = true; break;
                case KeyboardKey.Escape: k.Quit = true; break;
                case KeyboardKey.F11: k.ToggleFullscreen = true; break;
                case KeyboardKey.F12: k.Screenshot = true; break;
            }
        }

        return k;
    }
}

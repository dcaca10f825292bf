using System.Collections.Immutable;
using Raylib_cs;
using Undertow.Game.Workshop;

namespace Undertow.Desktop.Editor;

/// <summary>What the keyboard asked of the editor this frame.</summary>
internal struct EditorInput
{
    public Brush? ChosenBrush;
    public int Widen;
    public int Heighten;
    public bool Undo;
    public bool Redo;
    public bool Save;
    public bool SaveAs;
    public bool Duplicate;
    public bool DropMember;
    public bool Paste;
    public bool Play;
    public bool Fields;
    public bool View;
    public bool Quit;
    public bool ToggleFullscreen;
    public bool Screenshot;

    /// <summary>The brushes by their number key, 1 first.</summary>
    public static readonly ImmutableArray<Brush> Brushes = [Brush.Cell, Brush.Exit, Brush.Fishnet, Brush.Placeholder, Brush.Character, Brush.Shark, Brush.NoDoll];

    /// <summary>Reads the presses queued this frame, so a quick tap still counts.</summary>
    public static EditorInput Read(ModifierKeys modifiers)
    {
        modifiers.BeginFrame(Raylib.GetTime());
        var k = default(EditorInput);
        for (var key = (KeyboardKey)Raylib.GetKeyPressed(); key != 0; key = (KeyboardKey)Raylib.GetKeyPressed())
        {
            if (modifiers.Take(key))
            {
                continue;
            }

            var (ctrl, shift) = (modifiers.Ctrl, modifiers.Shift);
            if (k.TakeShared(key, ctrl, shift))
            {
                continue;
            }

            switch (key)
            {
                case >= KeyboardKey.One and <= KeyboardKey.Seven:
                    k.ChosenBrush = Brushes[key - KeyboardKey.One];
                    break;
                case KeyboardKey.V when ctrl: k.Paste = true; break;
                case KeyboardKey.Tab: k.Fields = true; break;
                case KeyboardKey.V: k.View = true; break;
                case KeyboardKey.Right when shift: k.Widen++; break;
                case KeyboardKey.Left when shift: k.Widen--; break;
                case KeyboardKey.Up when shift: k.Heighten++; break;
                case KeyboardKey.Down when shift: k.Heighten--; break;
            }
        }

        return k;
    }

    /// <summary>
    /// Takes a key that the board's page and the fields' page answer alike (undo and redo, save and
    /// save as, duplicate, drop the unknown member, play, quit, full screen, screenshot); false for
    /// any other, which is the page's own.
    /// </summary>
    public bool TakeShared(KeyboardKey key, bool ctrl, bool shift)
    {
        switch (key)
        {
            case KeyboardKey.Z when ctrl:
                Redo |= shift;
                Undo |= !shift;
                return true;
            case KeyboardKey.Y when ctrl: Redo = true; return true;
            case KeyboardKey.S when ctrl && shift: SaveAs = true; return true;
            case KeyboardKey.S when ctrl: Save = true; return true;
            case KeyboardKey.D when ctrl: Duplicate = true; return true;
            case KeyboardKey.K when ctrl: DropMember = true; return true;
            case KeyboardKey.P: Play = true; return true;
            case KeyboardKey.Escape: Quit = true; return true;
            case KeyboardKey.F11: ToggleFullscreen = true; return true;
            case KeyboardKey.F12: Screenshot = true; return true;
            default: return false;
        }
    }
}

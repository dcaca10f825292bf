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
            switch (key)
            {
                case >= KeyboardKey.One and <= KeyboardKey.Seven:
                    k.ChosenBrush = Brushes[key - KeyboardKey.One];
                    break;
                case KeyboardKey.Z when ctrl:
                    k.Redo |= shift;
                    k.Undo |= !shift;
                    break;
                case KeyboardKey.Y when ctrl: k.Redo = true; break;
                case KeyboardKey.S when ctrl && shift: k.SaveAs = true; break;
                case KeyboardKey.S when ctrl: k.Save = true; break;
                case KeyboardKey.D when ctrl: k.Duplicate = true; break;
                case KeyboardKey.K when ctrl: k.DropMember = true; break;
                case KeyboardKey.V when ctrl: k.Paste = true; break;
                case KeyboardKey.P: k.Play = true; break;
                case KeyboardKey.Tab: k.Fields = true; break;
                case KeyboardKey.V: k.View = true; break;
                case KeyboardKey.Escape: k.Quit = true; break;
                case KeyboardKey.Right when shift: k.Widen++; break;
                case KeyboardKey.Left when shift: k.Widen--; break;
                case KeyboardKey.Up when shift: k.Heighten++; break;
                case KeyboardKey.Down when shift: k.Heighten--; break;
                case KeyboardKey.F11: k.ToggleFullscreen = true; break;
                case KeyboardKey.F12: k.Screenshot = true; break;
            }
        }

        return k;
    }
}

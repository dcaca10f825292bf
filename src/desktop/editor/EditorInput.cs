using System.Collections.Immutable;
using Raylib_cs;
using Undertow.Game.Workshop;

namespace Undertow.Desktop.Editor;

/// <summary>What the keyboard asked of the editor this frame.</summary>
internal struct EditorInput
{
    public Brush? brush;
    public int widen;
    public int heighten;
    public bool undo;
    public bool redo;
    public bool save;
    public bool saveAs;
    public bool duplicate;
    public bool dropMember;
    public bool paste;
    public bool play;
    public bool fields;
    public bool view;
    public bool quit;
    public bool toggleFullscreen;
    public bool screenshot;

    /// <summary>The brushes by their number key, 1 first.</summary>
    public static readonly ImmutableArray<Brush> Brushes = [Brush.Cell, Brush.Exit, Brush.Fishnet, Brush.Placeholder, Brush.Character, Brush.Shark, Brush.NoDoll];

    /// <summary>Reads the presses queued this frame, so a quick tap still counts.</summary>
    public static EditorInput Read()
    {
        var ctrl = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl);
        var shift = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
        var k = default(EditorInput);
        for (var key = (KeyboardKey)Raylib.GetKeyPressed(); key != 0; key = (KeyboardKey)Raylib.GetKeyPressed())
        {
            // A quick Ctrl+S can be down and up again within one frame: a modifier pressed earlier in
            // this frame's queue counts as held.
            ctrl |= key is KeyboardKey.LeftControl or KeyboardKey.RightControl;
            shift |= key is KeyboardKey.LeftShift or KeyboardKey.RightShift;
            switch (key)
            {
                case >= KeyboardKey.One and <= KeyboardKey.Seven:
                    k.brush = Brushes[key - KeyboardKey.One];
                    break;
                case KeyboardKey.Z when ctrl:
                    k.redo |= shift;
                    k.undo |= !shift;
                    break;
                case KeyboardKey.Y when ctrl: k.redo = true; break;
                case KeyboardKey.S when ctrl && shift: k.saveAs = true; break;
                case KeyboardKey.S when ctrl: k.save = true; break;
                case KeyboardKey.D when ctrl: k.duplicate = true; break;
                case KeyboardKey.K when ctrl: k.dropMember = true; break;
                case KeyboardKey.V when ctrl: k.paste = true; break;
                case KeyboardKey.P: k.play = true; break;
                case KeyboardKey.Tab: k.fields = true; break;
                case KeyboardKey.V: k.view = true; break;
                case KeyboardKey.Escape: k.quit = true; break;
                case KeyboardKey.Right when shift: k.widen++; break;
                case KeyboardKey.Left when shift: k.widen--; break;
                case KeyboardKey.Up when shift: k.heighten++; break;
                case KeyboardKey.Down when shift: k.heighten--; break;
                case KeyboardKey.F11: k.toggleFullscreen = true; break;
                case KeyboardKey.F12: k.screenshot = true; break;
            }
        }

        return k;
    }
}

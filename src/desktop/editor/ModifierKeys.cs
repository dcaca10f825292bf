using Raylib_cs;

namespace Undertow.Desktop.Editor;

/// <summary>
/// Ctrl and Shift as the editor's keys mean them. A quick Ctrl+S may press Ctrl in one frame and S,
/// with both releases, in the next, or all of it within one frame: a modifier held now, let go this
/// frame, earlier in this frame's queue, or pressed a moment ago with no key since, counts as held.
/// One of these serves every page of the editor and the set view, so a shortcut reads the same everywhere.
/// </summary>
internal sealed class ModifierKeys
{
    // How long a modifier pressed and let go counts as held for the key after it.
    private const double Seconds = 0.25;

    private double _ctrlUntil;
    private double _shiftUntil;
    private double _now;

    public bool Ctrl { get; private set; }

    public bool Shift { get; private set; }

    /// <summary>Starts a frame's keys at <paramref name="now"/> (seconds): the modifiers as they stand.</summary>
    public void BeginFrame(double now) => BeginFrame(
        now,
        Held(KeyboardKey.LeftControl) || Held(KeyboardKey.RightControl),
        Held(KeyboardKey.LeftShift) || Held(KeyboardKey.RightShift));

    /// <summary>Starts a frame's keys with the modifiers' state given (held now, or let go this frame).</summary>
    public void BeginFrame(double now, bool ctrlHeld, bool shiftHeld)
    {
        _now = now;
        Ctrl = ctrlHeld || now < _ctrlUntil;
        Shift = shiftHeld || now < _shiftUntil;
    }

    /// <summary>Takes the frame's next key; true when it was a modifier, which has nothing more to do.</summary>
    public bool Take(KeyboardKey key)
    {
        switch (key)
        {
            case KeyboardKey.LeftControl or KeyboardKey.RightControl:
                Ctrl = true;
                _ctrlUntil = _now + Seconds;
                return true;
            case KeyboardKey.LeftShift or KeyboardKey.RightShift:
                Shift = true;
                _shiftUntil = _now + Seconds;
                return true;
            default:
                // The modifier went with the key it was pressed for.
                _ctrlUntil = _shiftUntil = 0;
                return false;
        }
    }

    private static bool Held(KeyboardKey key) => Raylib.IsKeyDown(key) || Raylib.IsKeyReleased(key);
}

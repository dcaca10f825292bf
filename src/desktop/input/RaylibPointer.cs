using System.Numerics;
using Raylib_cs;
using Undertow.Platform;

namespace Undertow.Desktop.Input;

/// <summary>
/// The primary pointer from the window: the left mouse button, or the first touch where the library
/// reports touches; read once a frame, by the game's window for the player's screen (<see cref="Read"/>)
/// or by a world straight (the editor's play-test, <see cref="Sample"/>).
/// </summary>
internal sealed class RaylibPointer : IPointerSource
{
    private bool _held;
    private int _frame;
    private int _lastActive = int.MinValue;
    private int _pendingSince = -1;

    /// <summary>
    /// This frame's pointer: pressed, released, held, and where in the window (pixels, y down, in
    /// the window's screen units). A click whose press and release both fell between two frames,
    /// which the library's button state never shows, comes out as a press and a release in one frame.
    /// </summary>
    public (bool down, bool up, bool held, Vector2 position) Read()
    {
        _frame++;
        var touching = Raylib.GetTouchPointCount() > 0;
        var held = touching || Raylib.IsMouseButtonDown(MouseButton.Left);
        var window = touching ? Raylib.GetTouchPosition(0) : Raylib.GetMousePosition();
        var down = Raylib.IsMouseButtonPressed(MouseButton.Left) || (held && !_held);
        var up = Raylib.IsMouseButtonReleased(MouseButton.Left) || (!held && _held);
        if (down || up || held || _held)
        {
            _lastActive = _frame;
        }

        _held = held;

        // The press of a click read now came in this frame, or in the frame it was first seen pending.
        var pressFrame = _pendingSince >= 0 ? _pendingSince : _frame;
        var clicks = RawClicks.TakeClicks(out var pending);
        _pendingSince = !pending ? -1 : clicks > 0 || _pendingSince < 0 ? _frame : _pendingSince;

        // The library's state was quiet from a frame before that press on: it never showed this click.
        if (clicks > 0 && _lastActive < pressFrame - 1 && Raylib.IsWindowFocused() && Raylib.IsCursorOnScreen())
        {
            return (true, true, false, window);
        }

        return (down, up, held, window);
    }

    public PointerSample Sample()
    {
        var (down, up, held, window) = Read();
        return new PointerSample(down, up, held, PointerMapping.ToGame(window, Raylib.GetScreenHeight()));
    }
}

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

    /// <summary>This frame's pointer: pressed, released, held, and where in the window (pixels, y down, in the window's screen units).</summary>
    public (bool down, bool up, bool held, Vector2 position) Read()
    {
        var touching = Raylib.GetTouchPointCount() > 0;
        var held = touching || Raylib.IsMouseButtonDown(MouseButton.Left);
        var window = touching ? Raylib.GetTouchPosition(0) : Raylib.GetMousePosition();
        // A press and its release inside one frame still count as both.
        var down = Raylib.IsMouseButtonPressed(MouseButton.Left) || (held && !_held);
        var up = Raylib.IsMouseButtonReleased(MouseButton.Left) || (!held && _held);
        _held = held;
        return (down, up, held, window);
    }

    public PointerSample Sample()
    {
        var (down, up, held, window) = Read();
        return new PointerSample(down, up, held, PointerMapping.ToGame(window, Raylib.GetScreenHeight()));
    }
}

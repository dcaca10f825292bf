using Raylib_cs;
using Undertow.Platform;

namespace Undertow.Desktop.Input;

/// <summary>The primary pointer from the window: the left mouse button, or the first touch where the library reports touches.</summary>
internal sealed class RaylibPointer : IPointerSource
{
    private bool _held;

    public PointerSample Sample()
    {
        var touching = Raylib.GetTouchPointCount() > 0;
        var held = touching || Raylib.IsMouseButtonDown(MouseButton.Left);
        var window = touching ? Raylib.GetTouchPosition(0) : Raylib.GetMousePosition();
        // A press and its release inside one frame still count as both.
        var down = Raylib.IsMouseButtonPressed(MouseButton.Left) || (held && !_held);
        var up = Raylib.IsMouseButtonReleased(MouseButton.Left) || (!held && _held);
        _held = held;
        return new PointerSample(down, up, held, PointerMapping.ToGame(window, Raylib.GetScreenHeight()));
    }
}

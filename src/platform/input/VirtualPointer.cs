using System.Numerics;

namespace Undertow.Platform;

/// <summary>A pointer driven by code: tests and the headless tools press, move and release it between frames.</summary>
public sealed class VirtualPointer : IPointerSource
{
    private bool _down;
    private bool _up;
    private bool _held;
    private Vector2 _position;

    /// <summary>The pointer goes down at <paramref name="position"/> (reported in the next frame).</summary>
    public void Press(Vector2 position)
    {
        _position = position;
        _down = true;
        _held = true;
    }

    /// <summary>The pointer moves (held or not).</summary>
    public void MoveTo(Vector2 position) => _position = position;

    /// <summary>The pointer goes up where it is (reported in the next frame).</summary>
    public void Release()
    {
        _up = true;
        _held = false;
    }

    public PointerSample Sample()
    {
        var s = new PointerSample(_down, _up, _held, _position);
        _down = false;
        _up = false;
        return s;
    }
}

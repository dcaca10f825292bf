using System.Numerics;
using Undertow.Platform;

namespace Undertow.Game.Screen;

/// <summary>
/// The world's pointer behind the HUD: the window's pointer as the screen passed it on, without
/// the presses that began on a button or while a menu was open, so they never become swipes.
/// Each press and release reaches the world once.
/// </summary>
internal sealed class ScreenPointer : IPointerSource
{
    private PointerSample _sample;

    public void Set(bool down, bool up, bool held, Vector2 gamePosition) => _sample = new PointerSample(down, up, held, gamePosition);

    public PointerSample Sample()
    {
        var sample = _sample;
        _sample = sample with { Down = false, Up = false };
        return sample;
    }
}

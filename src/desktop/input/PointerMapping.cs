using System.Numerics;

namespace Undertow.Desktop.Input;

/// <summary>
/// The one place a window position becomes a game position: the library counts pixels down from the
/// top, the game up from the bottom, both in the window's screen units (not its framebuffer's, which
/// differ on high-density displays).
/// </summary>
internal static class PointerMapping
{
    public static Vector2 ToGame(Vector2 window, int screenHeight) => new(window.X, screenHeight - window.Y);
}

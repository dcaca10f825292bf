using Undertow.Desktop.Rendering;

namespace Undertow.Desktop.Window;

/// <summary>What one frame draws: the player's screen (HUD, cards, menus), the board's effects, and where its parts are written down, if anywhere.</summary>
internal readonly record struct FrameDrawing(bool Screen, bool Effects, FrameRecording? Recording)
{
    /// <summary>A frame as the player sees it, written down nowhere.</summary>
    public static FrameDrawing Everything => new(true, true, null);
}

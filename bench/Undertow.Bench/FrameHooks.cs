using Undertow.Desktop.Rendering;
using Undertow.Desktop.Window;

namespace Undertow.Bench;

/// <summary>
/// The benchmarks' hold on the window's frames: what the next frame draws (set from the frame
/// before), a frame to write down, a call after every frame, and the renderer to reach the board's
/// effects through.
/// </summary>
internal sealed class FrameHooks : IFrameObserver
{
    private BoardRenderer? _renderer;

    /// <summary>Whether the next frames draw the player's screen (the HUD, its cards, the menus).</summary>
    public bool DrawScreen { get; set; } = true;

    /// <summary>Whether the next frames draw the moments of play over the board.</summary>
    public bool DrawEffects { get; set; } = true;

    /// <summary>A frame to write down (counted from 1) and where.</summary>
    public (int frame, FrameRecording into)? RecordFrame { get; set; }

    /// <summary>Called after every frame with its number (from 1).</summary>
    public Action<int>? AfterFrame { get; set; }

    /// <summary>Where the last frame's time went, and its draw calls.</summary>
    public FrameSplit LastSplit { get; private set; }

    /// <summary>Set to close the window after its next frame.</summary>
    public bool Stop { get; set; }

    public BoardRenderer Renderer => _renderer ?? throw new InvalidOperationException("the window is not loaded yet");

    public void Loaded(BoardRenderer renderer) => _renderer = renderer;

    public FrameDrawing Drawing(int frame) =>
        new(DrawScreen, DrawEffects, RecordFrame is { } r && r.frame == frame ? r.into : null);

    public void Shown(int frame, in FrameSplit split)
    {
        LastSplit = split;
        AfterFrame?.Invoke(frame);
    }

    public bool GoesOn(int frame) => !Stop;
}

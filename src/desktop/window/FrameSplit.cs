namespace Undertow.Desktop.Window;

/// <summary>
/// Where one frame's time went, in milliseconds, and its draw calls: the game's tick, handing the 3D
/// to the driver, building the overlay, and the end of the frame (the overlay drawn, the driver done
/// drawing, the frame shown).
/// </summary>
internal readonly record struct FrameSplit(double Tick, double Submission, double Overlay, double EndOfFrame, int MeshDraws, int OverlayDraws)
{
    /// <summary>Every draw call of the frame.</summary>
    public int DrawCalls => MeshDraws + OverlayDraws;
}

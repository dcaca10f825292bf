namespace Undertow.Desktop.Window;

/// <summary>Whether anything in the picture moves by itself this frame: what the window asks before it lets the scene rest.</summary>
internal interface IMotionQuery
{
    bool AnythingMoves { get; }
}

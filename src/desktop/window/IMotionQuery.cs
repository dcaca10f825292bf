namespace Undertow.Desktop.Window;

/// <summary>Whether anything in the picture moves by itself this frame: what the window asks before it lets the scene rest.</summary>
internal interface IMotionQuery
{
    /// <summary>Something of the scene moves: it must be drawn anew.</summary>
    bool AnythingMoves { get; }

    /// <summary>Something drawn over the scene moves (the tutorial's hand and arrows): the scene may be kept, but the window may not idle.</summary>
    bool MarksMove { get; }
}

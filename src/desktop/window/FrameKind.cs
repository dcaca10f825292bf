namespace Undertow.Desktop.Window;

/// <summary>How the window makes its next frame.</summary>
internal enum FrameKind
{
    /// <summary>The scene drawn anew and the screen over it.</summary>
    Full,

    /// <summary>The scene drawn anew and kept, so the frames after it can reuse it.</summary>
    FullKept,

    /// <summary>The kept scene, with the screen drawn live over it: the board's ambient motion stands still.</summary>
    Kept,

    /// <summary>Nothing drawn: the window waits for input or a change to the window.</summary>
    Idle,
}

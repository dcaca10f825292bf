namespace Undertow.Platform.Services;

/// <summary>What a design event says happened to the level in play.</summary>
public enum DesignEventKind
{
    /// <summary>The level's first board of a visit came up.</summary>
    LevelStart,

    /// <summary>A board of the level was lost (the visit goes on with a fresh board).</summary>
    LevelLost,

    /// <summary>The level was won: the visit ends.</summary>
    LevelWon,

    /// <summary>The player went elsewhere (another level, the menu's quit, closing the window) before winning: the visit ends.</summary>
    LevelLeft,

    /// <summary>The player started the level again by hand.</summary>
    Restart,
}

namespace Undertow.Game.Solver;

/// <summary>What one swipe does to a board at rest, once everything it set off has settled.</summary>
internal enum SwipeOutcome
{
    /// <summary>No doll could go anywhere: nothing was booked and the board is as it was.</summary>
    Unchanged,

    /// <summary>Dolls moved and the board came to rest with the level still in play.</summary>
    Moved,

    /// <summary>The character climbed out at an exit.</summary>
    Won,

    /// <summary>A shark ate the character.</summary>
    Lost,
}

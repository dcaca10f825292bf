namespace Undertow.Game.Solver;

/// <summary>What one swipe from a board at rest comes to for the player.</summary>
public enum SwipeVerdict
{
    /// <summary>The character climbs out: the level is won with this swipe.</summary>
    Wins,

    /// <summary>The board it leads to can still be won.</summary>
    KeepsWinnable,

    /// <summary>A shark eats the character: the level is lost at once (a trap the player sees).</summary>
    LosesAtOnce,

    /// <summary>No doll can move that way: the board stays as it was.</summary>
    DoesNothing,

    /// <summary>The level goes on, but the board it leads to can no longer be won (a dead end the player learns of later).</summary>
    DeadEnd,

    /// <summary>The board it leads to could not be told winnable or not within the search's bound.</summary>
    Unknown,
}

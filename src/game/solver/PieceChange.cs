namespace Undertow.Game.Solver;

/// <summary>What taking a piece off a board changes, the first of these that differs.</summary>
public enum PieceChange
{
    /// <summary>Nothing a player must find: the level is won as often, in as many swipes.</summary>
    None,

    /// <summary>The shortest win is shorter without it.</summary>
    Shorter,

    /// <summary>Without it no win is as short: the shortest win is longer, or there is none at all.</summary>
    Longer,

    /// <summary>The shortest win is as long, but there are more or fewer of them.</summary>
    ShortestWins,

    /// <summary>The level cannot be won with it, and can without it.</summary>
    Winnable,

    /// <summary>A search reached its bound before it could tell.</summary>
    Unknown,
}

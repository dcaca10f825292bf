namespace Undertow.Game.Content;

/// <summary>
/// The largest content the game takes, checked at load: every board within these bounds is drawn
/// at full frame rate and fits the solver's board encoding; past them a level is refused with its
/// file and line rather than played at a crawl.
/// </summary>
public static class ContentLimits
{
    /// <summary>Squares in a grid row.</summary>
    public const int MaxColumns = 24;

    /// <summary>Rows in a grid.</summary>
    public const int MaxRows = 24;

    /// <summary>Dolls on a board: the character and every shark.</summary>
    public const int MaxDolls = 64;

    /// <summary>The size of a level, tutorial or scene file: 256 KiB, far beyond the largest board.</summary>
    public const int MaxFileBytes = 256 * 1024;
}

namespace Undertow.Game.View;

/// <summary>How a doll on the board in play takes part, as the board is drawn.</summary>
public enum DollStanding
{
    /// <summary>In play: the character, or a shark the next swipe can move.</summary>
    InPlay = 0,

    /// <summary>A shark caught in a net: it stays in the net, out of the grid, for good.</summary>
    Caught = 1,

    /// <summary>
    /// A shark left behind when another shark took its cell: it is no cell's doll, so no swipe
    /// moves it again and no rule reads it; a character may cross its cell as if it were empty.
    /// </summary>
    OutOfPlay = 2,
}

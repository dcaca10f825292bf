namespace Undertow.Game.Screen;

/// <summary>
/// The cards the HUD shows, one at a time. When several would be due, the one listed last wins:
/// the end of the set over the win, the win over the loss, the loss over a teaching card, that over
/// the notice of no way out, and that over the swipe card; while a menu is open none shows.
/// </summary>
public enum CardKind
{
    None = 0,

    /// <summary>"Swipe to move", in the slot above the legend, until the first swipe of a board.</summary>
    Swipe,

    /// <summary>No way out from the board in play, in the swipe card's slot, until the next swipe.</summary>
    Notice,

    /// <summary>A mechanic met for the first time: its teaching card, over the board, until the first key of play or a click answers it.</summary>
    Lesson,

    /// <summary>The lose card, from the bite until the board is rebuilt (or the swipe taken back).</summary>
    Lose,

    /// <summary>The win card: moves, par, stars, a new best; from the win until the next board appears.</summary>
    Win,

    /// <summary>After the last level's win card: the set is done, with the stars of the whole set, until the first level appears.</summary>
    EndOfSet,
}

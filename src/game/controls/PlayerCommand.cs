namespace Undertow.Game.Controls;

/// <summary>
/// What a key, a gamepad button or an on-screen button asks of the game. The same command means
/// what fits the screen it comes to: Up in play is a swipe, in a menu it moves the choice.
/// </summary>
public enum PlayerCommand
{
    None = 0,
    Up,
    Down,
    Left,
    Right,

    /// <summary>Takes a swipe back in play (a lost one too, on the lose card); goes back a page in a menu.</summary>
    Undo,
    Hint,
    Restart,

    /// <summary>Opens the pause menu in play; in a menu, closes every page and play resumes.</summary>
    Menu,

    /// <summary>Opens the level select, or closes it.</summary>
    Levels,

    /// <summary>Shows the whole board, or goes back to the view that follows the play.</summary>
    Overview,
    Sound,

    /// <summary>Chooses what a menu has picked out.</summary>
    Confirm,
}

using Undertow.Game.Content;
using Undertow.Game.Input;

namespace Undertow.Game.Teaching;

/// <summary>
/// The card shown the first time the player meets a mechanic: a short title, one line, and a small
/// picture of a board before and after one swipe. <see cref="Start"/> and <see cref="Lead"/> say
/// how the board before is reached in play, so the picture can be held to the rules.
/// </summary>
public sealed record TeachingCard(
    Mechanic Mechanic,
    string Title,
    string Line,
    string[] Start,
    string Lead,
    InputController.MoveDirection Swipe,
    TeachingPicture Before,
    TeachingPicture After)
{
    /// <summary>The small line under every card.</summary>
    public const string DismissNote = "Any key to play";
}

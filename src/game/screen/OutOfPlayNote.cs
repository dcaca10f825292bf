using Undertow.Game.Menu;

namespace Undertow.Game.Screen;

/// <summary>
/// What the player is told the first time a shark is left behind (another took its cell, so no
/// swipe moves it again and it bites no one), and whether they have been told: the note shows once
/// per player, remembered in their settings. Kept in one place so a lesson on the same rule can say
/// it in the same words, or mark it said.
/// </summary>
public static class OutOfPlayNote
{
    public const string Text = "A grey shark is out of play: it can't bite";

    /// <summary>How long the note stays in the card's place, in seconds of the screen's time.</summary>
    public const float Seconds = 4f;

    public static bool IsSeen(PlayerSettings settings) => settings.OutOfPlaySeen;

    public static void MarkSeen(PlayerSettings settings) => settings.OutOfPlaySeen = true;
}

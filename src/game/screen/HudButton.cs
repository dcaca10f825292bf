namespace Undertow.Game.Screen;

/// <summary>The on-screen buttons, in their order from the left.</summary>
public enum HudButton
{
    Hint = 0,
    Undo = 1,
    Restart = 2,
    Menu = 3,
}

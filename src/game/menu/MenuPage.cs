namespace Undertow.Game.Menu;

/// <summary>The page of the menus on screen; with none, the game is played.</summary>
public enum MenuPage
{
    None = 0,
    Pause,
    Settings,
    Levels,
}

namespace Undertow.Game.Menu;

/// <summary>The pause menu's entries, top to bottom.</summary>
public enum PauseEntry
{
    Resume = 0,
    Restart,
    Levels,
    Settings,
    Quit,
}

namespace Undertow.Game.Flow;

/// <summary>The four panels of the overlay.</summary>
public enum PanelType
{
    StartPanel = 0,
    WinPanel = 1,
    GamePanel = 2,
    LosePanel = 3,
}

using Undertow.Platform;

namespace Undertow.Game.Flow;

/// <summary>Shows and hides the start, win, game and lose panels and keeps the level caption.</summary>
public sealed class Interface : Behaviour
{
    private static readonly SingleInstance<Interface> s_instance = new();

    /// <summary>The single instance of the current world (see <see cref="SingleInstance{T}"/>).</summary>
    public static Interface instance { get => s_instance.Value!; set => s_instance.Value = value; }

    public SceneObject? startPanel;
    public SceneObject? winPanel;
    public SceneObject? gamePanel;
    public SceneObject? losePanel;
    public GamePanel? gamePanelInfo;

    protected override void Awake()
    {
        instance = this;
        gamePanelInfo = gamePanel?.GetComponent<GamePanel>();
    }

    protected override void OnDestroy() => s_instance.Release(this);

    public void CloseAllPanels()
    {
        startPanel?.SetActive(false);
        winPanel?.SetActive(false);
        gamePanel?.SetActive(false);
        losePanel?.SetActive(false);
    }

    /// <summary>Hides the swipe hint; called on every swipe read.</summary>
    public void CloseSwipeToMove() => startPanel?.SetActive(false);

    /// <summary>Shows one panel and leaves the others as they are.</summary>
    public void OpenPanel(PanelType panelType)
    {
        var panel = panelType switch
        {
            PanelType.StartPanel => startPanel,
            PanelType.WinPanel => winPanel,
            PanelType.GamePanel => gamePanel,
            PanelType.LosePanel => losePanel,
            _ => null,
        };
        panel?.SetActive(true);
    }

    public void ChangeLevelInfo(int level) => gamePanelInfo?.LevelTextUpdate(level);
}

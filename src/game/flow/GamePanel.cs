using Undertow.Platform;

namespace Undertow.Game.Flow;

/// <summary>The in-game panel's level caption.</summary>
public sealed class GamePanel : Behaviour
{
    public UiText? levelText;

    /// <summary>Shows the 0-based level index as "Level N", counting from 1.</summary>
    public void LevelTextUpdate(int level)
    {
        if (levelText is not null)
        {
            levelText.Text = "Level " + (level + 1);
        }
    }
}

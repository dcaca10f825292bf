namespace Undertow.Game.Assist;

/// <summary>How the level in play is ending: not at all, won (the flow shows the win card), or lost (the lose card).</summary>
public enum LevelEnding
{
    None = 0,
    Won,
    Lost,
}

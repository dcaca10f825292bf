namespace Undertow.Game.Simulation;

/// <summary>How a level stands: still in play, won (the character climbed out) or lost (eaten).</summary>
public enum LevelOutcome
{
    None,
    Won,
    Lost,
}

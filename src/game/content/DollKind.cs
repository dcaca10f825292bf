namespace Undertow.Game.Content;

/// <summary>The doll a level puts on a square at the start, if any.</summary>
public enum DollKind
{
    None,
    Character,
    Shark,
}

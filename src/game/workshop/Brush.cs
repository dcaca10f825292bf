namespace Undertow.Game.Workshop;

/// <summary>What a click of the editor puts on a square: a kind of square (the doll on it stays), or a doll.</summary>
public enum Brush
{
    Cell,
    Exit,
    Fishnet,
    Placeholder,
    Character,
    Shark,

    /// <summary>Takes the doll off the square; the square stays.</summary>
    NoDoll,
}

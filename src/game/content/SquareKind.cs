namespace Undertow.Game.Content;

/// <summary>What stands at a grid position of a level: a plain cell, the exit, a fish net, or a placeholder with no cell.</summary>
public enum SquareKind
{
    Cell,
    Exit,
    Fishnet,
    Placeholder,
}

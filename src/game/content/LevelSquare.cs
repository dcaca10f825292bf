namespace Undertow.Game.Content;

/// <summary>One grid position of a level file: x from the left, z from the bottom row.</summary>
public readonly record struct LevelSquare(int X, int Z, SquareKind Kind, DollKind Doll);

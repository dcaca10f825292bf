namespace Undertow.Game.Menu;

/// <summary>One level on the level select: its number, name, stars, best, and whether it can be chosen.</summary>
public sealed record LevelTile(int Index, string Number, string Name, int Stars, string Best, bool Open, bool Solved);

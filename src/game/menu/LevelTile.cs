using Undertow.Game.Content;

namespace Undertow.Game.Menu;

/// <summary>One level on the level select: its number, name, stars, best, whether it can be chosen, and the mechanics it brings in (an icon each).</summary>
public sealed record LevelTile(int Index, string Number, string Name, int Stars, string Best, bool Open, bool Solved, IReadOnlyList<Mechanic> Teaches);

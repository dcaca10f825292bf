namespace Undertow.Game.Content;

/// <summary>A stretch of a level set's order: its title, whether it climbs, the index of its first level and the line of its heading (0 when it has none).</summary>
public sealed record SetStretch(string Title, bool Climbs, int First, int Line);

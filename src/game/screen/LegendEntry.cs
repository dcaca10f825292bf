namespace Undertow.Game.Screen;

/// <summary>One key of the legend: the key as printed on its cap, and what it does; <paramref name="FollowOnly"/> for a key that does something only on a level whose view follows the play.</summary>
public sealed record LegendEntry(string Key, string Label, bool FollowOnly = false);

namespace Undertow.Game.Screen;

/// <summary>One key of the legend: the key as printed on its cap, and what it does.</summary>
public sealed record LegendEntry(string Key, string Label);

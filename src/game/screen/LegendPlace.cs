using Undertow.Game.View;

namespace Undertow.Game.Screen;

/// <summary>Where one key of the legend is drawn: its cap, its label, and the size of their text.</summary>
public sealed record LegendPlace(LegendEntry Entry, ScreenRect Cap, ScreenRect Label, float TextSize);

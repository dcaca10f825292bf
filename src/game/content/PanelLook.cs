using System.Numerics;
using Undertow.Platform;

namespace Undertow.Game.Content;

/// <summary>One panel of the "interface" section of scene.json: its rectangle, colour, caption and whether it starts shown.</summary>
internal sealed record PanelLook(Vector2 Min, Vector2 Max, Colour Colour, string Text, Vector2 Anchor, float Size, Colour TextColour, bool Active);

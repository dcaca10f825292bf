using System.Numerics;

namespace Undertow.Platform;

/// <summary>A rectangle of the overlay drawn behind the panel's texts while its object is active.</summary>
public sealed class UiPanel : Behaviour
{
    /// <summary>Top-left corner as a fraction of the screen.</summary>
    public Vector2 min = new(0, 0);

    /// <summary>Bottom-right corner as a fraction of the screen.</summary>
    public Vector2 max = new(1, 1);

    public Colour colour = new(0, 0, 0, 0);
}

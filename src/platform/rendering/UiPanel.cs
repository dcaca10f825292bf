using System.Numerics;

namespace Undertow.Platform;

/// <summary>A rectangle of the overlay drawn behind the panel's texts while its object is active.</summary>
public sealed class UiPanel : Behaviour
{
    /// <summary>Top-left corner as a fraction of the screen.</summary>
    public Vector2 Min = new(0, 0);

    /// <summary>Bottom-right corner as a fraction of the screen.</summary>
    public Vector2 Max = new(1, 1);

    public Colour Colour = new(0, 0, 0, 0);
}

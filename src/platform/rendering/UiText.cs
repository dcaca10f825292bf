using System.Numerics;

namespace Undertow.Platform;

/// <summary>A line of interface text, drawn in the overlay while its object is active.</summary>
public sealed class UiText : Behaviour
{
    public string Text = "";

    /// <summary>Where the text's centre sits, as a fraction of the screen (0,0 top left; 1,1 bottom right).</summary>
    public Vector2 Anchor = new(0.5f, 0.5f);

    /// <summary>Height of the text as a fraction of the screen's height.</summary>
    public float Size = 0.05f;

    public Colour Colour = Colour.White;
}

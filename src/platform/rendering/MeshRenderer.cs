namespace Undertow.Platform;

/// <summary>Makes an object visible. The window draws it by its <see cref="Kind"/> (a word such as "tile", "shark", "hand").</summary>
public sealed class MeshRenderer : Behaviour
{
    /// <summary>The visual kind the renderer knows how to draw.</summary>
    public string Kind = "box";

    /// <summary>Base colour of the model.</summary>
    public Colour Colour = Colour.White;
}

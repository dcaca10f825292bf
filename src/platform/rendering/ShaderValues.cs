namespace Undertow.Platform;

/// <summary>One world's shader values by name; read and written through <see cref="ShaderGlobals"/>.</summary>
internal sealed class ShaderValues
{
    public readonly Dictionary<string, int> Ints = new(StringComparer.Ordinal);
    public readonly Dictionary<string, float> Floats = new(StringComparer.Ordinal);
    public readonly Dictionary<string, Colour> Colours = new(StringComparer.Ordinal);
    public int Version;
}

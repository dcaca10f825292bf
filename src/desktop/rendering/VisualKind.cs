using Undertow.Platform;

namespace Undertow.Desktop.Rendering;

/// <summary>What the renderer knows how to draw; anything else is a plain box.</summary>
internal enum VisualKind
{
    Box = 0,
    Tile = 1,
    Exit = 2,
    Fishnet = 3,
    Character = 4,
    Shark = 5,
    Hand = 6,
    Arrow = 7,
}

internal static class VisualKinds
{
    // Renderers numbered in the order their world's drawing first saw them, which follows creation
    // order: the same run of the game numbers them alike, so frames taken at the same moment of two
    // runs agree. Each world counts its own: a world is drawn on one thread, and worlds side by side
    // never share a count.
    private static readonly WorldLocal<int> s_seen = new();

    /// <summary>The kind of a renderer, worked out once and kept in its cache slot (kinds do not change once drawn).</summary>
    public static VisualKind Of(MeshRenderer renderer) => (VisualKind)(Cache(renderer) & 0xFF);

    /// <summary>When the renderer was first seen, counted from 0 in its world; it sets a doll's bob apart from its neighbours'.</summary>
    public static int Sequence(MeshRenderer renderer) => Cache(renderer) >> 8;

    private static int Cache(MeshRenderer renderer)
    {
        if (renderer.rendererCache < 0)
        {
            var seen = 0;
            if (renderer.world is { } world)
            {
                seen = s_seen.In(world);
                s_seen.Set(world, seen + 1);
            }

            renderer.rendererCache = (int)Parse(renderer.kind) | ((seen & 0x7FFFFF) << 8);
        }

        return renderer.rendererCache;
    }

    public static VisualKind Parse(string? kind) => kind switch
    {
        "tile" or "cell" => VisualKind.Tile,
        "exit" => VisualKind.Exit,
        "fishnet" or "fish-net" or "net" => VisualKind.Fishnet,
        "character" => VisualKind.Character,
        "shark" => VisualKind.Shark,
        "hand" or "finger" => VisualKind.Hand,
        "arrow" => VisualKind.Arrow,
        _ => VisualKind.Box,
    };

    /// <summary>Drawn in the overlay, over the board, rather than as a model.</summary>
    public static bool IsOverlay(VisualKind kind) => kind is VisualKind.Hand or VisualKind.Arrow;
}

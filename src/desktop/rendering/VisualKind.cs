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

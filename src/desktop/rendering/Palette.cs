using Undertow.Platform;

namespace Undertow.Desktop.Rendering;

/// <summary>
/// The board's colours. The character's vest is the only orange on screen, so it can be found by
/// eye and by a test; the sharks are cool grey over white, the tiles warm sand.
/// </summary>
internal static class Palette
{
    public static readonly Colour Sand = new(0.95f, 0.86f, 0.66f);
    public static readonly Colour SandSide = new(0.76f, 0.62f, 0.44f);
    public static readonly Colour Wood = new(0.63f, 0.42f, 0.24f);
    public static readonly Colour WoodDark = new(0.42f, 0.27f, 0.15f);
    public static readonly Colour Steel = new(0.84f, 0.87f, 0.9f);
    public static readonly Colour Ladder = new(0.6f, 0.66f, 0.74f);
    public static readonly Colour ExitFlag = new(0.2f, 0.78f, 0.35f);
    public static readonly Colour Rope = new(0.33f, 0.23f, 0.14f);
    public static readonly Colour FloatRed = new(0.88f, 0.18f, 0.16f);
    public static readonly Colour FloatWhite = new(0.96f, 0.96f, 0.94f);

    /// <summary>The character's life vest.</summary>
    public static readonly Colour Vest = new(1f, 0.5f, 0.06f);
    public static readonly Colour Skin = new(0.98f, 0.78f, 0.62f);
    public static readonly Colour Hair = new(0.3f, 0.19f, 0.11f);
    public static readonly Colour Shorts = new(0.16f, 0.22f, 0.5f);
    public static readonly Colour Eye = new(0.08f, 0.08f, 0.12f);

    public static readonly Colour SharkBack = new(0.44f, 0.54f, 0.66f);
    public static readonly Colour SharkBelly = new(0.93f, 0.94f, 0.96f);

    public static readonly Colour HandFill = new(1f, 1f, 1f);
    public static readonly Colour HandLine = new(0.1f, 0.16f, 0.22f);
    public static readonly Colour ArrowLit = new(1f, 0.9f, 0.3f);
}

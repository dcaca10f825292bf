using System.Numerics;

namespace Undertow.Platform;

/// <summary>The primary pointer of the current world, as sampled for this frame.</summary>
public static class Input
{
    private static PointerSample Sample => World.Current?.Input ?? default;

    /// <summary>The pointer went down this frame.</summary>
    public static bool GetPointerDown() => Sample.down;

    /// <summary>The pointer went up this frame.</summary>
    public static bool GetPointerUp() => Sample.up;

    /// <summary>The pointer is held down.</summary>
    public static bool GetPointer() => Sample.held;

    /// <summary>Pointer position in screen pixels, x right, y up, z 0.</summary>
    public static Vector3 pointerPosition => new(Sample.position, 0f);
}

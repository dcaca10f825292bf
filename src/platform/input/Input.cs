using System.Numerics;

namespace Undertow.Platform;

/// <summary>The primary pointer of the current world, as sampled for this frame.</summary>
public static class Input
{
    private static PointerSample Sample => World.Current?.Input ?? default;

    /// <summary>The pointer went down this frame.</summary>
    public static bool GetPointerDown() => Sample.Down;

    /// <summary>The pointer went up this frame.</summary>
    public static bool GetPointerUp() => Sample.Up;

    /// <summary>The pointer is held down.</summary>
    public static bool GetPointer() => Sample.Held;

    /// <summary>Pointer position in screen pixels, x right, y up, z 0.</summary>
    public static Vector3 PointerPosition => new(Sample.Position, 0f);
}

using System.Numerics;

namespace Undertow.Platform;

/// <summary>The primary pointer as sampled for one frame: pressed or released this frame, held, position in pixels (x right, y up).</summary>
public readonly record struct PointerSample(bool Down, bool Up, bool Held, Vector2 Position);

using System.Numerics;

namespace Undertow.Game.View;

/// <summary>A point a framing keeps in view, at least <see cref="Padding"/> pixels inside the area (for marks drawn around it).</summary>
public readonly record struct FramePoint(Vector3 Position, float Padding = 0f);

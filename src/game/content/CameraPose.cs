using System.Numerics;

namespace Undertow.Game.Content;

/// <summary>Where a level's camera stands: world position, Euler angles in degrees, and the vertical field of view (null: the scene's).</summary>
public readonly record struct CameraPose(Vector3 Position, Vector3 Euler, float? Fov);

using System.Numerics;

namespace Undertow.Platform;

/// <summary>Ray casts against the current world's colliders.</summary>
public static class Physics
{
    /// <summary>
    /// The nearest collider hit by a ray, trigger volumes included. Skips colliders on
    /// <see cref="Layers.IgnoreRaycast"/> (unless the mask names it) and colliders that contain the origin.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Layers.DefaultRaycastMask, bool hitTriggers = true)
    {
        var world = World.Current;
        if (world is null)
        {
            hit = default;
            return false;
        }

        return world.Physics.Raycast(origin, direction, out hit, maxDistance, layerMask, hitTriggers);
    }
}

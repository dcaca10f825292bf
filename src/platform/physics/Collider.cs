using System.Numerics;

namespace Undertow.Platform;

/// <summary>A collision shape on a scene object: a trigger volume when <see cref="isTrigger"/> is set.</summary>
public abstract class Collider : Behaviour
{
    internal int physicsId = -1;

    /// <summary>Trigger volumes report overlaps instead of blocking.</summary>
    public bool isTrigger;

    /// <summary>Collision layer (see <see cref="Layers"/>).</summary>
    public int layer = Layers.Default;

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 center;

    /// <summary>True when the world-space point lies inside the shape (its surface included).</summary>
    public abstract bool Contains(Vector3 worldPoint);

    /// <summary>The shape where it stands now, in world space.</summary>
    internal abstract ColliderShape Measure();
}

using System.Numerics;

namespace Undertow.Platform;

/// <summary>A collision shape on a scene object: a trigger volume when <see cref="IsTrigger"/> is set.</summary>
public abstract class Collider : Behaviour
{
    internal int physicsId = -1;
    private bool _isTrigger;
    private Vector3 _center;

    /// <summary>Trigger volumes report overlaps instead of blocking.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            _isTrigger = value;
            Changed();
        }
    }

    /// <summary>Collision layer (see <see cref="Layers"/>).</summary>
    public int Layer = Layers.Default;

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            Changed();
        }
    }

    /// <summary>True when the world-space point lies inside the shape (its surface included).</summary>
    public abstract bool Contains(Vector3 worldPoint);

    // The broad phase's bookkeeping: what the collider was when the grid last placed it.
    internal long measures;
    internal long placedMeasure = -1;
    internal bool placedLive;
    internal bool placedTrigger;
    internal bool placed;
    internal bool large;

    // Registered with its world's physics, and waiting there to be looked at in the next step.
    internal bool registered;
    internal bool queued;

    // The most grid cells a collider of its size can cover wherever it stands.
    internal int mostCells;
    internal bool moved;
    internal int cellX0;
    internal int cellX1;
    internal int cellZ0;
    internal int cellZ1;

    private ColliderShape _shape;
    private bool _measured;
    private long _measuredPose;
    private Vector3 _measuredCenter;
    private Vector3 _measuredSize;

    /// <summary>The shape where it stands now, in world space; measured again only when its transforms or its own numbers changed.</summary>
    internal ColliderShape Measure()
    {
        var size = ShapeSize;
        var pose = Transform.PoseVersion;
        if (!_measured || pose != _measuredPose || Center != _measuredCenter || size != _measuredSize)
        {
            _measured = true;
            _measuredPose = pose;
            _measuredCenter = Center;
            _measuredSize = size;
            _shape = MeasureNow();
            measures++;
        }

        return _shape;
    }

    /// <summary>Tells the world's physics that the shape or the trigger flag may be other than it was placed as: the next step looks at it.</summary>
    private protected void Changed()
    {
        if (registered)
        {
            SceneObject.World?.Physics.Queue(this);
        }
    }

    /// <summary>The shape as last measured.</summary>
    internal ref readonly ColliderShape Shape => ref _shape;

    /// <summary>The numbers of the shape in its own space (edge lengths, or the radius in X).</summary>
    private protected abstract Vector3 ShapeSize { get; }

    private protected abstract ColliderShape MeasureNow();
}

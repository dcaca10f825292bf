using System.Numerics;

namespace Undertow.Platform;

/// <summary>
/// Position, rotation and scale of a scene object, local to its parent.
/// Axes: +X right, +Y up, +Z forward. A yaw of +90 degrees turns +X toward -Z and +Z toward +X.
/// Euler angles are degrees, applied roll (Z), then pitch (X), then yaw (Y).
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    // The world pose, worked out by the same walk up the parents as ever, kept until this transform
    // or a parent changes. An out-of-date transform's children are out of date too, so marking a
    // subtree stops where it meets one already marked.
    private Vector3 _worldPosition;
    private Quaternion _worldRotation = Quaternion.Identity;
    private Vector3 _worldScale = Vector3.One;
    private bool _worldKnown;
    private long _poseVersion;

    // Set on every transform a collider hangs from (and never cleared): only a change to one of
    // these can move a collider, so only these tell the physics when they change.
    internal bool holdsColliders;

    // Waiting in the physics' list of transforms changed since its last step.
    internal bool touchQueued;

    internal Transform(SceneObject owner) => SceneObject = owner;

    public SceneObject SceneObject { get; }

    public Transform? Parent { get; private set; }

    public IReadOnlyList<Transform> Children => _children;

    public int ChildCount => _children.Count;

    public Transform GetChild(int index) => _children[index];

    public string Name => SceneObject.Name;

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            Touch();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = Quaternion.Normalize(value);
            Touch();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            Touch();
        }
    }

    /// <summary>Local Euler angles in degrees (pitch x, yaw y, roll z), each read back in [0, 360).</summary>
    public Vector3 LocalEulerAngles
    {
        get => Geometry.ToEuler(_localRotation);
        set => LocalRotation = Geometry.FromEuler(value);
    }

    /// <summary>World position.</summary>
    public Vector3 Position
    {
        get
        {
            KnowWorld();
            return _worldPosition;
        }

        set => LocalPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
    }

    /// <summary>World rotation.</summary>
    public Quaternion Rotation
    {
        get
        {
            KnowWorld();
            return _worldRotation;
        }

        set
        {
            LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
        }
    }

    /// <summary>World Euler angles in degrees, each read back in [0, 360).</summary>
    public Vector3 EulerAngles
    {
        get => Geometry.ToEuler(Rotation);
        set => Rotation = Geometry.FromEuler(value);
    }

    /// <summary>The product of the scales from the root down to this transform (rotation ignored).</summary>
    public Vector3 LossyScale
    {
        get
        {
            KnowWorld();
            return _worldScale;
        }
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>Turns the object so that its +Z points at <paramref name="point"/>, with <paramref name="worldUp"/> as up.</summary>
    public void LookAt(Vector3 point, Vector3 worldUp)
    {
        var dir = point - Position;
        if (dir.LengthSquared() < 1e-12f)
        {
            return;
        }

        Rotation = Geometry.LookRotation(dir, worldUp);
    }

    /// <summary>Turns the object so that its +Z points at <paramref name="point"/>, world up as up.</summary>
    public void LookAt(Vector3 point) => LookAt(point, Vector3.UnitY);

    /// <summary>Changes the parent; with <paramref name="keepWorld"/> the world position, rotation and scale are kept.</summary>
    public void SetParent(Transform? newParent, bool keepWorld = true)
    {
        if (newParent == Parent)
        {
            return;
        }

        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;
        var wasActive = SceneObject.ActiveInHierarchy;
        var oldParent = Parent;

        LinkParent(newParent);

        if (keepWorld)
        {
            if (newParent is null)
            {
                LocalPosition = worldPos;
                LocalRotation = worldRot;
                LocalScale = worldScale;
            }
            else
            {
                // Scale is kept axis by axis: under a parent turned and stretched unevenly no
                // local scale can keep the exact shape, and this keeps its size along its own axes.
                var ps = newParent.LossyScale;
                LocalScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
                Rotation = worldRot;
                Position = worldPos;
            }
        }

        var world = SceneObject.World;
        if (world is null)
        {
            newParent?.SceneObject.World?.Attach(SceneObject);
            return;
        }

        world.OnParentChanged(SceneObject, oldParent, newParent);
        if (wasActive != SceneObject.ActiveInHierarchy)
        {
            world.OnActiveChanged(SceneObject, SceneObject.ActiveInHierarchy);
        }
    }

    /// <summary>Turns a point from this transform's local space into world space.</summary>
    public Vector3 TransformPoint(Vector3 local)
    {
        // Level by level, so a turned child of an unevenly stretched parent lands where it is drawn.
        var p = local;
        for (var t = this; t is not null; t = t.Parent)
        {
            p = t._localPosition + Vector3.Transform(p * t._localScale, t._localRotation);
        }

        return p;
    }

    /// <summary>In one walk up the parents: where a local point lies in the world, the world rotation and the product of the scales.</summary>
    internal void GetWorldPose(Vector3 localPoint, out Vector3 point, out Quaternion worldRotation, out Vector3 scale)
    {
        KnowWorld();
        point = localPoint == Vector3.Zero ? _worldPosition : TransformPoint(localPoint);
        worldRotation = _worldRotation;
        scale = _worldScale;
    }

    /// <summary>Turns a world point into this transform's local space.</summary>
    public Vector3 InverseTransformPoint(Vector3 worldPoint)
    {
        var p = Parent is null ? worldPoint : Parent.InverseTransformPoint(worldPoint);
        var v = Vector3.Transform(p - _localPosition, Quaternion.Conjugate(_localRotation));
        return new Vector3(Div(v.X, _localScale.X), Div(v.Y, _localScale.Y), Div(v.Z, _localScale.Z));
    }

    /// <summary>Hangs this transform under <paramref name="newParent"/> keeping its local values, without touching any world.</summary>
    internal void LinkParent(Transform? newParent)
    {
        if (newParent == Parent)
        {
            return;
        }

        for (var t = newParent; t is not null; t = t.Parent)
        {
            if (t == this)
            {
                throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant '{newParent!.Name}'.");
            }
        }

        Parent?._children.Remove(this);
        Parent = newParent;
        newParent?._children.Add(this);
        if (holdsColliders)
        {
            newParent?.MarkHoldsColliders();
        }

        SceneObject.HierarchyChanged();
        newParent?.SceneObject.HierarchyChanged();
        Touch();
    }

    internal void DetachFromParentForDestroy()
    {
        Parent?._children.Remove(this);
        Parent = null;
        SceneObject.HierarchyChanged();
        ForgetWorld();
    }

    /// <summary>
    /// Differs from its last reading whenever the pose of this transform or a parent changed since
    /// (never otherwise): what the window or the physics works out from a world pose stays true
    /// while it reads the same. Counted by each transform for itself, so no two worlds share a count.
    /// </summary>
    public long PoseVersion
    {
        get
        {
            KnowWorld();
            return _poseVersion;
        }
    }

    /// <summary>Notes that a collider hangs from this transform: it and its parents tell the physics of their changes from now on.</summary>
    internal void MarkHoldsColliders()
    {
        for (var t = this; t is not null && !t.holdsColliders; t = t.Parent)
        {
            t.holdsColliders = true;
        }
    }

    private void Touch()
    {
        ForgetWorld();
        if (holdsColliders && !touchQueued)
        {
            SceneObject.World?.Physics.Touched(this);
        }
    }

    /// <summary>Works the world pose out again if this transform or a parent changed since it was last known.</summary>
    private void KnowWorld()
    {
        if (_worldKnown)
        {
            return;
        }

        // A known pose's parents are known too: so a change, marking downward, meets every cached pose below it.
        Parent?.KnowWorld();

        // The walk the pose was always worked out by, so a cached value is the very number a fresh one would be.
        var p = _localPosition;
        var q = _localRotation;
        var s = _localScale;
        for (var t = Parent; t is not null; t = t.Parent)
        {
            p = t._localPosition + Vector3.Transform(p * t._localScale, t._localRotation);
            q = t._localRotation * q;
            s *= t._localScale;
        }

        _worldPosition = p;
        _worldRotation = q;
        _worldScale = s;
        _worldKnown = true;
    }

    /// <summary>Marks the world pose of this transform and every descendant out of date, each counting one more change.</summary>
    private void ForgetWorld()
    {
        if (!_worldKnown)
        {
            // Never read since the last change (its descendants likewise): a reader already sees a new version.
            return;
        }

        _worldKnown = false;
        _poseVersion++;
        for (var i = 0; i < _children.Count; i++)
        {
            _children[i].ForgetWorld();
        }
    }

    private static float Div(float a, float b) => b == 0f ? 0f : a / b;

    public override string ToString() => Name;
}

using System.Numerics;
using Undertow.Platform;

namespace Undertow.Game.Feedback;

/// <summary>Holds the camera's ground-plane position inside the level's rectangle, after all per-frame work.</summary>
public sealed class CameraBounder : Behaviour
{
    private static readonly SingleInstance<CameraBounder> s_instance = new();

    /// <summary>The single instance of the current world (see <see cref="SingleInstance{T}"/>).</summary>
    public static CameraBounder instance { get => s_instance.Value!; set => s_instance.Value = value; }

    /// <summary>Smallest (x) and largest (y) world x of the camera.</summary>
    public Vector2 horizontalBound;

    /// <summary>Smallest (x) and largest (y) world z of the camera.</summary>
    public Vector2 verticalBound;

    /// <summary>The main camera's transform, taken when the bounder is created.</summary>
    public Transform? cameraTransform;

    /// <summary>True means no clamping.</summary>
    public bool inActive;

    /// <summary>Called at level activation: true switches clamping off, false on.</summary>
    public void CameraBounderEnabler(bool enable, Vector2 hor, Vector2 vert)
    {
        horizontalBound = hor;
        inActive = enable;
        verticalBound = vert;
    }

    protected override void Awake()
    {
        instance = this;
        // The bounder sits on the camera's object; without a main camera yet, that object is the camera.
        cameraTransform = World?.MainCamera?.Transform ?? Transform;
    }

    protected override void OnDestroy() => s_instance.Release(this);

    protected override void LateUpdate()
    {
        if (inActive || cameraTransform is null)
        {
            return;
        }

        var p = cameraTransform.Position;
        // Min is tested before max, so crossed bounds send everything not below the smallest to the largest.
        var x = p.X < horizontalBound.X ? horizontalBound.X : p.X > horizontalBound.Y ? horizontalBound.Y : p.X;
        var z = p.Z < verticalBound.X ? verticalBound.X : p.Z > verticalBound.Y ? verticalBound.Y : p.Z;
        Transform.Position = new Vector3(x, p.Y, z);
    }
}

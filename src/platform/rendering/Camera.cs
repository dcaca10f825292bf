namespace Undertow.Platform;

/// <summary>A camera: its pose is its object's transform; the vertical field of view is in degrees.</summary>
public sealed class Camera : Behaviour
{
    public float FieldOfView = 60f;

    /// <summary>The main camera of the current world.</summary>
    public static Camera? Main => World.Current?.MainCamera;

    /// <summary>Registers as the world's main camera when none is set.</summary>
    protected internal override void Awake()
    {
        if (World is not null && World.MainCamera is null)
        {
            World.MainCamera = this;
        }
    }
}

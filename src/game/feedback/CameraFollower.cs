using System.Numerics;
using Undertow.Platform;

namespace Undertow.Game.Feedback;

/// <summary>Eases its own object (the camera) towards the character, in physics steps, on levels that ask for it.</summary>
public sealed class CameraFollower : Behaviour
{
    private static readonly SingleInstance<CameraFollower> s_instance = new();

    /// <summary>The single instance of the current world (see <see cref="SingleInstance{T}"/>).</summary>
    public static CameraFollower instance { get => s_instance.Value!; set => s_instance.Value = value; }

    /// <summary>The followed object; set at every level activation.</summary>
    public Transform? character;

    /// <summary>True means not following.</summary>
    public bool inActive = true;

    /// <summary>Added to the character's position; its y is replaced by the camera's own height at enabling.</summary>
    public Vector3 offset = new(0f, 10.3f, -8.5f);

    /// <summary>Called at level activation: true switches following off, false on.</summary>
    public void FollowerEnabler(bool enable, Transform? charTransform)
    {
        inActive = enable;
        character = charTransform;
        offset.Y = Transform.Position.Y;
    }

    protected override void Awake() => instance = this;

    protected override void OnDestroy() => s_instance.Release(this);

    protected override void FixedUpdate()
    {
        // A shark may eat the character while following is on: the camera then stays where it is.
        if (inActive || character is null || character.SceneObject.IsDestroyed)
        {
            return;
        }

        var target = character.Position + offset;
        var t = Math.Clamp(Time.FixedDeltaTime * 5f, 0f, 1f);
        var current = Transform.Position;
        Transform.Position = current + (target - current) * t;
    }
}

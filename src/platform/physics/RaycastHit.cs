using System.Numerics;

namespace Undertow.Platform;

/// <summary>What a ray cast met first.</summary>
public readonly record struct RaycastHit(Collider collider, Vector3 point, float distance)
{
    public SceneObject sceneObject => collider.sceneObject;
}

using System.Numerics;

namespace Undertow.Platform.Tests;

/// <summary>Scene objects with one collider, for the physics tests.</summary>
internal static class Bodies
{
    /// <summary>An object named <paramref name="name"/> at <paramref name="position"/> with a collider of type <typeparamref name="T"/>, added to the world; with a <see cref="Probe"/> writing to <paramref name="log"/> when one is given.</summary>
    public static T Body<T>(World world, string name, Vector3 position, List<string>? log = null, Action<T>? setUp = null)
        where T : Collider, new()
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = position;
        if (log is not null)
        {
            obj.AddComponent(new Probe { Tag = name, Journal = log });
        }

        var collider = obj.AddComponent<T>();
        setUp?.Invoke(collider);
        world.Add(obj);
        return collider;
    }
}

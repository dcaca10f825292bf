namespace Undertow.Platform;

/// <summary>
/// A template: a recipe that builds a fresh, detached object tree with all fields set.
/// Copying a template always builds it anew, so nothing of an earlier copy survives.
/// </summary>
public sealed class Prefab
{
    private readonly Func<SceneObject> _build;

    public Prefab(string name, Func<SceneObject> build)
    {
        this.Name = name;
        _build = build;
    }

    /// <summary>The template's name; copies are named after it.</summary>
    public string Name { get; }

    /// <summary>Builds a new detached tree (not in any world yet).</summary>
    public SceneObject Build()
    {
        var root = _build();
        root.Name = Name;
        return root;
    }
}

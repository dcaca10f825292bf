/*
 * Checks that a World finishes its Awake and enable passes when a behaviour changes the scene from
 * inside one of those callbacks. Spawner and Toggler make the change, and a Marker placed after
 * them records whether the pass still got that far.
 */
namespace Undertow.Platform.Tests;

public sealed class WorldReentryTests
{
    private sealed class Spawner : Behaviour
    {
        public Prefab? spawn;

        /// <summary>
        /// Adds a child to the very object whose tree is being woken. Both spawn and world must be
        /// set by then.
        /// </summary>
        protected internal override void Awake() => world!.Instantiate(spawn!, transform);
    }

    private sealed class Marker : Behaviour
    {
        public bool woke;

        protected internal override void Awake() => woke = true;
    }

    private sealed class Toggler : Behaviour
    {
        public SceneObject? other;

        protected internal override void OnEnable() => other!.SetActive(false);
    }

    [Fact]
    public void An_object_made_during_an_awake_does_not_cut_short_the_awakes_of_the_tree_around_it()
    {
        using var world = new World();
        var root = new SceneObject("root");
        // The spawner goes in before the markers, so its new child appears while they are still
        // waiting to wake.
        root.AddComponent(new Spawner { spawn = new Prefab("child", () => new SceneObject()) });
        var after = root.AddComponent<Marker>();
        var child = new SceneObject("below");
        child.transform.SetParent(root.transform);
        var below = child.AddComponent<Marker>();

        world.Add(root);
        Assert.True(after.woke);
        Assert.True(below.woke);
    }

    [Fact]
    public void An_activation_that_deactivates_another_object_still_enables_every_behaviour_it_reaches()
    {
        using var world = new World();
        var other = world.Add(new SceneObject("other"));
        var parent = new SceneObject("parent");
        // Starting inactive makes the later SetActive(true) a real change, which sets off a nested
        // SetActive(false) on the other object.
        parent.SetActive(false);
        parent.AddComponent(new Toggler { other = other });
        var later = parent.AddComponent<Marker>();
        world.Add(parent);

        parent.SetActive(true);
        Assert.True(later.woke);
        Assert.False(other.activeSelf);
    }
}

/*
 * Checks that a world finishes waking and enabling behaviours when one of those callbacks changes
 * the world midway. Spawner instantiates a prefab from its Awake, and Toggler deactivates another
 * object from its OnEnable. Marker, added after them, records whether the pass still reached it.
 */
namespace Undertow.Platform.Tests;

public sealed class WorldReentryTests
{
    private sealed class Spawner : Behaviour
    {
        public Prefab? Spawn;

        protected internal override void Awake() => World!.Instantiate(Spawn!, Transform);
    }

    private sealed class Marker : Behaviour
    {
        public bool Woke;

        protected internal override void Awake() => Woke = true;
    }

    private sealed class Toggler : Behaviour
    {
        public SceneObject? Other;

        protected internal override void OnEnable() => Other!.SetActive(false);
    }

    [Fact]
    public void An_object_made_during_an_awake_does_not_cut_short_the_awakes_of_the_tree_around_it()
    {
        using var world = new World();
        var root = new SceneObject("root");
        root.AddComponent(new Spawner { Spawn = new Prefab("child", () => new SceneObject()) });
        // One Marker follows the Spawner on the same object and one sits on a child, so both
        // siblings and descendants are covered.
        var after = root.AddComponent<Marker>();
        var child = new SceneObject("below");
        child.Transform.SetParent(root.Transform);
        var below = child.AddComponent<Marker>();

        world.Add(root);
        Assert.True(after.Woke);
        Assert.True(below.Woke);
    }

    [Fact]
    public void An_activation_that_deactivates_another_object_still_enables_every_behaviour_it_reaches()
    {
        using var world = new World();
        var other = world.Add(new SceneObject("other"));
        var parent = new SceneObject("parent");
        // Turned off before joining the world, so the SetActive(true) below starts the pass under
        // test.
        parent.SetActive(false);
        parent.AddComponent(new Toggler { Other = other });
        var later = parent.AddComponent<Marker>();
        world.Add(parent);

        parent.SetActive(true);
        Assert.True(later.Woke);
        // Proves Toggler's OnEnable really ran.
        Assert.False(other.ActiveSelf);
    }
}

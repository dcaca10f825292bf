namespace Undertow.Platform.Tests;

public sealed class SingleInstanceTests
{
    private sealed class Single : Behaviour
    {
        public static readonly SingleInstance<Single> Slot = new();

        protected internal override void Awake() => Slot.Value = this;

        protected internal override void OnDestroy() => Slot.Release(this);
    }

    // A board built afresh wakes its new behaviours before the old ones are destroyed at the end of
    // the frame: the old one going must not empty the slot the new one took, and each world keeps its own.
    [Fact]
    public void An_instance_destroyed_after_a_newer_one_woke_leaves_the_newer_one_in_its_world()
    {
        using var other = new World();
        var theirs = other.Add(new SceneObject("theirs")).AddComponent<Single>();

        using var world = new World();
        var old = world.Add(new SceneObject("old")).AddComponent<Single>();
        var newer = world.Add(new SceneObject("newer")).AddComponent<Single>();
        world.Destroy(old.SceneObject);
        world.Tick(1f / 60);
        Assert.Same(newer, Single.Slot.Value);

        world.Destroy(newer.SceneObject);
        world.Tick(1f / 60);
        Assert.Null(Single.Slot.Value);

        other.Tick(1f / 60);
        Assert.Same(theirs, Single.Slot.Value);
    }
}

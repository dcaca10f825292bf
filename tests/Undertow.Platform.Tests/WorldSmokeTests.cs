/*
 * Two ticks must give exactly two Update calls, for a component added after its object joined the
 * world; a missed or doubled call fails.
 */
namespace Undertow.Platform.Tests;

public sealed class WorldSmokeTests
{
    private sealed class Counter : Behaviour
    {
        public int Updates;

        protected internal override void Update() => Updates++;
    }

    [Fact]
    public void A_behaviour_in_the_world_updates_once_a_frame()
    {
        using var world = new World();
        var obj = world.Add(new SceneObject("counter"));
        var counter = obj.AddComponent<Counter>();
        world.Tick(1 / 60f);
        world.Tick(1 / 60f);
        Assert.Equal(2, counter.Updates);
    }
}

using System.Numerics;
using Undertow.Desktop.Rendering;
using Undertow.Platform;

namespace Undertow.Desktop.Tests;

/// <summary>
/// The renderer's lists follow the world's renderers as objects come and go, keep what was found
/// for each (its kind, its animator) from one frame to the next, and the effects it draws say
/// whether anything of them still moves.
/// </summary>
public sealed class DrawListTests : IDisposable
{
    private readonly World _world = new();
    private readonly DrawList _list = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void The_list_follows_renderers_added_and_destroyed_and_finds_a_late_animator()
    {
        var tile = Renderer("tile");
        var shark = Renderer("shark");
        _world.Add(new SceneObject("no renderer")).AddComponent<Animator>();
        _list.Sync(_world);
        Assert.Equal([VisualKind.Tile, VisualKind.Shark], Kinds());
        var sharkEntry = _list[1];
        Assert.Null(sharkEntry.Animator);

        // Unchanged world: the very same entries, nothing looked up again.
        _list.Sync(_world);
        Assert.Same(sharkEntry, _list[1]);

        // An animator joining the doll later is found; a renderer added later joins the end.
        var animator = shark.SceneObject.AddComponent<Animator>();
        var hand = Renderer("hand");
        _list.Sync(_world);
        Assert.Same(sharkEntry, _list[1]);
        Assert.Same(animator, sharkEntry.Animator);
        Assert.Equal([VisualKind.Tile, VisualKind.Shark, VisualKind.Hand], Kinds());

        // A destroyed object's renderer leaves at the end of the frame, its children's with it.
        var child = new SceneObject("child");
        child.AddComponent(new MeshRenderer { Kind = "arrow" });
        child.Transform.SetParent(tile, keepWorld: false);
        _world.Destroy(tile.SceneObject);
        _list.Sync(_world);
        Assert.Equal([VisualKind.Tile, VisualKind.Shark, VisualKind.Hand, VisualKind.Arrow], Kinds());
        _world.Tick(1 / 60f);
        _list.Sync(_world);
        Assert.Equal([VisualKind.Shark, VisualKind.Hand], Kinds());
        Assert.Same(hand, _list[1].Renderer.Transform);

        // Another world: a list of its own.
        using var other = new World();
        other.Add(new SceneObject("exit")).AddComponent(new MeshRenderer { Kind = "exit" });
        _list.Sync(other);
        Assert.Equal([VisualKind.Exit], Kinds());
    }

    [Fact]
    public void A_burst_comes_into_sight_over_a_few_frames_and_the_effects_rest_once_it_has_fallen()
    {
        var effects = new BoardEffects();
        Assert.False(effects.Follows(_world));
        effects.Update(_world, null);
        Assert.True(effects.Follows(_world));
        Assert.False(effects.IsAnimating);

        effects.Burst(Vector3.Zero);
        var made = effects.ParticleCount;
        var shown = new List<int> { effects.ShownCount };
        for (var frame = 0; frame < 3; frame++)
        {
            _world.Tick(1 / 60f);
            effects.Update(_world, null);
            shown.Add(effects.ShownCount);
        }

        // Every piece made at once (they fly from the first frame), the splash and a third of the
        // confetti in sight at once, the rest over the next two frames.
        Assert.True(shown[0] > 0 && shown[0] < shown[1] && shown[1] < shown[2], string.Join(", ", shown));
        Assert.Equal(made, shown[2]);
        Assert.Equal(shown[2], shown[3]);
        Assert.True(effects.IsAnimating);

        // Every piece lands within a few seconds; the bound keeps a fault from hanging the run.
        var frames = 0;
        while (effects.IsAnimating && frames++ < 600)
        {
            _world.Tick(1 / 60f);
            effects.Update(_world, null);
        }

        Assert.False(effects.IsAnimating, "the burst was still live after ten seconds");
        Assert.Equal(0, effects.ParticleCount);
    }

    private Transform Renderer(string kind)
    {
        var obj = _world.Add(new SceneObject(kind));
        obj.AddComponent(new MeshRenderer { Kind = kind });
        return obj.Transform;
    }

    private VisualKind[] Kinds() => Enumerable.Range(0, _list.Count).Select(i => _list[i].Kind).ToArray();
}

using System.Numerics;

namespace Undertow.Platform.Tests;

/// <summary>
/// A transform keeps its world pose until it or a parent changes. Each case reads the whole chain
/// first (so every pose is cached), makes one change somewhere in it, and checks every transform
/// against a pose worked out afresh from the local values, and that the ones the change moved show
/// a new <see cref="Transform.PoseVersion"/> while the rest keep theirs.
/// </summary>
public sealed class WorldPoseCacheTests
{
    private const int Depth = 5;

    public static TheoryData<string> Changes => new()
    {
        "root moved",
        "middle turned",
        "middle stretched",
        "leaf moved",
        "root placed by world position",
        "middle changed twice unread",
        "middle reparented to the root",
        "middle reparented to another tree",
        "leaf moved out of the tree",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_anywhere_up_the_chain_reaches_every_cached_pose_below_it(string change)
    {
        using var world = new World();
        var chain = Chain(world);
        var other = world.Add(new SceneObject("other")).Transform;
        other.LocalPosition = new Vector3(-3, 1, 2);
        other.LocalEulerAngles = new Vector3(0, 60, 0);
        var versions = new long[Depth];
        for (var i = 0; i < Depth; i++)
        {
            AssertFresh(chain[i]);
            versions[i] = chain[i].PoseVersion;
        }

        // The first transform the change moves; it and everything below it must show a new version.
        var moved = change switch
        {
            "root moved" => Do(0, () => chain[0].LocalPosition += new Vector3(1, 2, 3)),
            "middle turned" => Do(2, () => chain[2].LocalRotation = Geometry.FromEuler(10, 20, 30)),
            "middle stretched" => Do(2, () => chain[2].LocalScale = new Vector3(2, 1, 0.5f)),
            "leaf moved" => Do(4, () => chain[4].LocalPosition = new Vector3(0, 0, 9)),
            "root placed by world position" => Do(0, () => chain[0].Position = new Vector3(5, 0, 5)),
            "middle changed twice unread" => Do(1, () =>
            {
                chain[2].LocalPosition = new Vector3(7, 0, 0);
                chain[1].LocalPosition = new Vector3(0, 7, 0);
            }),
            "middle reparented to the root" => Do(2, () => chain[2].SetParent(chain[0], keepWorld: false)),
            "middle reparented to another tree" => Do(2, () => chain[2].SetParent(other, keepWorld: false)),
            _ => Do(4, () => chain[4].SetParent(null, keepWorld: false)),
        };

        for (var i = 0; i < Depth; i++)
        {
            AssertFresh(chain[i]);
            if (i >= moved)
            {
                Assert.NotEqual(versions[i], chain[i].PoseVersion);
            }
            else
            {
                Assert.Equal(versions[i], chain[i].PoseVersion);
            }
        }
    }

    [Fact]
    public void A_destroyed_object_reads_as_its_own_root_and_its_old_parent_reads_on_unchanged()
    {
        using var world = new World();
        var chain = Chain(world);
        var leafPose = chain[4].Position;
        var parentPose = chain[3].Position;
        var parentVersion = chain[3].PoseVersion;

        world.Destroy(chain[4].SceneObject);
        world.Tick(1 / 60f);

        Assert.True(chain[4].SceneObject.IsDestroyed);
        Assert.Null(chain[4].Parent);
        Assert.NotEqual(leafPose, chain[4].Position);
        Assert.Equal(chain[4].LocalPosition, chain[4].Position);
        Assert.Equal(parentPose, chain[3].Position);
        Assert.Equal(parentVersion, chain[3].PoseVersion);

        // The parent still moves its remaining subtree: nothing of the destroyed child is in the way.
        chain[2].LocalPosition += Vector3.UnitX;
        AssertFresh(chain[3]);
    }

    [Fact]
    public void A_version_read_between_two_changes_changes_again_and_none_changes_while_nothing_moves()
    {
        using var world = new World();
        var chain = Chain(world);
        var leaf = chain[Depth - 1];
        var seen = new HashSet<long> { leaf.PoseVersion };
        for (var i = 0; i < 4; i++)
        {
            chain[i % 3].LocalPosition += Vector3.UnitZ;
            Assert.True(seen.Add(leaf.PoseVersion), $"change {i} left the leaf's version as it was");
        }

        var still = leaf.PoseVersion;
        _ = chain[0].Position;
        world.Tick(1 / 60f);
        Assert.Equal(still, leaf.PoseVersion);
    }

    private static int Do(int moved, Action change)
    {
        change();
        return moved;
    }

    /// <summary>A root and four descendants, each turned, stretched and offset, so no level's part of the pose is trivial.</summary>
    private static Transform[] Chain(World world)
    {
        var chain = new Transform[Depth];
        for (var i = 0; i < Depth; i++)
        {
            var t = new SceneObject($"level {i}").Transform;
            if (i == 0)
            {
                world.Add(t.SceneObject);
            }
            else
            {
                t.SetParent(chain[i - 1], keepWorld: false);
            }

            t.LocalPosition = new Vector3(1 + i, 0.5f * i, -i);
            t.LocalEulerAngles = new Vector3(5 * i, 30 + (20 * i), 3 * i);
            t.LocalScale = new Vector3(1 + (0.1f * i), 1, 1 - (0.05f * i));
            chain[i] = t;
        }

        return chain;
    }

    /// <summary>The world pose from the local values of the chain, with nothing cached.</summary>
    private static void AssertFresh(Transform t)
    {
        var p = t.LocalPosition;
        var q = t.LocalRotation;
        var s = t.LocalScale;
        for (var up = t.Parent; up is not null; up = up.Parent)
        {
            p = up.LocalPosition + Vector3.Transform(p * up.LocalScale, up.LocalRotation);
            q = up.LocalRotation * q;
            s *= up.LocalScale;
        }

        Assert.Equal(p, t.Position);
        Assert.Equal(q, t.Rotation);
        Assert.Equal(s, t.LossyScale);
    }
}

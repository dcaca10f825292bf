using System.Numerics;

namespace Undertow.Platform.Tests;

/// <summary>
/// A transform keeps its world pose until it or a parent changes. Each case reads the whole chain
/// first (so every pose is cached), makes one change somewhere in it, and checks every transform
/// against a pose worked out afresh from the local values, and that the ones the change moved show
/// a new <see cref="Transform.poseVersion"/> while the rest keep theirs.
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
        var other = world.Add(new SceneObject("other")).transform;
        other.localPosition = new Vector3(-3, 1, 2);
        other.localEulerAngles = new Vector3(0, 60, 0);
        var versions = new long[Depth];
        for (var i = 0; i < Depth; i++)
        {
            AssertFresh(chain[i]);
            versions[i] = chain[i].poseVersion;
        }

        // The first transform the change moves; it and everything below it must show a new version.
        var moved = change switch
        {
            "root moved" => Do(0, () => chain[0].localPosition += new Vector3(1, 2, 3)),
            "middle turned" => Do(2, () => chain[2].localRotation = Geometry.FromEuler(10, 20, 30)),
            "middle stretched" => Do(2, () => chain[2].localScale = new Vector3(2, 1, 0.5f)),
            "leaf moved" => Do(4, () => chain[4].localPosition = new Vector3(0, 0, 9)),
            "root placed by world position" => Do(0, () => chain[0].position = new Vector3(5, 0, 5)),
            "middle changed twice unread" => Do(1, () =>
            {
                chain[2].localPosition = new Vector3(7, 0, 0);
                chain[1].localPosition = new Vector3(0, 7, 0);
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
                Assert.NotEqual(versions[i], chain[i].poseVersion);
            }
            else
            {
                Assert.Equal(versions[i], chain[i].poseVersion);
            }
        }
    }

    [Fact]
    public void A_destroyed_object_reads_as_its_own_root_and_its_old_parent_reads_on_unchanged()
    {
        using var world = new World();
        var chain = Chain(world);
        var leafPose = chain[4].position;
        var parentPose = chain[3].position;
        var parentVersion = chain[3].poseVersion;

        world.Destroy(chain[4].sceneObject);
        world.Tick(1 / 60f);

        Assert.True(chain[4].sceneObject.IsDestroyed);
        Assert.Null(chain[4].parent);
        Assert.NotEqual(leafPose, chain[4].position);
        Assert.Equal(chain[4].localPosition, chain[4].position);
        Assert.Equal(parentPose, chain[3].position);
        Assert.Equal(parentVersion, chain[3].poseVersion);

        // The parent still moves its remaining subtree: nothing of the destroyed child is in the way.
        chain[2].localPosition += Vector3.UnitX;
        AssertFresh(chain[3]);
    }

    [Fact]
    public void A_version_read_between_two_changes_changes_again_and_none_changes_while_nothing_moves()
    {
        using var world = new World();
        var chain = Chain(world);
        var leaf = chain[Depth - 1];
        var seen = new HashSet<long> { leaf.poseVersion };
        for (var i = 0; i < 4; i++)
        {
            chain[i % 3].localPosition += Vector3.UnitZ;
            Assert.True(seen.Add(leaf.poseVersion), $"change {i} left the leaf's version as it was");
        }

        var still = leaf.poseVersion;
        _ = chain[0].position;
        world.Tick(1 / 60f);
        Assert.Equal(still, leaf.poseVersion);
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
            var t = new SceneObject($"level {i}").transform;
            if (i == 0)
            {
                world.Add(t.sceneObject);
            }
            else
            {
                t.SetParent(chain[i - 1], keepWorld: false);
            }

            t.localPosition = new Vector3(1 + i, 0.5f * i, -i);
            t.localEulerAngles = new Vector3(5 * i, 30 + (20 * i), 3 * i);
            t.localScale = new Vector3(1 + (0.1f * i), 1, 1 - (0.05f * i));
            chain[i] = t;
        }

        return chain;
    }

    /// <summary>The world pose from the local values of the chain, with nothing cached.</summary>
    private static void AssertFresh(Transform t)
    {
        var p = t.localPosition;
        var q = t.localRotation;
        var s = t.localScale;
        for (var up = t.parent; up is not null; up = up.parent)
        {
            p = up.localPosition + Vector3.Transform(p * up.localScale, up.localRotation);
            q = up.localRotation * q;
            s *= up.localScale;
        }

        Assert.Equal(p, t.position);
        Assert.Equal(q, t.rotation);
        Assert.Equal(s, t.lossyScale);
    }
}

/*
 * Checks trigger reports and ray casts in scenes small enough to work out by hand. The trigger
 * tests place colliders, move the world on by one fixed step per Tick and compare the Enter and
 * Exit lines that the probes leave in a shared log. The ray tests call Physics.Raycast, which is
 * static and takes no world, so they rely on the world they have just made. Positions and sizes
 * are chosen close to the point where the answer changes, so a small change to a number can turn a
 * case round.
 */
using System.Numerics;
using static Undertow.Platform.Tests.Bodies;

namespace Undertow.Platform.Tests;

public sealed class PhysicsTests
{
    private static List<string> TriggerLines(List<string> log, int frame) =>
        log.FindAll(l => l.StartsWith($"{frame}:", StringComparison.Ordinal) && (l.Contains(".Enter(", StringComparison.Ordinal) || l.Contains(".Exit(", StringComparison.Ordinal)));

    [Fact]
    public void In_one_fixed_step_every_exit_is_reported_before_any_enter_to_both_sides()
    {
        using var world = new World();
        var log = new List<string>();
        Body<BoxCollider>(world, "A", new Vector3(0, 0, 0), log, b => b.IsTrigger = true);
        Body<BoxCollider>(world, "B", new Vector3(2, 0, 0), log, b => b.IsTrigger = true);
        var m1 = Body<SphereCollider>(world, "m1", new Vector3(0, 0, 0), log, s => s.Radius = 0.05f);
        var m2 = Body<SphereCollider>(world, "m2", new Vector3(2, 0, 0), log, s => s.Radius = 0.05f);
        m1.SceneObject.GetComponent<Probe>()!.WhenFixedUpdate = p =>
        {
            if (Time.FrameCount == 2)
            {
                // Swapping the spheres inside FixedUpdate makes two exits and two enters fall in
                // one step.
                m1.Transform.Position = new Vector3(2, 0, 0);
                m2.Transform.Position = new Vector3(0, 0, 0);
            }
        };

        for (var i = 0; i < 3; i++)
        {
            world.Tick(Time.FixedStep);
        }

        Assert.Equal(["1:A.Enter(m1)", "1:m1.Enter(A)", "1:B.Enter(m2)", "1:m2.Enter(B)"], TriggerLines(log, 1));
        var swap = TriggerLines(log, 2);
        // Both exits come first, though they belong to different volumes; within each group a pair
        // is told to the volume first and then to the sphere.
        Assert.Equal(
            ["2:A.Exit(m1)", "2:m1.Exit(A)", "2:B.Exit(m2)", "2:m2.Exit(B)",
             "2:A.Enter(m2)", "2:m2.Enter(A)", "2:B.Enter(m1)", "2:m1.Enter(B)"],
            swap);
        // Detection runs after FixedUpdate, so the swap is seen in the very step that made it.
        Assert.True(log.IndexOf("2:m1.FixedUpdate") < log.IndexOf(swap[0]));
        // Staying inside a volume makes no further call.
        Assert.Empty(TriggerLines(log, 3));
    }

    [Fact]
    public void A_volume_is_found_where_its_parents_and_its_own_numbers_put_it_at_each_step()
    {
        using var world = new World();
        var log = new List<string>();
        var board = world.Add(new SceneObject("board"));
        var volume = Body<BoxCollider>(world, "volume", Vector3.Zero, log, b => b.IsTrigger = true);
        volume.Transform.SetParent(board.Transform);
        Body<SphereCollider>(world, "doll", new Vector3(4, 0, 0), setUp: s => s.Radius = 0.05f);
        // The doll stays at x = 4 and each action is followed by one step. The volume's centre
        // lies at 0, then at 4 (enter), at 5 once Center adds 1 (exit), and at 4 with the board at
        // 3 (enter). Turning the board by 180 degrees flips that offset, giving 3 - 1 = 2 (exit).
        // A width of 5 around 2 then spans -0.5 to 4.5 and takes the doll in again.
        var steps = new Action[]
        {
            () => { },
            () => board.Transform.Position = new Vector3(4, 0, 0),
            () => volume.Center = new Vector3(1, 0, 0),
            () => board.Transform.Position = new Vector3(3, 0, 0),
            () => board.Transform.EulerAngles = new Vector3(0, 180, 0),
            () => volume.Size = new Vector3(5, 1, 1),
        };

        foreach (var step in steps)
        {
            step();
            world.Tick(Time.FixedStep);
        }

        Assert.Equal(
            ["2:volume.Enter(doll)", "3:volume.Exit(doll)", "4:volume.Enter(doll)", "5:volume.Exit(doll)", "6:volume.Enter(doll)"],
            log.FindAll(l => l.Contains("(doll)", StringComparison.Ordinal)));
        // The volume now ends at x = 4.5, so a ray at 4.7 passes it by. The one at 4 meets its top
        // at 0.5 before the doll's at 0.05.
        Assert.False(Physics.Raycast(new Vector3(4.7f, 2, 0), -Vector3.UnitY, out _));
        Assert.True(Physics.Raycast(new Vector3(4, 2, 0), -Vector3.UnitY, out var hit));
        Assert.Same(volume, hit.Collider);
    }

    /// <summary>Two unit boxes turned 45 degrees, offset diagonally: their bounds overlap long before they do.</summary>
    [Theory]
    [InlineData(45f, 1.0f, false)]
    [InlineData(45f, 0.6f, true)]
    [InlineData(0f, 0.9f, true)]
    [InlineData(0f, 1.1f, false)]
    public void Turned_boxes_meet_only_where_they_really_overlap(float yaw, float offset, bool meets)
    {
        using var world = new World();
        var log = new List<string>();
        Body<BoxCollider>(world, "volume", Vector3.Zero, log, b =>
        {
            b.IsTrigger = true;
            b.Transform.EulerAngles = new Vector3(0, yaw, 0);
        });
        // Turned 45 degrees, the boxes face each other along the diagonal and meet when their
        // centres are less than 1 apart: an offset of 0.6 gives 0.85 and meets, 1.0 gives 1.41 and
        // doesn't. Their bounds, 1.41 wide, would overlap in both cases. Unturned, the offset
        // itself is compared with 1.
        Body<BoxCollider>(world, "box", new Vector3(offset, 0, offset), log, b => b.Transform.EulerAngles = new Vector3(0, yaw, 0));

        world.Tick(Time.FixedStep);

        Assert.Equal(meets, log.Contains("1:volume.Enter(box)"));
    }

    /// <summary>
    /// A cell (trigger, default layer) over a floor, a doll's own collider on the ignore layer around
    /// the ray's start, another ignore-layer box under the cell, and a cell turned 45 degrees and doubled.
    /// </summary>
    [Theory]
    [InlineData(0, 0.5f, 0, "default", true, float.PositiveInfinity, "cell", 0.4f)]
    [InlineData(0, 0.5f, 0, "all", true, float.PositiveInfinity, "cell", 0.4f)]
    [InlineData(0, 0, 0, "default", true, float.PositiveInfinity, "floor", 1.9f)]
    [InlineData(0, 0, 0, "all", true, float.PositiveInfinity, "blocker", 0.9f)]
    [InlineData(0, 0.1f, 0, "default", true, float.PositiveInfinity, "cell", 0f)]
    [InlineData(0, 0.5f, 0, "default", false, float.PositiveInfinity, "floor", 2.4f)]
    [InlineData(0, 0.5f, 0, "default", true, 0.3f, null, 0f)]
    [InlineData(3.9f, 1, 0, "default", true, float.PositiveInfinity, "turned", 0.8f)]
    [InlineData(4.2f, 1, 0.5f, "default", true, float.PositiveInfinity, "floor", 2.9f)]
    [InlineData(20, 1, 0, "default", true, float.PositiveInfinity, null, 0f)]
    public void A_downward_ray_finds_the_nearest_collider_it_may_report(
        float ox, float oy, float oz, string mask, bool triggers, float maxDistance, string? expected, float distance)
    {
        using var world = new World();
        Body<BoxCollider>(world, "floor", new Vector3(0, -2, 0), setUp: b => b.Size = new Vector3(10, 0.2f, 10));
        // The tops met by a ray at x = 0 are the cell's at 0.1, the blocker's at -0.9 and the
        // floor's at -1.9. A ray from y = 0 starts inside the cell and doesn't report it, so it
        // goes on to the blocker or the floor, as the mask allows.
        Body<BoxCollider>(world, "blocker", new Vector3(0, -1, 0), setUp: b =>
        {
            b.Size = new Vector3(1, 0.2f, 1);
            b.Layer = Layers.IgnoreRaycast;
        });
        Body<BoxCollider>(world, "cell", Vector3.Zero, setUp: b =>
        {
            b.Size = new Vector3(1, 0.2f, 1);
            b.IsTrigger = true;
        });
        // Doubled, it is 2 wide with its top at 0.2, and turned it reaches 1.41 from x = 3 along
        // the axes. The ray at x = 3.9 hits it; the one at (4.2, 0.5) is within its bounds but
        // past its slanted side, since 1.2 + 0.5 is more than 1.41, and falls to the floor.
        Body<BoxCollider>(world, "turned", new Vector3(3, 0, 0), setUp: b =>
        {
            b.Size = new Vector3(1, 0.2f, 1);
            b.IsTrigger = true;
            b.Transform.EulerAngles = new Vector3(0, 45, 0);
            b.Transform.LocalScale = new Vector3(2, 2, 2);
        });
        Body<SphereCollider>(world, "doll", new Vector3(0, 0.5f, 0), setUp: s =>
        {
            s.Radius = 0.3f;
            s.Layer = Layers.IgnoreRaycast;
        });

        // The direction is 5 long on purpose: distances must come out in world units whatever its
        // length, as must the 0.3 limit that stops short of the cell 0.4 away.
        var found = Physics.Raycast(new Vector3(ox, oy, oz), new Vector3(0, -5, 0), out var hit, maxDistance,
            mask == "all" ? Layers.All : Layers.DefaultRaycastMask, triggers);

        Assert.Equal(expected is not null, found);
        if (found)
        {
            Assert.Equal(expected, hit.SceneObject.Name);
            Assert.Equal(distance, hit.Distance, 4);
            Assert.Equal(oy - distance, hit.Point.Y, 4);
        }
    }

    [Fact]
    public void Ray_casts_skip_colliders_that_are_inactive_disabled_or_destroyed()
    {
        using var world = new World();
        // The one collider left in play is the farthest, so a ray that failed to skip any of the
        // other three would hit that one first.
        var below = Body<BoxCollider>(world, "below", new Vector3(0, -3, 0));
        var inactive = Body<BoxCollider>(world, "inactive", new Vector3(0, -1, 0));
        var disabled = Body<BoxCollider>(world, "disabled", new Vector3(0, -1.5f, 0));
        var destroyed = Body<BoxCollider>(world, "destroyed", new Vector3(0, -2, 0));
        inactive.SceneObject.SetActive(false);
        disabled.Enabled = false;
        world.Destroy(destroyed.SceneObject);
        // Destroy takes effect only when a frame ends, so one Tick must pass before the ray is
        // cast.
        world.Tick(1 / 60f);

        Assert.True(Physics.Raycast(Vector3.Zero, -Vector3.UnitY, out var hit));
        Assert.Same(below, hit.Collider);
    }
}

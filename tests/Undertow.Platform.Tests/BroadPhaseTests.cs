using System.Numerics;
using static Undertow.Platform.Tests.Bodies;

namespace Undertow.Platform.Tests;

/// <summary>Trigger detection's broad phase: what it reports is what comparing every pair would report, at a cost that follows what moves.</summary>
public sealed class BroadPhaseTests
{
    /// <summary>A column of cells like a board's, all at x = 0, one unit apart, each a trigger a little smaller than its square.</summary>
    private static void Column(World world, int cells, List<string>? log)
    {
        for (var z = 0; z < cells; z++)
        {
            Body<BoxCollider>(world, $"cell{z}", new Vector3(0, 0, z), log, b =>
            {
                b.IsTrigger = true;
                b.Size = new Vector3(0.9f, 1f, 0.9f);
            });
        }
    }

    private static List<string> Triggers(List<string> log) =>
        log.FindAll(l => l.Contains(".Enter(", StringComparison.Ordinal) || l.Contains(".Exit(", StringComparison.Ordinal));

    [Fact]
    public void A_doll_sliding_up_a_column_leaves_each_cell_before_it_enters_the_next_and_a_step_compares_a_few_pairs()
    {
        using var world = new World();
        var log = new List<string>();
        Column(world, 24, log: null);
        var doll = Body<SphereCollider>(world, "doll", new Vector3(0, 0, 0), log, s => s.Radius = 0.04f);
        var mostTests = 0;
        for (var step = 1; step <= 24; step++)
        {
            world.Tick(Time.FixedStep);
            // The first step places everything; after it only the doll moves.
            mostTests = step > 1 ? Math.Max(mostTests, world.Physics.LastPairTests) : 0;
            doll.Transform.Position += new Vector3(0, 0, 1f);
        }

        var expected = new List<string> { "1:doll.Enter(cell0)" };
        for (var step = 2; step <= 24; step++)
        {
            expected.Add($"{step}:doll.Exit(cell{step - 2})");
            expected.Add($"{step}:doll.Enter(cell{step - 1})");
        }

        Assert.Equal(expected, Triggers(log));
        // Of the 276 pairs of cells in the column, a step looks at none; only the doll's neighbours.
        Assert.InRange(mostTests, 1, 4);
    }

    [Fact]
    public void A_collider_added_by_a_trigger_callback_is_found_from_the_next_step_and_one_taken_out_says_nothing_until_back()
    {
        using var world = new World();
        var log = new List<string>();
        Column(world, 4, log);
        Body<SphereCollider>(world, "m", new Vector3(0, 0, 1), log, s => s.Radius = 0.04f);
        SphereCollider? added = null;
        var cell1 = world.Find("cell1")!.GetComponent<Probe>()!;
        cell1.WhenFixedUpdate = p =>
        {
            if (Time.FrameCount == 1)
            {
                // Mid-step, before detection: a new collider in cell 2 and m taken out of play.
                added = Body<SphereCollider>(world, "n", new Vector3(0, 0, 2), log, s => s.Radius = 0.04f);
                world.Find("m")!.SetActive(false);
            }
            else if (Time.FrameCount == 3)
            {
                world.Find("m")!.SetActive(true);
            }
        };

        for (var i = 0; i < 4; i++)
        {
            world.Tick(Time.FixedStep);
        }

        Assert.NotNull(added);
        Assert.Equal(
            ["1:cell2.Enter(n)", "1:n.Enter(cell2)", "3:cell1.Enter(m)", "3:m.Enter(cell1)"],
            Triggers(log));
    }

    [Fact]
    public void A_collider_that_jumps_across_the_board_in_one_step_leaves_its_cell_and_enters_the_far_one_in_that_step()
    {
        using var world = new World();
        var log = new List<string>();
        Column(world, 20, log: null);
        var doll = Body<SphereCollider>(world, "doll", new Vector3(0, 0, 0), log, s => s.Radius = 0.04f);
        world.Tick(Time.FixedStep);
        doll.Transform.Position = new Vector3(0, 0, 19);
        world.Tick(Time.FixedStep);

        Assert.Equal(["1:doll.Enter(cell0)", "2:doll.Exit(cell0)", "2:doll.Enter(cell19)"], Triggers(log));
    }

    [Fact]
    public void Dolls_wandering_a_board_at_random_are_told_what_comparing_every_pair_tells_in_the_same_order()
    {
        // Cells are boxes 0.9 wide on whole numbers; dolls stand on a quarter-unit lattice, so a doll
        // is in a cell exactly when it is within a quarter of the cell's centre on both axes.
        const int side = 6;
        const int dolls = 5;
        using var world = new World();
        var log = new List<string>();
        for (var z = 0; z < side; z++)
        {
            for (var x = 0; x < side; x++)
            {
                Body<BoxCollider>(world, $"cell{(z * side) + x}", new Vector3(x, 0, z), log, b =>
                {
                    b.IsTrigger = true;
                    b.Size = new Vector3(0.9f, 1f, 0.9f);
                });
            }
        }

        var random = new System.Random(20261224);
        var at = new (int x, int z)[dolls];
        var bodies = new SphereCollider[dolls];
        for (var d = 0; d < dolls; d++)
        {
            at[d] = (random.Next(-2, (side * 4) + 2), random.Next(-2, (side * 4) + 2));
            bodies[d] = Body<SphereCollider>(world, $"doll{d}", new Vector3(at[d].x / 4f, 0, at[d].z / 4f), log, s => s.Radius = 0.04f);
        }

        var inside = new HashSet<(int cell, int doll)>();
        var expected = new List<string>();
        for (var step = 1; step <= 300; step++)
        {
            world.Tick(Time.FixedStep);
            var now = new HashSet<(int cell, int doll)>();
            for (var d = 0; d < dolls; d++)
            {
                // Half-way between two cells (a lattice point 2 past a whole number) is in neither.
                var (x, z) = at[d];
                var (cx, cz) = ((int)Math.Floor((x + 1) / 4.0), (int)Math.Floor((z + 1) / 4.0));
                if ((((x % 4) + 4) % 4) != 2 && (((z % 4) + 4) % 4) != 2 && cx is >= 0 and < side && cz is >= 0 and < side)
                {
                    now.Add(((cz * side) + cx, d));
                }
            }

            // Exits before enters, each in the order the pairs joined: cell first, then doll.
            foreach (var (cell, doll) in inside.Except(now).Order())
            {
                expected.Add($"{step}:cell{cell}.Exit(doll{doll})");
                expected.Add($"{step}:doll{doll}.Exit(cell{cell})");
            }

            foreach (var (cell, doll) in now.Except(inside).Order())
            {
                expected.Add($"{step}:cell{cell}.Enter(doll{doll})");
                expected.Add($"{step}:doll{doll}.Enter(cell{cell})");
            }

            inside = now;

            // Some dolls step a quarter, some jump across the board, some stay.
            for (var d = 0; d < dolls; d++)
            {
                var roll = random.Next(10);
                at[d] = roll switch
                {
                    < 4 => at[d],
                    < 9 => (Math.Clamp(at[d].x + random.Next(-1, 2), -2, (side * 4) + 1), Math.Clamp(at[d].z + random.Next(-1, 2), -2, (side * 4) + 1)),
                    _ => (random.Next(-2, (side * 4) + 2), random.Next(-2, (side * 4) + 2)),
                };
                bodies[d].Transform.Position = new Vector3(at[d].x / 4f, 0, at[d].z / 4f);
            }
        }

        Assert.True(expected.Count > 200, $"the walk should cross many cells; it made {expected.Count} calls");
        Assert.Equal(expected, Triggers(log));
    }

    [Theory]
    [InlineData("a volume over the whole board")]
    [InlineData("a still box made a trigger")]
    [InlineData("a volume's own size grown")]
    public void What_changes_without_moving_is_found_as_well(string change)
    {
        using var world = new World();
        var log = new List<string>();
        Column(world, 10, log: null);
        Body<SphereCollider>(world, "doll", new Vector3(0, 0, 3), log, s => s.Radius = 0.04f);
        var box = Body<BoxCollider>(world, "box", new Vector3(0, 0, 7), log, b => b.Size = new Vector3(0.5f, 1, 0.5f));
        world.Tick(Time.FixedStep);
        log.Clear();

        List<string> expected;
        switch (change)
        {
            case "a volume over the whole board":
                Body<BoxCollider>(world, "sea", new Vector3(0, 0, 5), log, b =>
                {
                    b.IsTrigger = true;
                    b.Size = new Vector3(40, 1, 40);
                });
                expected = ["2:box.Enter(sea)", "2:doll.Enter(sea)", "2:sea.Enter(box)", "2:sea.Enter(doll)"];
                for (var z = 0; z < 10; z++)
                {
                    expected.Add($"2:sea.Enter(cell{z})");
                }

                break;
            case "a still box made a trigger":
                // It stands on the doll: two plain colliders are no pair, a trigger and a collider are.
                box.Transform.Position = new Vector3(0, 0, 3);
                world.Tick(Time.FixedStep);
                log.Clear();
                box.IsTrigger = true;
                expected = ["3:box.Enter(doll)", "3:doll.Enter(box)"];
                break;
            default:
                // From cell 7 alone to cells 3 to 9; the doll at 3 is no trigger, nor is the box.
                box.Size = new Vector3(0.5f, 1, 9f);
                expected = ["2:box.Enter(cell3)", "2:box.Enter(cell4)", "2:box.Enter(cell5)", "2:box.Enter(cell6)", "2:box.Enter(cell8)", "2:box.Enter(cell9)"];
                break;
        }

        StepAndExpect(world, log, expected);
    }

    /// <summary>
    /// A step looks only at colliders told of a change; each way a still collider can come to stand
    /// elsewhere or in or out of play must tell it. The doll starts in cell 3, under a holder under a root.
    /// </summary>
    [Theory]
    [InlineData("its collider switched off, then on")]
    [InlineData("its holder switched off, then on")]
    [InlineData("its root moved")]
    [InlineData("hung under a new parent, which then moves")]
    public void A_still_collider_is_told_of_every_change_that_moves_it(string change)
    {
        using var world = new World();
        var log = new List<string>();
        Column(world, 10, log);
        var root = world.Add(new SceneObject("root"));
        var holder = new SceneObject("holder");
        holder.Transform.SetParent(root.Transform);
        var doll = Body<SphereCollider>(world, "doll", new Vector3(0, 0, 3), log, s => s.Radius = 0.04f);
        doll.Transform.SetParent(holder.Transform, keepWorld: true);
        var other = world.Add(new SceneObject("other"));
        world.Tick(Time.FixedStep);
        log.Clear();

        List<string> expected;
        switch (change)
        {
            case "its collider switched off, then on":
                doll.Enabled = false;
                world.Tick(Time.FixedStep);
                doll.Enabled = true;
                expected = ["3:cell3.Enter(doll)", "3:doll.Enter(cell3)"];
                break;
            case "its holder switched off, then on":
                holder.SetActive(false);
                world.Tick(Time.FixedStep);
                holder.SetActive(true);
                expected = ["3:cell3.Enter(doll)", "3:doll.Enter(cell3)"];
                break;
            case "its root moved":
                world.Tick(Time.FixedStep);
                root.Transform.Position = new Vector3(0, 0, 2);
                expected = ["3:cell3.Exit(doll)", "3:doll.Exit(cell3)", "3:cell5.Enter(doll)", "3:doll.Enter(cell5)"];
                break;
            default:
                doll.Transform.SetParent(other.Transform, keepWorld: true);
                world.Tick(Time.FixedStep);
                other.Transform.Position = new Vector3(0, 0, 1);
                expected = ["3:cell3.Exit(doll)", "3:doll.Exit(cell3)", "3:cell4.Enter(doll)", "3:doll.Enter(cell4)"];
                break;
        }

        StepAndExpect(world, log, expected);
    }

    // One more step, then the trigger calls it made, in any order.
    private static void StepAndExpect(World world, List<string> log, List<string> expected)
    {
        world.Tick(Time.FixedStep);
        var seen = Triggers(log);
        seen.Sort(StringComparer.Ordinal);
        expected.Sort(StringComparer.Ordinal);
        Assert.Equal(expected, seen);
    }
}

/*
 * Checks in what order a world awakens, starts, steps, updates and destroys its objects. The tests
 * build objects that carry a Probe, whose hooks act at a chosen moment and whose Journal takes a
 * line for each call, in the form frame:tag.call. They move the world on by hand with Tick where
 * frames matter, then compare the journal, a counter or the state of the objects. Lines that begin
 * with 0 were written before the first Tick, since adding an active object awakens it at once.
 * Hooks must therefore be in place before an object joins the world.
 */
using System.Numerics;

namespace Undertow.Platform.Tests;

public sealed class FrameOrderTests
{
    /// <summary>
    /// Sixty of these frames make one second, which turns the delays of the destroy test into frame
    /// counts.
    /// </summary>
    private const float Dt = 1 / 60f;

    private static SceneObject WithProbe(string tag, List<string> log, Action<Probe>? setUp = null)
    {
        // The object belongs to no world yet, so AddComponent awakens nothing and setUp can still
        // hang a WhenAwake hook on the probe.
        var obj = new SceneObject(tag);
        var probe = obj.AddComponent(new Probe { Tag = tag, Journal = log });
        setUp?.Invoke(probe);
        return obj;
    }

    [Fact]
    public void Instantiate_awakens_the_tree_depth_first_parents_first_with_its_pose_already_set()
    {
        using var world = new World();
        var log = new List<string>();
        var holder = world.Add(new SceneObject("holder"));
        // The holder stands off the origin so that world and local positions differ and the test
        // can tell one from the other.
        holder.Transform.Position = new Vector3(10, 0, 0);
        Vector3 seenInAwake = default;
        Transform? parentInAwake = null;
        var prefab = new Prefab("tree", () =>
        {
            var root = WithProbe("R1", log, p => p.WhenAwake = self =>
            {
                seenInAwake = self.Transform.Position;
                parentInAwake = self.Transform.Parent;
            });
            root.AddComponent(new Probe { Tag = "R2", Journal = log });
            var c = WithProbe("C", log);
            c.Transform.SetParent(root.Transform);
            WithProbe("G", log).Transform.SetParent(c.Transform);
            WithProbe("D", log).Transform.SetParent(root.Transform);
            // H is inactive and is to get no call at all; E below only has its probe disabled and
            // gets Awake without OnEnable.
            var sleeping = WithProbe("H", log);
            sleeping.SetActive(false);
            sleeping.Transform.SetParent(root.Transform);
            var disabled = WithProbe("E", log);
            disabled.GetComponent<Probe>()!.Enabled = false;
            disabled.Transform.SetParent(root.Transform);
            return root;
        });

        var copy = world.Instantiate(prefab, holder.Transform, new Vector3(1, 2, 3), Quaternion.Identity);

        // G comes before D because C's whole subtree is finished before R1's next child, and each
        // component gets OnEnable straight after its own Awake.
        Assert.Equal(
            ["0:R1.Awake", "0:R1.OnEnable", "0:R2.Awake", "0:R2.OnEnable", "0:C.Awake", "0:C.OnEnable",
             "0:G.Awake", "0:G.OnEnable", "0:D.Awake", "0:D.OnEnable", "0:E.Awake"],
            log);
        Assert.Equal(new Vector3(1, 2, 3), seenInAwake);
        Assert.Same(holder.Transform, parentInAwake);
        // The position given to Instantiate is in world space even with a parent: x = 1 under a
        // holder at x = 10 is a local x of 1 - 10 = -9.
        Assert.Equal(new Vector3(-9, 2, 3), copy.Transform.LocalPosition);

        // The Awake held back from H comes with its first activation, followed at once by
        // OnEnable.
        log.Clear();
        copy.FindChild("H")!.SetActive(true);
        Assert.Equal(["0:H.Awake", "0:H.OnEnable"], log);
    }

    [Fact]
    public void An_awake_that_makes_objects_does_not_cut_short_the_awakening_of_its_own_tree()
    {
        using var world = new World();
        var log = new List<string>();
        var source = new Prefab("source", () => WithProbe("source", log));
        var pool = new Prefab("pool", () =>
        {
            var root = WithProbe("pool", log, p => p.WhenAwake = _ =>
            {
                // These nested calls awaken two whole trees while the pool's own is half done; the
                // outer walk must keep its place to go on to pool.OnEnable and then to the child.
                world.Instantiate(source);
                world.Instantiate(source);
            });
            WithProbe("after", log).Transform.SetParent(root.Transform);
            return root;
        });

        world.Instantiate(pool);

        Assert.Equal(
            ["0:pool.Awake", "0:source.Awake", "0:source.OnEnable", "0:source.Awake", "0:source.OnEnable",
             "0:pool.OnEnable", "0:after.Awake", "0:after.OnEnable"],
            log);
    }

    [Fact]
    public void Each_copy_of_a_template_is_built_anew()
    {
        using var world = new World();
        var prefab = new Prefab("doll", () => WithProbe("doll", []));
        var first = world.Instantiate(prefab);
        // The first copy is altered before the second is made, so that state shared through the
        // prefab would show up in the second.
        first.GetComponent<Probe>()!.Tag = "changed";
        first.Transform.LocalPosition = Vector3.One;
        var second = world.Instantiate(prefab);

        Assert.NotSame(first, second);
        Assert.Equal("doll", second.GetComponent<Probe>()!.Tag);
        Assert.Equal(Vector3.Zero, second.Transform.LocalPosition);
        Assert.Equal("doll", second.Name);
    }

    [Fact]
    public void A_frame_runs_start_fixed_steps_update_routines_late_update_then_destruction()
    {
        using var world = new World();
        var log = new List<string>();
        // Declared ahead of A because A's hook captures the variable; it is filled in before the
        // first Tick, so frame 2 finds it set.
        SceneObject? b = null;
        world.Add(WithProbe("A", log, p =>
        {
            p.WhenStart = self => self.StartRoutine(Body(self));
            p.WhenLateUpdate = self =>
            {
                if (Time.FrameCount == 2)
                {
                    world.Destroy(b);
                }
            };
        }));
        b = world.Add(WithProbe("B", log));

        // A frame of 0.02 s is exactly one fixed step, so each frame shows one FixedUpdate for
        // each living probe.
        world.Tick(0.02f);
        world.Tick(0.02f);
        world.Tick(0.02f);

        // The routine runs up to its first yield inside StartRoutine, so it begins before B.Start;
        // it resumes after the Updates of frame 2 and before LateUpdate. B, whose destruction is
        // asked for in A's LateUpdate, still gets its own LateUpdate and goes only when the frame
        // ends.
        Assert.Equal(
            ["0:A.Awake", "0:A.OnEnable", "0:B.Awake", "0:B.OnEnable",
             "1:A.Start", "1:A.routine begins", "1:B.Start", "1:A.FixedUpdate", "1:B.FixedUpdate",
             "1:A.Update", "1:B.Update", "1:A.LateUpdate", "1:B.LateUpdate",
             "2:A.FixedUpdate", "2:B.FixedUpdate", "2:A.Update", "2:B.Update", "2:A.routine resumes",
             "2:A.LateUpdate", "2:B.LateUpdate", "2:B.OnDisable", "2:B.OnDestroy",
             "3:A.FixedUpdate", "3:A.Update", "3:A.LateUpdate"],
            log);
        Assert.True(b.IsDestroyed);
        Assert.DoesNotContain(b, world.Roots);

        static IEnumerator<Wait> Body(Probe self)
        {
            self.Note("routine begins");
            yield return Wait.NextFrame;
            self.Note("routine resumes");
        }
    }

    [Theory]
    [InlineData(1 / 60f, 60, 50)]
    [InlineData(0.05f, 20, 50)]
    [InlineData(0.1f, 1, 5)]
    [InlineData(0.02f, 1, 1)]
    [InlineData(0.01f, 1, 0)]
    public void Fixed_steps_of_two_hundredths_accumulate_from_the_frame_time(float dt, int frames, int expectedSteps)
    {
        using var world = new World();
        var steps = 0;
        var fixedDt = 0f;
        var updateDt = 0f;
        world.Add(WithProbe("p", [], p =>
        {
            p.WhenFixedUpdate = _ =>
            {
                // Time.DeltaTime depends on the phase: it is the fixed step in here and the whole
                // frame's time in Update.
                steps++;
                fixedDt = Time.DeltaTime;
            };
            p.WhenUpdate = _ => updateDt = Time.DeltaTime;
        }));

        // Time left over is carried to the next frame: a frame of 0.05 s holds two and a half
        // steps, and 20 of them make 1 / 0.02 = 50. A single frame of 0.01 s is too short for a
        // step.
        for (var i = 0; i < frames; i++)
        {
            world.Tick(dt);
        }

        Assert.Equal(expectedSteps, steps);
        Assert.Equal(dt, updateDt);
        // Without a step fixedDt keeps its initial 0 and there is nothing to compare.
        if (steps > 0)
        {
            Assert.Equal(Time.FixedDeltaTime, fixedDt);
        }
    }

    /// <summary>Where a new object is made decides when it starts; it always starts before its first Update.</summary>
    [Theory]
    [InlineData("Start", 1)]
    [InlineData("FixedUpdate", 2)]
    [InlineData("Update", 2)]
    [InlineData("routine", 3)]
    [InlineData("LateUpdate", 2)]
    public void An_object_made_during_a_phase_starts_before_its_first_update(string phase, int expectedFrame)
    {
        using var world = new World();
        var log = new List<string>();
        var made = false;
        var prefab = new Prefab("new", () => WithProbe("new", log));
        void Make(Probe _)
        {
            // Some of the hooks run in every frame; the flag keeps them to a single new object, so
            // the lines looked up below belong to the same one.
            if (!made)
            {
                made = true;
                world.Instantiate(prefab);
            }
        }

        // The maker writes to a list of its own, so the journal holds only the new object's lines.
        world.Add(WithProbe("maker", [], p =>
        {
            switch (phase)
            {
                case "Start": p.WhenStart = Make; break;
                case "FixedUpdate": p.WhenFixedUpdate = Make; break;
                case "Update": p.WhenUpdate = Make; break;
                case "LateUpdate": p.WhenLateUpdate = Make; break;
                default: p.WhenStart = self => self.StartRoutine(MakeLater(self, Make)); break;
            }
        }));

        for (var i = 0; i < 3; i++)
        {
            world.Tick(0.02f);
        }

        // An object made in Start is still started in frame 1; one made in a later phase of frame
        // 1 waits for frame 2, and one made by the routine for frame 3.
        var start = log.IndexOf($"{expectedFrame}:new.Start");
        Assert.True(start >= 0, string.Join(", ", log));
        // Find gives the earliest Update in the journal, so this also shows that none ran in an
        // earlier frame. FixedUpdate lines don't match, as the dot must stand right before Update.
        Assert.Equal($"{expectedFrame}:new.Update", log.Find(l => l.EndsWith(".Update", StringComparison.Ordinal)));
        Assert.True(log.IndexOf($"{expectedFrame}:new.Update") > start);

        // The routine makes the object when it resumes, in frame 2's routine phase.
        static IEnumerator<Wait> MakeLater(Probe self, Action<Probe> make)
        {
            yield return Wait.NextFrame;
            make(self);
        }
    }

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(-1f, 0)]
    [InlineData(0.001f, 1)]
    [InlineData(0.3f, 18)]
    [InlineData(1f, 60)]
    public void A_delayed_destroy_falls_at_the_end_of_the_frame_in_which_it_is_due(float delay, int framesLater)
    {
        using var world = new World();
        var log = new List<string>();
        var target = world.Add(WithProbe("t", log));
        world.Add(WithProbe("caller", [], p => p.WhenUpdate = _ =>
        {
            if (Time.FrameCount == 5)
            {
                world.Destroy(target, delay);
            }
        }));

        // 80 frames reach past the latest due frame, 5 + 60 = 65.
        for (var i = 0; i < 80; i++)
        {
            world.Tick(Dt);
        }

        // The delay counts from frame 5: 0.3 s at 60 frames a second is due in frame 5 + 18 = 23.
        // Zero or less means the same frame, while 0.001 s, though shorter than a frame, waits for
        // the next.
        var due = 5 + framesLater;
        // OnDisable stands between the two lines, hence the step back of 2. Were there no
        // OnDestroy in the due frame, IndexOf would give -1 and the lookup would throw.
        Assert.Equal($"{due}:t.LateUpdate", log[log.IndexOf($"{due}:t.OnDestroy") - 2]);
        Assert.DoesNotContain($"{due + 1}:t.Update", log);
        Assert.True(target.IsDestroyed);
    }

    [Fact]
    public void A_destroy_asked_for_while_the_frame_ends_is_carried_out_in_that_frame()
    {
        using var world = new World();
        var log = new List<string>();
        var second = world.Add(WithProbe("second", log));
        // The hook asks for the second destruction while the first is being carried out, so the
        // end of the frame must also take up requests that arrive during its own work.
        var first = world.Add(WithProbe("first", log, p => p.WhenDestroyed = _ => world.Destroy(second)));
        world.Tick(Dt);
        world.Destroy(first);
        world.Tick(Dt);

        Assert.True(second.IsDestroyed);
        Assert.Contains("2:second.OnDestroy", log);
        Assert.Empty(world.Roots);
    }

    [Fact]
    public void Destroying_a_parent_destroys_its_children_and_removes_their_colliders()
    {
        using var world = new World();
        var log = new List<string>();
        var parent = world.Add(WithProbe("parent", log));
        var child = WithProbe("child", log);
        child.AddComponent<SphereCollider>();
        // Hanging the child under a parent already in the world brings it in as well, which is why
        // its collider counts before any Tick.
        child.Transform.SetParent(parent.Transform);
        Assert.Equal(1, world.Physics.Count);

        world.Destroy(parent);
        world.Tick(Dt);

        Assert.True(child.IsDestroyed);
        Assert.Contains("1:child.OnDestroy", log);
        Assert.Contains("1:parent.OnDestroy", log);
        Assert.Equal(0, world.Physics.Count);
        Assert.Empty(world.Behaviours);
    }

    [Fact]
    public void Dispose_destroys_every_object_also_one_taken_out_of_its_parent()
    {
        var log = new List<string>();
        // There is no using here because the test calls Dispose itself and looks at what it
        // leaves.
        var world = new World();
        var parent = world.Add(WithProbe("parent", log));
        var child = WithProbe("child", log);
        child.Transform.SetParent(parent.Transform);
        var loose = world.Add(WithProbe("loose", log));
        // An object that was a root moves under a parent, and below a child becomes a root, so
        // Dispose has to reach both kinds.
        loose.Transform.SetParent(parent.Transform);

        // Losing its parent doesn't take the child out of the world: it joins the roots, after
        // parent.
        child.Transform.SetParent(null);
        Assert.Equal([parent, child], world.Roots);
        Assert.Same(child, world.Find("child"));

        world.Dispose();

        Assert.Contains("0:child.OnDestroy", log);
        Assert.Contains("0:loose.OnDestroy", log);
        Assert.Contains("0:parent.OnDestroy", log);
        Assert.Null(World.Current);
    }
}

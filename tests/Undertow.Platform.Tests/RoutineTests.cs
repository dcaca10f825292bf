/*
 * Exercises routines: iterators of Wait values that a behaviour starts and the world resumes in a
 * routine phase between Update and LateUpdate. Each test builds its own World, attaches Probe
 * behaviours whose hooks start or stop routines from a chosen phase, and advances time with Tick.
 * The iterator bodies are local functions that share the test's captured variables, so what they
 * record is read back directly once the ticks are done. Results are compared as frame numbers,
 * journal lines and counters, which makes both the frame and the order within it part of what is
 * checked.
 */
namespace Undertow.Platform.Tests;

public sealed class RoutineTests
{
    /// <summary>
    /// The probe is attached before its object joins the world. With a parent, the object joins
    /// through that parent instead of as a root, so the parent has to be in the world already.
    /// </summary>
    private static Probe Add(World world, string tag, List<string>? log = null, SceneObject? parent = null)
    {
        var obj = new SceneObject(tag);
        var probe = obj.AddComponent(new Probe { Tag = tag, Journal = log });
        if (parent is null)
        {
            world.Add(obj);
        }
        else
        {
            obj.Transform.SetParent(parent.Transform);
        }

        return probe;
    }

    /// <summary>
    /// Frames from the one in which the wait began to the one whose routine phase resumes it.
    /// A wait of s seconds ends in the first frame by which s seconds of frame time have passed,
    /// however the float frame times and delays round.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 1 / 60f, "routine", 18)]
    [InlineData(0.3f, 1 / 60f, "Update", 18)]
    [InlineData(0.3f, 1 / 60f, "Awake", 18)]
    [InlineData(0.3f, 0.02f, "routine", 15)]
    [InlineData(0.7f, 0.1f, "routine", 7)]
    [InlineData(100f, 0.02f, "routine", 5000)]
    [InlineData(0.3f, 0.25f, "routine", 2)]
    [InlineData(0.001f, 1 / 60f, "routine", 1)]
    [InlineData(0f, 1 / 60f, "routine", 1)]
    [InlineData(0f, 1 / 60f, "Awake", 1)]
    [InlineData(-1f, 1 / 60f, "Update", 1)]
    public void A_wait_of_seconds_resumes_in_the_first_frame_by_which_they_have_passed(float seconds, float dt, string begin, int framesLater)
    {
        using var world = new World();
        // Both start at -1, meaning not reached. If the wait never ends, the difference checked
        // below is zero or negative and matches no row.
        var began = -1;
        var resumed = -1;
        IEnumerator<Wait> Body(bool waitAFrameFirst)
        {
            // A body started from Start runs at once, so it gives up one frame first; the timed
            // wait then begins inside the routine phase rather than in the start phase.
            if (waitAFrameFirst)
            {
                yield return Wait.NextFrame;
            }

            began = Time.FrameCount;
            yield return Wait.Seconds(seconds);
            resumed = Time.FrameCount;
        }

        var obj = new SceneObject("waiter");
        var probe = obj.AddComponent(new Probe());
        switch (begin)
        {
            case "Awake": probe.WhenAwake = p => p.StartRoutine(Body(false)); break;
            // Update runs every frame, and without the frame check each one would start another
            // routine that overwrites the shared began.
            case "Update": probe.WhenUpdate = p => { if (Time.FrameCount == 1) { p.StartRoutine(Body(false)); } }; break;
            default: probe.WhenStart = p => p.StartRoutine(Body(true)); break;
        }

        world.Add(obj);
        // The spare ticks cover frames spent before the wait begins. In the "routine" case it
        // begins in frame 2, so 18 frames later is frame 20, within the 21 ticks allowed. The
        // bound also turns a wait that never ends into a failure instead of a hang.
        for (var i = 0; i < framesLater + 3 && resumed < 0; i++)
        {
            world.Tick(dt);
        }

        Assert.Equal(framesLater, resumed - began);
    }

    [Fact]
    public void Wait_until_is_tested_at_once_then_once_in_every_later_routine_phase()
    {
        using var world = new World();
        var log = new List<string>();
        var tests = 0;
        var open = false;
        var probe = Add(world, "p", log);
        // The flag opens in Update of frame 3, ahead of that frame's routine phase, so the routine
        // must get through in the same frame.
        probe.WhenUpdate = _ => open |= Time.FrameCount == 3;

        var ranThrough = false;
        IEnumerator<Wait> AlreadyTrue()
        {
            yield return Wait.Until(() => true);
            ranThrough = true;
        }

        IEnumerator<Wait> Closed()
        {
            yield return Wait.Until(() =>
            {
                tests++;
                return open;
            });
            probe.Note("through");
        }

        probe.StartRoutine(AlreadyTrue());
        // No tick has run yet: StartRoutine itself runs the body, and a condition that already
        // holds does not suspend it.
        Assert.True(ranThrough);

        probe.StartRoutine(Closed());
        Assert.Equal(1, tests);
        // Two frames run after the one that opens the wait, so a condition still tested after
        // passing would push the count above 4.
        for (var i = 0; i < 5; i++)
        {
            world.Tick(1 / 60f);
        }

        // Once when it began (before frame 1), then in frames 1, 2 and 3.
        Assert.Equal(4, tests);
        // The journal lines on either side pin the routine phase between Update and LateUpdate of
        // the same frame.
        var through = log.IndexOf("3:p.through");
        Assert.Equal("3:p.Update", log[through - 1]);
        Assert.Equal("3:p.LateUpdate", log[through + 1]);
    }

    [Fact]
    public void Routines_resume_in_the_order_they_were_started_whatever_their_owners_or_waits()
    {
        using var world = new World();
        var order = new List<string>();
        var a = Add(world, "a");
        var b = Add(world, "b");

        // Three frames of 1/60 s make 0.05 s, so a wait begun in frame 1 ends in frame 4. The
        // other two routines are also timed to finish in frame 4, leaving start order as the only
        // thing that can separate them.
        IEnumerator<Wait> Seconds()
        {
            yield return Wait.Seconds(0.05f);
            order.Add($"{Time.FrameCount}:seconds");
        }

        IEnumerator<Wait> Frames()
        {
            for (var i = 0; i < 3; i++)
            {
                yield return Wait.NextFrame;
            }

            order.Add($"{Time.FrameCount}:frames");
        }

        // Started from inside the routine phase of frame 4: its first part runs at once, but its
        // NextFrame must not be satisfied by the pass still under way, so the rest comes in frame
        // 5.
        IEnumerator<Wait> Child()
        {
            order.Add($"{Time.FrameCount}:child runs at once");
            yield return Wait.NextFrame;
            order.Add($"{Time.FrameCount}:child");
        }

        IEnumerator<Wait> Until()
        {
            yield return Wait.Until(() => Time.FrameCount >= 4);
            order.Add($"{Time.FrameCount}:until");
            a.StartRoutine(Child());
        }

        // b's routine starts first (start phase), a's two in frame 1's Update, after it.
        b.WhenStart = p => p.StartRoutine(Seconds());
        a.WhenUpdate = p =>
        {
            if (Time.FrameCount == 1)
            {
                p.StartRoutine(Frames());
                p.StartRoutine(Until());
            }
        };

        for (var i = 0; i < 6; i++)
        {
            world.Tick(1 / 60f);
        }

        Assert.Equal(["4:seconds", "4:frames", "4:until", "4:child runs at once", "5:child"], order);
    }

    [Theory]
    [InlineData("destroy")]
    [InlineData("deactivate")]
    [InlineData("deactivate parent")]
    [InlineData("StopAllRoutines")]
    [InlineData("stops itself")]
    public void A_routine_ends_with_its_owner_and_leaves_other_owners_running(string how)
    {
        using var world = new World();
        var parent = world.Add(new SceneObject("parent"));
        var owner = Add(world, "owner", parent: parent);
        var other = Add(world, "other");
        var ownerTicks = 0;
        var otherTicks = 0;
        IEnumerator<Wait> Count(Action tick, bool mayStopItself)
        {
            while (true)
            {
                tick();
                // The stop comes from inside the running body, which still goes on to its yield;
                // it must simply not be resumed after that.
                if (mayStopItself && how == "stops itself" && Time.FrameCount == 3)
                {
                    owner.StopAllRoutines();
                }

                yield return Wait.NextFrame;
            }
        }

        owner.StartRoutine(Count(() => ownerTicks++, true));
        // This second routine counts nothing. Only the final check of world.Routines.Count would
        // show it surviving its owner.
        owner.StartRoutine(Count(() => { }, false));
        other.StartRoutine(Count(() => otherTicks++, false));
        owner.WhenUpdate = p =>
        {
            if (Time.FrameCount != 3)
            {
                return;
            }

            switch (how)
            {
                case "destroy": world.Destroy(p.SceneObject); break;
                case "deactivate": p.SceneObject.SetActive(false); break;
                case "deactivate parent": parent.SetActive(false); break;
                case "StopAllRoutines": p.StopAllRoutines(); break;
            }
        };

        for (var i = 0; i < 3; i++)
        {
            world.Tick(1 / 60f);
        }

        // Read rather than fixed, because the routine that stops itself has already ticked in
        // frame 3 when it does so.
        var atStop = ownerTicks;
        // Switching the objects back on must not revive routines that ended when they were
        // switched off.
        parent.SetActive(true);
        owner.SceneObject.SetActive(true);
        for (var i = 0; i < 3; i++)
        {
            world.Tick(1 / 60f);
        }

        Assert.Equal(atStop, ownerTicks);
        // One tick when the routine started and one in each of six frames.
        Assert.Equal(7, otherTicks);
        Assert.Equal(1, world.Routines.Count);
    }

    [Theory]
    [InlineData("body")]
    [InlineData("condition")]
    public void A_routine_that_fails_is_stopped_with_an_error_line_and_the_frame_goes_on(string where)
    {
        using var world = new World();
        using var capture = new LogCapture();
        var probe = Add(world, "faulty");
        var laterRan = false;
        IEnumerator<Wait> Faulty()
        {
            // The condition is also tested when the routine starts, before frame 1, and must
            // return false there; it then throws from the routine phase of frame 1, as the body
            // does in the other case.
            yield return where == "body" ? Wait.NextFrame : Wait.Until(() => Time.FrameCount >= 1 ? throw new InvalidOperationException("broken condition") : false);
            throw new InvalidOperationException("broken body");
        }

        IEnumerator<Wait> Later()
        {
            yield return Wait.NextFrame;
            laterRan = true;
        }

        probe.StartRoutine(Faulty());
        // Started after the faulty routine and so resumed after it in the same phase, which makes
        // laterRan proof that the exception did not cut the pass short.
        probe.StartRoutine(Later());
        world.Tick(1 / 60f);
        world.Tick(1 / 60f);

        Assert.True(laterRan);
        Assert.Equal(0, world.Routines.Count);
        // Two frames have run, so a faulty routine that was kept and failed again would leave a
        // second error.
        var error = Assert.Single(capture.Messages(LogLevel.Error));
        Assert.Contains("'faulty'", error);
        Assert.Contains($"broken {where}", error);
    }
}

/*
 * Checks the code that corrects a model's pose: AnimationFixer holds a local height, RotateFixer a
 * world rotation, and routines on Subject pin the hips, straighten the model and start the ladder
 * lift. Each test hangs a model or hips under a parent or an inert doll, disturbs its pose, ticks
 * the world and reads the transform back. Some routines do their first step as they are started,
 * before any tick, and the timing checks allow for that.
 */
using System.Numerics;
using Undertow.Game.Feedback;
using Undertow.Game.Moves;
using Undertow.Platform;

namespace Undertow.Game.Tests.Feedback;

public sealed class PoseTests : IDisposable
{
    private const float Frame = 1 / 60f;
    private readonly World _world;

    public PoseTests()
    {
        _world = new World();
        _world.Tick(Frame);
    }

    public void Dispose()
    {
        _world.Dispose();
    }

    private static SceneObject Under(SceneObject parent, string name, Vector3 local)
    {
        var child = new SceneObject(name);
        child.Transform.LocalPosition = local;
        // With keepWorld false the local position survives the parenting: local (1, 0, 2) under a
        // parent at (5, 1, 5) stands at (6, 1, 7) in the world.
        child.Transform.SetParent(parent.Transform, keepWorld: false);
        return child;
    }

    [Fact]
    public void The_fixer_holds_its_height_and_start_spot_but_keeps_ground_drift_while_the_height_is_right()
    {
        var parent = _world.Add(new SceneObject("parent"));
        parent.Transform.Position = new Vector3(5f, 1f, 5f);
        var obj = Under(parent, "model", new Vector3(1f, 0f, 2f));
        var fixer = obj.AddComponent<AnimationFixer>();
        // The start spot is taken when the component is added, and in local space, so the position
        // must be set first.
        Assert.Equal(new Vector3(1f, 0f, 2f), fixer.startPos);

        _world.Tick(Frame);
        Assert.Equal(new Vector3(1f, 0.2f, 2f), obj.Transform.LocalPosition);

        // The height already equals 0.2, so the fixer leaves the changed x and z alone.
        obj.Transform.LocalPosition = new Vector3(1.5f, 0.2f, 2.5f);
        _world.Tick(Frame);
        Assert.Equal(new Vector3(1.5f, 0.2f, 2.5f), obj.Transform.LocalPosition);

        // A wrong height resets the whole position: x goes back from 1.5 to 1 and z from 2.5 to 2,
        // along with y to 0.2.
        obj.Transform.LocalPosition = new Vector3(1.5f, 0.35f, 2.5f);
        _world.Tick(Frame);
        Assert.Equal(new Vector3(1f, 0.2f, 2f), obj.Transform.LocalPosition);
    }

    [Fact]
    public void The_ladder_lift_raises_the_held_height_to_just_past_0_4_and_stays_there()
    {
        var obj = _world.Add(new SceneObject("model"));
        var fixer = obj.AddComponent<AnimationFixer>();
        var routine = fixer.StartRoutine(fixer.GoToLadder());
        var frames = 0;
        // The cap turns a lift that never ends into a failed check instead of a hang.
        while (routine.IsRunning && frames < 100)
        {
            _world.Tick(Frame);
            frames++;
        }

        Assert.InRange(fixer.y_Pos, 0.4f, 0.4f + Frame + 1e-5f);
        // The lift goes from 0.2 to 0.4 at about one unit per second, which is 12 frames of 1/60
        // s. One frame either way covers rounding and a first step taken at the start.
        Assert.InRange(frames, 11, 13);
        Assert.Equal(fixer.y_Pos, obj.Transform.LocalPosition.Y);
    }

    [Fact]
    public void The_rotation_fixer_undoes_any_turn_including_a_parent_s()
    {
        var parent = _world.Add(new SceneObject("parent"));
        parent.Transform.EulerAngles = new Vector3(10f, 30f, 5f);
        var obj = Under(parent, "model", Vector3.Zero);
        obj.AddComponent<RotateFixer>();
        obj.Transform.LocalEulerAngles = new Vector3(0f, 70f, 20f);

        _world.Tick(Frame);
        var q = obj.Transform.Rotation;
        var expected = Geometry.FromEuler(0f, 180f, 0f);
        // A quaternion and its negative describe the same rotation, hence the absolute value.
        Assert.True(MathF.Abs(Quaternion.Dot(q, expected)) > 0.99999f, $"rotation {obj.Transform.EulerAngles}");
    }

    [Fact]
    public void The_hips_pin_holds_world_height_zero_from_its_first_step_for_about_three_seconds()
    {
        var doll = DollFixture.InertDoll(_world);
        var hips = Under(doll.SceneObject, "hips", new Vector3(1f, 0.7f, 2f));
        doll.hipsGO = hips;
        var routine = doll.StartRoutine(doll.FixAnimatorMoving());
        // No tick has run since StartRoutine, so the first pin happens inside that call; x and z
        // are kept.
        Assert.Equal(new Vector3(1f, 0f, 2f), hips.Transform.Position);

        var pinned = 0;
        for (var i = 0; i < 240; i++)
        {
            // Lifts the hips before each tick, so a height of zero afterwards proves that the
            // routine pinned them in that frame. The 240 frames last 4 s, long enough to see it
            // stop after about 3 s.
            hips.Transform.Position = new Vector3(1f, 0.5f, 2f);
            _world.Tick(Frame);
            pinned += hips.Transform.Position.Y == 0f ? 1 : 0;
        }

        Assert.False(routine.IsRunning);
        Assert.InRange(pinned * Frame, 2.95f, 3.02f);
    }

    [Fact]
    public void Disabling_the_second_controller_straightens_it_keeping_its_yaw_and_says_so()
    {
        var doll = DollFixture.InertDoll(_world);
        var model = Under(doll.SceneObject, "model", Vector3.Zero);
        model.Transform.LocalEulerAngles = new Vector3(20f, 45f, 10f);
        doll.animator = model.AddComponent<Animator>();
        // Capturing starts before the call so that its debug message is caught.
        using var log = new LogCapture();

        doll.AnimatorDisabler();

        var e = model.Transform.LocalEulerAngles;
        Assert.Equal(0f, e.X, 3);
        Assert.Equal(45f, e.Y, 3);
        Assert.Equal(0f, e.Z, 3);
        Assert.False(doll.animator.Enabled);
        Assert.Equal(["AnimatorDisabler"], log.Messages(LogLevel.Debug));
    }

    [Theory]
    [InlineData(Subject.AnimationType.Ladder, true)]
    [InlineData(Subject.AnimationType.Swim, false)]
    [InlineData(Subject.AnimationType.Idle, false)]
    [InlineData(Subject.AnimationType.Fear, false)]
    public void Only_the_ladder_animation_starts_the_lift_of_a_fixer_under_the_doll(Subject.AnimationType type, bool lifts)
    {
        var doll = DollFixture.InertDoll(_world);
        // The fixer sits two levels below the doll, so a search of direct children alone would
        // miss it.
        var fixer = Under(Under(doll.SceneObject, "body", Vector3.Zero), "model", Vector3.Zero).AddComponent<AnimationFixer>();

        doll.GoAnimation(type);
        // Half a second, well past the 12 or so frames the lift needs.
        for (var i = 0; i < 30; i++)
        {
            _world.Tick(Frame);
        }

        Assert.Equal(lifts, fixer.y_Pos >= 0.4f);
        // Compared to one decimal, because the lift may overshoot 0.4 by up to a frame's step.
        Assert.Equal(lifts ? 0.4f : 0.2f, fixer.y_Pos, 1);
    }

    [Fact]
    public void A_doll_without_a_fixer_climbs_without_one()
    {
        var doll = DollFixture.InertDoll(_world);
        doll.GoAnimation(Subject.AnimationType.Ladder);
        // The climb must go through without an exception and leave no routine behind.
        Assert.Equal(0, _world.Routines.Count);
    }
}

using System.Diagnostics;
using System.Numerics;
using Undertow.Game.Feedback;
using Undertow.Game.Input;
using Undertow.Game.Moves;
using Undertow.Platform;

namespace Undertow.Bench;

/// <summary>
/// A steady frame with every feedback behaviour busy: the tutorial hand stroking, the camera following
/// and clamped, a whoosh looping, both pose fixers holding. Target: no bytes allocated per frame.
/// </summary>
public static class FeedbackFrameBench
{
    public const string Name = "feedback-frame";

    public static int Run()
    {
        using var world = new World();
        var root = world.Add(new SceneObject("Scene"));
        var camera = new SceneObject("Main Camera");
        camera.AddComponent<Camera>();
        world.Add(camera);
        var built = FeedbackScene.Build(root.Transform, FeedbackSettings.Parse("{}", "bench"), camera);

        var character = world.Add(new SceneObject("character"));
        // The whoosh's doll stays inactive: its own set-up wants a board, which this frame does not need.
        var dollObject = new SceneObject("sliding doll");
        dollObject.SetActive(false);
        var doll = dollObject.AddComponent(new Subject { isReadyToMove = false });
        world.Add(dollObject);
        var model = new SceneObject("model");
        model.Transform.SetParent(character.Transform, keepWorld: false);
        model.AddComponent<AnimationFixer>();
        model.AddComponent<RotateFixer>();
        world.Tick(1 / 60f);

        built.Follower.FollowerEnabler(false, character.Transform);
        built.Bounder.CameraBounderEnabler(false, new Vector2(-1f, 1f), new Vector2(-6f, 0f));
        built.Tutorial.PlayTutorial(new Tutorial
        {
            swipeDirections = [Tutorial.SwipeDirection.Vertical, Tutorial.SwipeDirection.Horizontal],
            arrowSides = [Tutorial.ArrowSide.Up, Tutorial.ArrowSide.Right],
        });
        built.Sound.PlayWithRepeatUntil(SoundPlayer.SoundType.Vzhuh, doll);

        const int warmup = 20_000;
        const int frames = 60_000;
        for (var i = 0; i < warmup; i++)
        {
            Step(world, character, i);
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();
        for (var i = 0; i < frames; i++)
        {
            Step(world, character, i);
        }

        clock.Stop();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"{Name}: {frames} frames, {clock.Elapsed.TotalMilliseconds * 1000 / frames:F2} us/frame, {allocated} bytes allocated ({(double)allocated / frames:F2} per frame)");
        return allocated == 0 ? 0 : 1;
    }

    private static void Step(World world, SceneObject character, int i)
    {
        // The character wanders so the follower always has somewhere to go.
        character.Transform.Position = new Vector3(MathF.Sin(i * 0.01f) * 3f, 0f, MathF.Cos(i * 0.013f) * 3f);
        world.Tick(1 / 60f);
    }
}

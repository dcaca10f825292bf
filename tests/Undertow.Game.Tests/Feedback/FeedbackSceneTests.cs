/*
 * Checks the path from settings text to a working feedback scene: FeedbackSettings.Parse reads and
 * validates the JSON, and FeedbackScene.Build makes the sound, vibration, analytics and tutorial
 * objects and fits out the given camera. One test compares the build with the example file value
 * by value, one runs the tutorial on an empty section, and one feeds Parse faulty text. The
 * constructor supplies the root and the camera, which Build needs in advance.
 */
using System.Numerics;
using Undertow.Game.Content;
using Undertow.Game.Feedback;
using Undertow.Game.Input;
using Undertow.Platform;

namespace Undertow.Game.Tests.Feedback;

public sealed class FeedbackSceneTests : IDisposable
{
    private readonly World _world;
    private readonly SceneObject _root;
    private readonly SceneObject _camera;

    public FeedbackSceneTests()
    {
        _world = new World();
        _root = _world.Add(new SceneObject("Scene"));
        _camera = new SceneObject("Main Camera");
        _camera.AddComponent<Camera>();
        _world.Add(_camera);
    }

    public void Dispose()
    {
        _world.Dispose();
    }

    private static FeedbackSettings Example()
    {
        // Read from the test's output folder, so the file has to be copied there by the build. The
        // expected numbers in the first test mirror its contents and change with it.
        var file = Path.Combine(AppContext.BaseDirectory, "Feedback", "feedback-settings.json");
        return FeedbackSettings.Parse(File.ReadAllText(file), "feedback-settings.json");
    }

    [Fact]
    public void The_example_settings_build_every_feedback_object_with_its_values()
    {
        var built = FeedbackScene.Build(_root.Transform, Example(), _camera);

        // No tick has run yet, so the shared instances must already be set when Build returns.
        Assert.Same(built.Sound, SoundPlayer.instance);
        Assert.Same(built.Vibrations, Vibrations.instance);
        Assert.Same(built.Analytics, AnalyticsSendler.instance);
        Assert.Same(built.Tutorial, TutorialController.instance);
        Assert.Same(built.Follower, CameraFollower.instance);
        Assert.Same(built.Bounder, CameraBounder.instance);

        var names = new List<string>();
        var lengths = new List<float>();
        foreach (var clip in built.Clips)
        {
            names.Add(clip.Name);
            lengths.Add(clip.Length);
            // The clips carry a name and a length but no audio data, so the rest of the test
            // relies on those two alone.
            Assert.Null(clip.Samples);
        }

        // Names and lengths are gathered in the same loop and match by position: "vzhuh-1" lasts
        // 0.55 s and "nudge" 0.12 s. A clip slot added to Build changes both lists.
        Assert.Equal(["vzhuh-0", "vzhuh-1", "vzhuh-2", "attack", "steps-0", "steps-1", "win", "win-noise", "lose", "lose-noise", "nudge"], names);
        Assert.Equal([0.5f, 0.55f, 0.6f, 0.45f, 0.5f, 0.55f, 1.8f, 1.5f, 1.6f, 1.2f, 0.12f], lengths);

        var sound = built.Sound;
        Assert.Equal(4, sound.audioSources.Count);
        // The pool is already filled at build time, with each source parented to the player's own
        // object.
        Assert.All(sound.audioSources, s => Assert.Same(sound.Transform, s.Transform.Parent));
        Assert.Equal(["vzhuh-0", "vzhuh-1", "vzhuh-2"], sound.vzhuh.ConvertAll(c => c.Name));
        Assert.Equal(["steps-0", "steps-1"], sound.steps.ConvertAll(c => c.Name));
        Assert.Equal(
            ("attack", "win", "win-noise", "lose", "lose-noise", "nudge"),
            (sound.attack!.Name, sound.win!.Name, sound.winNoize!.Name, sound.lose!.Name, sound.loseNoize!.Name, sound.Nudge!.Name));
        // In this file the win jingle's two volumes differ (0.7 and 0.9), as do the lose jingle's
        // (0.6 and 0.9), so a swapped pair would show.
        Assert.Equal((0.8f, 0.7f, 0.9f, 0.6f, 0.9f, 0.35f), (sound.volumeAttack, sound.volumeWin, sound.volumeWinNoize, sound.volumeLose, sound.volumeLoseNoize, sound.volumeVzhuh));

        var tutorial = built.Tutorial;
        Assert.Equal((1.5f, 2.5f), (tutorial.swipeSpeed, tutorial.returnSpeed));
        Assert.Equal("hand", tutorial.finger.GetComponent<MeshRenderer>()!.Kind);
        // The hand and the arrows are built hidden; PlayTutorial is what shows them.
        Assert.False(tutorial.finger.ActiveSelf);
        Assert.Equal(4, tutorial.arrows.Count);
        Assert.All(tutorial.arrows, a => Assert.Equal("arrow", a.SceneObject.GetComponent<MeshRenderer>()!.Kind));
        Assert.All(tutorial.arrows, a => Assert.False(a.SceneObject.ActiveSelf));
        // Each arrow stands on its own side of the tutorial object and points outwards.
        Vector3[] sides = [Vector3.UnitZ, Vector3.UnitX, -Vector3.UnitZ, -Vector3.UnitX];
        // The order of the arrows is part of the contract: 0 is +Z, 1 is +X, 2 is -Z and 3 is -X.
        // The next test relies on it when it looks for the left arrow at index 3.
        for (var i = 0; i < 4; i++)
        {
            // A dot product above 0.99 between unit vectors allows about 8 degrees of tilt, so an
            // arrow may sit slightly above its side. Its distance is not checked, but it cannot be
            // zero, as normalizing a zero vector gives NaN and the comparison fails.
            Assert.True(Vector3.Dot(Vector3.Normalize(tutorial.arrows[i].LocalPosition), sides[i]) > 0.99f);
            Assert.True(Vector3.Dot(tutorial.arrows[i].Forward, sides[i]) > 0.99f);
        }

        Assert.True(Vector3.Distance(new Vector3(1f, 0.8f, -0.2f), tutorial.vertical_1.Position) < 1e-5f);
        Assert.True(Vector3.Distance(new Vector3(2.2f, 0.8f, 1f), tutorial.horizontal_2.Position) < 1e-5f);

        Assert.Same(_camera, built.Follower.SceneObject);
        Assert.Same(_camera.Transform, built.Bounder.cameraTransform);
        // FollowerEnabler has not been called, so this is the offset as Build left it, not one
        // worked out from a character's height.
        Assert.Equal(new Vector3(0f, 10.3f, -8.5f), built.Follower.offset);
        Assert.Equal((new Vector2(-2f, 4f), new Vector2(-8f, 2f)), (built.Bounder.horizontalBound, built.Bounder.verticalBound));
    }

    [Fact]
    public void An_empty_section_builds_on_defaults_and_the_tutorial_runs_on_what_was_built()
    {
        var built = FeedbackScene.Build(_root.Transform, FeedbackSettings.Parse("{}", "scene.json"), _camera);
        // Gives the new objects their first frame before the tutorial is asked to play.
        _world.Tick(1 / 60f);

        built.Tutorial.PlayTutorial(new Tutorial { swipeDirections = [Tutorial.SwipeDirection.Horizontal], arrowSides = [Tutorial.ArrowSide.Left] });
        Assert.True(built.Tutorial.finger.ActiveSelf);
        // Left is the -X side, index 3 in the order checked by the test above.
        Assert.True(built.Tutorial.arrows[3].SceneObject.ActiveSelf);
        // The first stroke has begun at the start of the horizontal path.
        var hand = built.Tutorial.finger.Transform.Position;
        var start = built.Tutorial.horizontal_1.Position;
        Assert.Equal((start.Y, start.Z), (hand.Y, hand.Z));
        // The stroke runs along x, so y and z match the start exactly, while x may already have
        // moved by up to 0.1.
        Assert.InRange(hand.X - start.X, 0f, 0.1f);
    }

    [Theory]
    [InlineData("""{ "sound": { "volumWin": 1 } }""", 1, "unknown key \"feedback.sound.volumWin\" (known: sourceVolume, volumeAttack, volumeWin")]
    [InlineData("""{ "sound": { "volumeWin": 1.5 } }""", 1, "\"feedback.sound.volumeWin\" is 1.5; it must be from 0 to 1")]
    [InlineData("""{ "sound": { "clipLengths": { "vzhuh-3": 0.5 } } }""", 1, "\"feedback.sound.clipLengths.vzhuh-3\" is none of the clip slots")]
    [InlineData("{ \"sound\": { \"clipLengths\": {\n \"win\": 0 } } }", 2, "\"feedback.sound.clipLengths.win\" is 0; it must be above 0")]
    [InlineData("""{ "tutorial": { "position": [1, 2] } }""", 1, "\"feedback.tutorial.position\" should be a list of 3 numbers")]
    [InlineData("""{ "tutorial": { "arrows": [[0, 0, 1], [1, 0, 0], [0, 0, -1]] } }""", 1, "\"feedback.tutorial.arrows\" should be a list of 4 positions")]
    [InlineData("{ \"tutorial\": {\n \"swipeSpeed\": 0 } }", 2, "\"feedback.tutorial.swipeSpeed\" is 0; it must be above 0")]
    [InlineData("""{ "camera": { "offset": "behind" } }""", 1, "\"feedback.camera.offset\" should be a list of 3 numbers")]
    [InlineData("{ \"camera\": {\n \"offset\": [0, 10 ", 2, "is not valid JSON")]
    public void Bad_settings_are_refused_with_the_file_the_line_and_the_fault(string json, int line, string fault)
    {
        // The last row is cut off in the middle of a list, so plain JSON syntax errors must also
        // arrive as a ContentException with a line, not as the parser's own exception.
        var e = Assert.Throws<ContentException>(() => FeedbackSettings.Parse(json, "scene.json"));
        Assert.StartsWith("scene.json: ", e.Message);
        Assert.Equal(line, e.Line);
        Assert.Contains(fault, e.Message);
    }
}

/*
 * Checks which impacts Vibrations asks for and in which frame, by placing a FakeHaptics in
 * Services.Haptics and reading its Played list. Vibrate is judged straight after the call, while
 * the two coroutines are started on the component and carried on by ticking the world. Each test
 * gets a new fake, so its list starts empty.
 */
using Undertow.Game.Feedback;
using Undertow.Platform;
using Undertow.Platform.Services;
using static Undertow.Game.Feedback.Vibrations;

namespace Undertow.Game.Tests.Feedback;

public sealed class VibrationsTests : IDisposable
{
    private const float Frame = 1 / 60f;
    private readonly FakeHaptics _haptics = new();
    private readonly World _world;
    private readonly Vibrations _vibrations;

    public VibrationsTests()
    {
        _world = new World();
        // Set before the component is added, so a service looked up at that point or on the first
        // frame is already the fake.
        Services.Haptics = _haptics;
        _vibrations = _world.Add(new SceneObject("Vibrations")).AddComponent<Vibrations>();
        _world.Tick(Frame);
    }

    public void Dispose()
    {
        _world.Dispose();
    }

    [Theory]
    [InlineData(VibrateType.Slow, HapticImpact.Light)]
    [InlineData(VibrateType.Middle, HapticImpact.Medium)]
    [InlineData(VibrateType.Hard, HapticImpact.Heavy)]
    public void Each_type_plays_its_impact_at_once(VibrateType type, HapticImpact expected)
    {
        Assert.Same(_vibrations, instance);
        _vibrations.Vibrate(type);
        // The second value follows the frame: the constructor has ticked once, so an impact played
        // at once carries 1, and one played a tick later carries 2.
        Assert.Equal([(expected, 1)], _haptics.Played);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(3)]
    [InlineData(99)]
    public void A_type_outside_the_three_plays_nothing(int type)
    {
        _vibrations.Vibrate((VibrateType)type);
        Assert.Empty(_haptics.Played);
    }

    [Fact]
    public void The_win_routine_plays_one_heavy_impact_one_frame_after_it_starts()
    {
        _vibrations.StartRoutine(_vibrations.WinVibrationCoroutine());
        Assert.Empty(_haptics.Played);
        // Half a second of frames gives any further impact time to show up in the list, which must
        // hold exactly one.
        for (var i = 0; i < 30; i++)
        {
            _world.Tick(Frame);
        }

        Assert.Equal([(HapticImpact.Heavy, 2)], _haptics.Played);
    }

    /// <summary>
    /// A count of n means n + 1 waits of 0.3 s: -1 gives none and ends at once, 0 gives 0.3 s, and
    /// 2 gives 0.9 s.
    /// </summary>
    [Theory]
    [InlineData(-1, 0f)]
    [InlineData(0, 0.3f)]
    [InlineData(2, 0.9f)]
    public void The_slide_routine_plays_a_medium_impact_at_once_and_then_only_waits(int count, float seconds)
    {
        var routine = _vibrations.StartRoutine(_vibrations.VibrationCoroutineByCounter(count));
        Assert.Equal([(HapticImpact.Medium, 1)], _haptics.Played);

        var frames = 0;
        // The limit of 200 frames, about 3.3 s, stops a routine that never ends from hanging the
        // test; the range check then fails instead.
        while (routine.IsRunning && frames < 200)
        {
            _world.Tick(Frame);
            frames++;
        }

        Assert.Single(_haptics.Played);
        // Each wait resumes in the first frame at or after its 0.3 s, so the end lands within a frame per wait.
        Assert.InRange(frames * Frame, seconds - 1e-4f, seconds + (count + 1) * Frame + 1e-4f);
    }
}

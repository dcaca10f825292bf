/*
 * Fakes of the platform's haptics, analytics and audio services that write each request into
 * public lists instead of acting on it. Tests put them in place before the code under test runs,
 * then compare the lists, order included.
 */
using Undertow.Platform;
using Undertow.Platform.Services;

namespace Undertow.Game.Tests.Feedback;

/// <summary>Records every impact the haptics package is asked for, with the frame it was asked in.</summary>
internal sealed class FakeHaptics : IHaptics
{
    public readonly List<(HapticImpact preset, int frame)> Played = new();

    public void Play(HapticImpact preset, bool fallbackToVibration = false, bool rumbleController = false)
    {
        // The optional flags are checked here rather than recorded, so a caller that sets one
        // fails at the moment of its call.
        Assert.False(fallbackToVibration);
        Assert.False(rumbleController);
        Played.Add((preset, Time.FrameCount));
    }
}

/// <summary>Both analytics services writing into one list, so the order across them shows.</summary>
internal sealed class FakeAnalytics : IGameAnalytics, IVarrowKit
{
    public readonly List<string> Calls = new();

    /// <summary>
    /// The empty accessors accept a subscriber and drop it, so handlers attached to these events
    /// never run.
    /// </summary>
    public event Action? Initialized { add { } remove { } }

    public event Action<VarrowGameEvent>? GameEventLogged { add { } remove { } }

    public event Action<VarrowGameEvent>? UaEventLogged { add { } remove { } }

    public bool IsInitialized => false;

    public void Initialize() => Calls.Add("ga init");

    public void AddProgressionEvent(ProgressionStatus status, string progression01) => Calls.Add($"ga {status} {progression01}");

    /// <summary>
    /// Both interfaces declare Initialize with the same signature. This explicit version catches
    /// calls made through IVarrowKit, and the public one serves IGameAnalytics, so the list tells
    /// them apart.
    /// </summary>
    void IVarrowKit.Initialize() => Calls.Add("kit init");

    public void LevelStarted(object level, string? score = null) => Calls.Add(Kit("level_started", level, score));

    public void LevelCompleted(object level, string? score = null) => Calls.Add(Kit("level_complete", level, score));

    public void LevelFailed(object level, string? score = null) => Calls.Add(Kit("level_failed", level, score));

    /// <summary>
    /// The level arrives as an object, so its type is checked too: 4 gives "kit level_started 4",
    /// but the string "4" gives "kit level_started not-an-int". A score is appended only when it
    /// has text.
    /// </summary>
    private static string Kit(string name, object level, string? score) =>
        $"kit {name} {(level is int i ? i.ToString() : "not-an-int")}{(string.IsNullOrEmpty(score) ? "" : " score " + score)}";
}

/// <summary>Records what each audio source is asked to play and at what volume.</summary>
internal sealed class FakeAudioOutput : IAudioOutput
{
    public readonly List<(AudioSource source, string clip, bool loop, float volume, bool oneShot)> Plays = new();
    public readonly List<AudioSource> Stops = new();

    public void Play(AudioSource source, AudioClip clip, bool loop, float volume) => Plays.Add((source, clip.Name, loop, volume, false));

    public void PlayOneShot(AudioSource source, AudioClip clip, float volume) => Plays.Add((source, clip.Name, false, volume, true));

    public void Stop(AudioSource source) => Stops.Add(source);

    /// <summary>
    /// The fake keeps no playback state to advance, so what IsPlaying says in the tests does not
    /// come from here.
    /// </summary>
    public void Update() { }
}

using Undertow.Game.Moves;
using Undertow.Platform;

namespace Undertow.Game.Feedback;

/// <summary>
/// Plays every sound effect on a pool of audio sources that starts at four and grows by one
/// whenever all are busy; holds the sound switch and stores it.
/// </summary>
public sealed class SoundPlayer : Behaviour
{
    public enum SoundType
    {
        Vzhuh = 0,
        Attack = 1,
        Steps = 2,
        Lose = 3,
        Win = 4,
    }

    /// <summary>Settings-store key of the switch: 1 on, 0 off.</summary>
    public const string SoundsSettingsKey = "SoundsSettings";

    /// <summary>Settings-store key written as -1 at every switch.</summary>
    public const string SoundsSettingsChangedKey = "SoundsSettingsChanged";

    private const float StepsSeconds = 2.5f;

    private static readonly SingleInstance<SoundPlayer> s_instance = new();


    /// <summary>The single instance of the current world (see <see cref="SingleInstance{T}"/>).</summary>

    public static SoundPlayer instance { get => s_instance.Value!; set => s_instance.Value = value; }

    public Prefab audiosourcePrefab = null!;
    public float volumeAttack = 1f;
    public float volumeWin = 1f;
    public float volumeWinNoize = 1f;
    public float volumeLose = 1f;
    public float volumeLoseNoize = 1f;
    public float volumeVzhuh = 1f;

    /// <summary>Carried by the scene; footsteps play at their source's own volume.</summary>
    public float volumeStep = 1f;

    public AudioClip? attack;
    public List<AudioClip> steps = new();
    public AudioClip? win;
    public AudioClip? winNoize;
    public AudioClip? lose;
    public AudioClip? loseNoize;
    public List<AudioClip> vzhuh = new();

    /// <summary>The soft knock of a swipe that moved nothing, and its volume.</summary>
    public AudioClip? Nudge;
    public float VolumeNudge = 0.3f;

    /// <summary>The pool in creation order; it only grows.</summary>
    public List<AudioSource> audioSources = null!;

    public bool soundOn = true;

    /// <summary>Plays one sound at once. The whoosh only loops through <see cref="PlayWithRepeatUntil"/>; here it takes a source and plays nothing.</summary>
    public void Play(SoundType soundType)
    {
        if (!soundOn)
        {
            return;
        }

        // Taken before the type is looked at, so even a whoosh request can grow the pool.
        var source = GetFreeAudiosource(null);
        switch (soundType)
        {
            case SoundType.Attack:
                source.PlayOneShot(attack, volumeAttack);
                break;
            case SoundType.Steps:
                StartRoutine(PlayForTime(source, GetRandom(steps), StepsSeconds));
                break;
            case SoundType.Lose:
                // The designers crossed the jingle volumes: the main clip takes the noise volume.
                source.PlayOneShot(lose, volumeLoseNoize);
                GetFreeAudiosource(source).PlayOneShot(loseNoize, volumeLose);
                break;
            case SoundType.Win:
                source.PlayOneShot(win, volumeWinNoize);
                GetFreeAudiosource(source).PlayOneShot(winNoize, volumeWin);
                break;
        }
    }

    /// <summary>Plays the soft knock that says a swipe was heard though it moved nothing.</summary>
    public void PlayNudge()
    {
        if (!soundOn || Nudge is null)
        {
            return;
        }

        GetFreeAudiosource(null).PlayOneShot(Nudge, VolumeNudge);
    }

    /// <summary>Loops a whoosh until <paramref name="subject"/> is at rest; the sound type is not consulted.</summary>
    public void PlayWithRepeatUntil(SoundType soundType, Subject subject)
    {
        if (!soundOn)
        {
            return;
        }

        var source = GetFreeAudiosource(null);
        StartRoutine(PalyWithRepeatCoroutine(source, subject));
    }

    /// <summary>Stops every pool source; running loop routines go on and clear their source when they end.</summary>
    public void StopAllPlaying()
    {
        for (var i = 0; i < audioSources.Count; i++)
        {
            audioSources[i].Stop();
        }
    }

    /// <summary>Switches all later sounds on or off and stores the choice; what already plays goes on.</summary>
    public void SoundsSwitcher(bool isOn)
    {
        soundOn = isOn;
        var settings = World!.Settings;
        settings.SetInt(SoundsSettingsKey, isOn ? 1 : 0);
        settings.SetInt(SoundsSettingsChangedKey, -1);
    }

    protected override void Awake()
    {
        instance = this;
        audioSources = new List<AudioSource>(8);
        CreateAudiosources(4);
        // The player's last choice holds across runs; a first run plays sound.
        soundOn = World!.Settings.GetInt(SoundsSettingsKey, 1) != 0;
    }

    protected override void OnDestroy() => s_instance.Release(this);

    internal void CreateAudiosources(int number)
    {
        for (var i = 0; i < number; i++)
        {
            var copy = World!.Instantiate(audiosourcePrefab, Transform);
            var source = copy.GetComponent<AudioSource>()
                ?? throw new InvalidOperationException($"The audio source template '{audiosourcePrefab.Name}' of '{Name}' carries no AudioSource.");
            audioSources.Add(source);
        }
    }

    /// <summary>The last free source of the pool other than <paramref name="_audioSource"/>, or a new one when none is free.</summary>
    internal AudioSource GetFreeAudiosource(AudioSource? _audioSource)
    {
        AudioSource? candidate = null;
        for (var i = 0; i < audioSources.Count; i++)
        {
            var source = audioSources[i];
            if (source.IsPlaying || source == _audioSource)
            {
                continue;
            }

            candidate = source;
        }

        if (candidate is not null)
        {
            return candidate;
        }

        CreateAudiosources(1);
        return audioSources[^1];
    }

    /// <summary>A uniformly drawn clip of the list; none from an empty list, which then plays nothing.</summary>
    internal static AudioClip? GetRandom(List<AudioClip> _audioClips) =>
        _audioClips.Count == 0 ? null : _audioClips[Platform.Random.Range(0, _audioClips.Count)];

    private static IEnumerator<Wait> PlayForTime(AudioSource audioSource, AudioClip? clip, float time)
    {
        audioSource.Loop = true;
        audioSource.Clip = clip;
        audioSource.Play();
        yield return Wait.Seconds(time);
        audioSource.Loop = false;
        audioSource.Clip = null;
        audioSource.Stop();
    }

    private IEnumerator<Wait> PalyWithRepeatCoroutine(AudioSource audioSource, Subject subject)
    {
        audioSource.Clip = GetRandom(vzhuh);
        audioSource.Loop = true;
        // This volume stays on the source: later one-shots on it play relative to it.
        audioSource.Volume = volumeVzhuh;
        audioSource.Play();
        // A doll destroyed mid-slide (its board replaced) never comes to rest; its whoosh must not loop forever.
        yield return Wait.Until(() => subject.isReadyToMove || subject.SceneObject.IsDestroyed);
        audioSource.Clip = null;
        audioSource.Loop = false;
        audioSource.Stop();
    }
}

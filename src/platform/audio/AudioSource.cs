namespace Undertow.Platform;

/// <summary>
/// Plays clips: its own clip (looped or once) and one-shots on top. It keeps time by clip length,
/// so it reports <see cref="isPlaying"/> the same with or without a sound device.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private double _clipStart;
    private double _clipEnd;
    private double _oneShotEnd;
    private bool _playing;

    // The output of the source's world (see World.Audio); null is silence.
    private IAudioOutput? Output => world?.Audio;

    /// <summary>The source's own clip.</summary>
    public AudioClip? clip;

    /// <summary>The source's own volume, 0 to 1; one-shots are scaled by it.</summary>
    public float volume = 1f;

    /// <summary>Whether the source's own clip repeats.</summary>
    public bool loop;

    /// <summary>True while the own clip plays (always while looping) or a one-shot has not ended.</summary>
    public bool isPlaying
    {
        get
        {
            var now = Time.timeAsDouble;
            if (_playing && clip is not null && (loop || now < _clipEnd))
            {
                return true;
            }

            return now < _oneShotEnd;
        }
    }

    /// <summary>Starts the own clip from its beginning.</summary>
    public void Play()
    {
        if (clip is null)
        {
            return;
        }

        _playing = true;
        _clipStart = Time.timeAsDouble;
        _clipEnd = _clipStart + clip.length;
        Output?.Play(this, clip, loop, volume);
    }

    /// <summary>Plays <paramref name="oneShot"/> once, beside the own clip, at <paramref name="volumeScale"/> times the source's volume.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot is null)
        {
            return;
        }

        var end = Time.timeAsDouble + oneShot.length;
        if (end > _oneShotEnd)
        {
            _oneShotEnd = end;
        }

        Output?.PlayOneShot(this, oneShot, volume * volumeScale);
    }

    /// <summary>Stops the own clip and every one-shot.</summary>
    public void Stop()
    {
        _playing = false;
        _oneShotEnd = 0;
        Output?.Stop(this);
    }

    protected internal override void OnDestroy() => Output?.Stop(this);
}

namespace Undertow.Platform;

/// <summary>
/// Plays clips: its own clip (looped or once) and one-shots on top. It keeps time by clip length,
/// so it reports <see cref="IsPlaying"/> the same with or without a sound device.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private double _clipStart;
    private double _clipEnd;
    private double _oneShotEnd;
    private bool _playing;

    // The output of the source's world (see World.Audio); null is silence.
    private IAudioOutput? Output => World?.Audio;

    /// <summary>The source's own clip.</summary>
    public AudioClip? Clip;

    /// <summary>The source's own volume, 0 to 1; one-shots are scaled by it.</summary>
    public float Volume = 1f;

    /// <summary>Whether the source's own clip repeats.</summary>
    public bool Loop;

    /// <summary>True while the own clip plays (always while looping) or a one-shot has not ended.</summary>
    public bool IsPlaying
    {
        get
        {
            var now = Time.SecondsAsDouble;
            if (_playing && Clip is not null && (Loop || now < _clipEnd))
            {
                return true;
            }

            return now < _oneShotEnd;
        }
    }

    /// <summary>Starts the own clip from its beginning.</summary>
    public void Play()
    {
        if (Clip is null)
        {
            return;
        }

        _playing = true;
        _clipStart = Time.SecondsAsDouble;
        _clipEnd = _clipStart + Clip.Length;
        Output?.Play(this, Clip, Loop, Volume);
    }

    /// <summary>Plays <paramref name="oneShot"/> once, beside the own clip, at <paramref name="volumeScale"/> times the source's volume.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot is null)
        {
            return;
        }

        var end = Time.SecondsAsDouble + oneShot.Length;
        if (end > _oneShotEnd)
        {
            _oneShotEnd = end;
        }

        Output?.PlayOneShot(this, oneShot, Volume * volumeScale);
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

namespace Undertow.Platform;

/// <summary>Where audio sources send their sound. Without one the sources stay silent but keep time by clip length.</summary>
public interface IAudioOutput
{
    /// <summary>Called when a source starts its own clip (looped or not) at its volume.</summary>
    void Play(AudioSource source, AudioClip clip, bool loop, float volume);

    /// <summary>Called when a source plays a clip once beside whatever it plays.</summary>
    void PlayOneShot(AudioSource source, AudioClip clip, float volume);

    /// <summary>Called when a source stops: its clip and its one-shots end.</summary>
    void Stop(AudioSource source);

    /// <summary>Called once a frame by the window so loops can be kept fed.</summary>
    void Update();
}

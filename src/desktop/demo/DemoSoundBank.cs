using Undertow.Platform;

namespace Undertow.Desktop.Demo;

/// <summary>The demo's sound player: a few sources and the clips by role, played on the demo's events.</summary>
internal sealed class DemoSoundBank : Behaviour
{
    public readonly AudioSource[] sources = new AudioSource[4];
    public readonly List<AudioClip> vzhuh = new();
    public readonly List<AudioClip> steps = new();
    public readonly Dictionary<string, AudioClip> others = new(StringComparer.Ordinal);
    public bool soundOn = true;
    private int _next;

    /// <summary>Starts a looping clip on a free source and returns it, or null when sound is off.</summary>
    public AudioSource? Loop(AudioClip clip, float volume)
    {
        if (!soundOn)
        {
            return null;
        }

        var source = Free();
        source.clip = clip;
        source.loop = true;
        source.volume = volume;
        source.Play();
        return source;
    }

    public void Once(string name, float volume)
    {
        if (soundOn && others.TryGetValue(name, out var clip))
        {
            Free().PlayOneShot(clip, volume);
        }
    }

    public static void StopLoop(AudioSource? source)
    {
        if (source is null)
        {
            return;
        }

        source.Stop();
        source.loop = false;
        source.clip = null;
    }

    private AudioSource Free()
    {
        for (var i = 0; i < sources.Length; i++)
        {
            var s = sources[(_next + i) % sources.Length];
            if (!s.isPlaying)
            {
                _next = (_next + i + 1) % sources.Length;
                return s;
            }
        }

        _next = (_next + 1) % sources.Length;
        return sources[_next];
    }
}

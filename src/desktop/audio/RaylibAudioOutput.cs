using System.Runtime.InteropServices;
using Raylib_cs;
using Undertow.Platform;

namespace Undertow.Desktop.Audio;

/// <summary>
/// Plays the audio sources through the library's audio device. Each clip becomes one sound, loaded
/// the first time it is needed, with aliases so the same clip can sound several times at once. With
/// no device nothing here is used: the window leaves its world's <see cref="World.Audio"/> empty and the
/// sources keep time silently. Every call into the library is guarded, because a sound call on a
/// sound that failed to load can take the process down.
/// </summary>
internal sealed class RaylibAudioOutput : IAudioOutput
{
    private const int MaxVoicesPerClip = 8;

    private readonly List<ClipSound> _sounds = new();
    private readonly Dictionary<AudioSource, SourceVoices> _sources = new(ReferenceEqualityComparer.Instance);
    private readonly List<SourceVoices> _looping = new();
    private Task? _synthesis;
    private IReadOnlyList<AudioClip>? _synthesised;

    private RaylibAudioOutput()
    {
    }

    /// <summary>Opens the audio device; null (with one info line) when there is none.</summary>
    public static RaylibAudioOutput? Open()
    {
        // The library warns on its own when there is no device; the info line below says it once, plainly.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        QuietNativeErrors.While(Raylib.InitAudioDevice);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!Raylib.IsAudioDeviceReady())
        {
            Log.Info("No audio device: sound stays silent.");
            return null;
        }

        return new RaylibAudioOutput();
    }

    /// <summary>
    /// Makes the sound of a new world's clips on a worker thread, so the first frame does not wait for
    /// it, and loads them into the device once it is done (in <see cref="Update"/>), so their first play
    /// does not wait either. A clip played before then waits for the synthesis, so it sounds the same.
    /// </summary>
    public void Prepare(IReadOnlyList<AudioClip> clips)
    {
        // An earlier world's clips are done with: their work is waited for, not loaded.
        _synthesis?.GetAwaiter().GetResult();
        _synthesised = clips;
        _synthesis = Task.Run(() => ClipLibrary.FillSamples(clips));
    }

    /// <summary>Loads the sounds of these clips now, so their first play does not wait on it.</summary>
    public void Preload(IEnumerable<AudioClip> clips)
    {
        foreach (var clip in clips)
        {
            SoundOf(clip);
        }
    }

    public void Play(AudioSource source, AudioClip clip, bool loop, float volume)
    {
        var voices = VoicesOf(source);
        StopOwn(voices);
        var sound = SoundOf(clip);
        if (sound is null)
        {
            return;
        }

        var voice = sound.Voice();
        if (voice < 0)
        {
            return;
        }

        voices.Own = sound;
        voices.OwnVoice = voice;
        sound.Reserve(voice, loop);
        voices.Loop = loop;
        voices.Volume = volume;
        sound.Start(voice, volume);
        if (loop && !_looping.Contains(voices))
        {
            _looping.Add(voices);
        }
    }

    public void PlayOneShot(AudioSource source, AudioClip clip, float volume)
    {
        var sound = SoundOf(clip);
        var voice = sound?.Voice() ?? -1;
        if (sound is null || voice < 0)
        {
            return;
        }

        var voices = VoicesOf(source);
        voices.OneShots.Add((sound, voice));
        sound.Start(voice, volume);
    }

    public void Stop(AudioSource source)
    {
        if (!_sources.TryGetValue(source, out var voices))
        {
            return;
        }

        StopOwn(voices);
        for (var i = 0; i < voices.OneShots.Count; i++)
        {
            var (sound, voice) = voices.OneShots[i];
            sound.Halt(voice);
        }

        voices.OneShots.Clear();
    }

    /// <summary>Keeps loops going: a looping clip that reached its end starts again; loads the clips made since the last frame.</summary>
    public void Update()
    {
        if (_synthesis is { IsCompleted: true })
        {
            FinishSynthesis();
        }

        for (var i = _looping.Count - 1; i >= 0; i--)
        {
            var v = _looping[i];
            if (v.Own is null || !v.Loop)
            {
                _looping.RemoveAt(i);
                continue;
            }

            if (!v.Own.IsPlaying(v.OwnVoice))
            {
                v.Own.Start(v.OwnVoice, v.Volume);
            }
        }
    }

    /// <summary>Stops everything and frees every sound, aliases before the sounds they share, then closes the device.</summary>
    public void Close()
    {
        _synthesis?.GetAwaiter().GetResult();
        _synthesis = null;
        for (var i = 0; i < _sounds.Count; i++)
        {
            _sounds[i].Unload();
        }

        _sounds.Clear();
        _sources.Clear();
        _looping.Clear();
        if (Raylib.IsAudioDeviceReady())
        {
            Raylib.CloseAudioDevice();
        }
    }

    private void FinishSynthesis()
    {
        if (_synthesis is not { } synthesis)
        {
            return;
        }

        synthesis.GetAwaiter().GetResult();
        var clips = _synthesised!;
        _synthesis = null;
        _synthesised = null;
        Preload(clips);
    }

    private static void StopOwn(SourceVoices voices)
    {
        if (voices.Own is not null)
        {
            voices.Own.Halt(voices.OwnVoice);
            voices.Own.Reserve(voices.OwnVoice, false);
        }

        voices.Own = null;
        voices.Loop = false;
    }

    private SourceVoices VoicesOf(AudioSource source)
    {
        if (!_sources.TryGetValue(source, out var voices))
        {
            voices = new SourceVoices();
            _sources[source] = voices;
        }

        // One-shots that have finished no longer need to be stopped with their source.
        for (var i = voices.OneShots.Count - 1; i >= 0; i--)
        {
            var (sound, voice) = voices.OneShots[i];
            if (!sound.IsPlaying(voice))
            {
                voices.OneShots.RemoveAt(i);
            }
        }

        return voices;
    }

    private ClipSound? SoundOf(AudioClip clip)
    {
        if (clip.NativeHandle is ClipSound known)
        {
            return known.Valid ? known : null;
        }

        // The worker may still be writing this clip's samples.
        FinishSynthesis();
        ClipLibrary.FillSamples(clip);
        var sound = ClipSound.Load(clip);
        clip.NativeHandle = sound;
        _sounds.Add(sound);
        return sound.Valid ? sound : null;
    }

    private sealed class SourceVoices
    {
        public readonly List<(ClipSound sound, int voice)> OneShots = new(4);
        public ClipSound? Own;
        public int OwnVoice;
        public bool Loop;
        public float Volume;
    }

    /// <summary>One clip's sound and its aliases: voice 0 is the sound itself, the others share its data.</summary>
    private sealed class ClipSound
    {
        private readonly List<Sound> _voices = new(MaxVoicesPerClip);
        private readonly bool[] _reserved = new bool[MaxVoicesPerClip];
        public bool Valid;

        /// <summary>A looping voice is silent for a moment between rounds; it must not be handed out then.</summary>
        public void Reserve(int voice, bool reserved)
        {
            if (voice >= 0 && voice < _reserved.Length)
            {
                _reserved[voice] = reserved;
            }
        }

        public static unsafe ClipSound Load(AudioClip clip)
        {
            var result = new ClipSound();
            var samples = clip.Samples;
            if (samples is null || samples.Length == 0 || !Raylib.IsAudioDeviceReady())
            {
                if (samples is null)
                {
                    Log.Warning($"Clip '{clip.Name}' has no samples to play; it stays silent.");
                }

                return result;
            }

            // 16-bit PCM in a managed buffer, pinned while the library copies it; the wave is never unloaded, as its data is ours.
            var pcm = new short[samples.Length];
            for (var i = 0; i < samples.Length; i++)
            {
                pcm[i] = (short)(Math.Clamp(samples[i], -1f, 1f) * short.MaxValue);
            }

            var handle = GCHandle.Alloc(pcm, GCHandleType.Pinned);
            try
            {
                var wave = new Wave
                {
                    SampleCount = (uint)pcm.Length,
                    SampleRate = (uint)clip.SampleRate,
                    SampleSize = 16,
                    Channels = 1,
                    Data = (void*)handle.AddrOfPinnedObject(),
                };
                var sound = Raylib.LoadSoundFromWave(wave);
                if (!Raylib.IsSoundValid(sound))
                {
                    Log.Warning($"Clip '{clip.Name}' could not be made into a sound; it stays silent.");
                    return result;
                }

                result._voices.Add(sound);
                result.Valid = true;
            }
            finally
            {
                handle.Free();
            }

            return result;
        }

        /// <summary>A voice that is not playing, adding an alias while there are fewer than the limit; -1 when none can be had.</summary>
        public int Voice()
        {
            if (!Valid || !Raylib.IsAudioDeviceReady())
            {
                return -1;
            }

            for (var i = 0; i < _voices.Count; i++)
            {
                if (!_reserved[i] && !Raylib.IsSoundPlaying(_voices[i]))
                {
                    return i;
                }
            }

            if (_voices.Count < MaxVoicesPerClip)
            {
                var alias = Raylib.LoadSoundAlias(_voices[0]);
                if (Raylib.IsSoundValid(alias))
                {
                    _voices.Add(alias);
                    return _voices.Count - 1;
                }
            }

            // Every voice busy: the first that is not a loop's is cut and reused.
            for (var i = 0; i < _voices.Count; i++)
            {
                if (!_reserved[i])
                {
                    return i;
                }
            }

            return -1;
        }

        public void Start(int voice, float volume)
        {
            if (!Usable(voice))
            {
                return;
            }

            var s = _voices[voice];
            Raylib.SetSoundVolume(s, Math.Clamp(volume, 0f, 1f));
            Raylib.PlaySound(s);
        }

        public void Halt(int voice)
        {
            if (Usable(voice))
            {
                Raylib.StopSound(_voices[voice]);
            }
        }

        public bool IsPlaying(int voice) => Usable(voice) && Raylib.IsSoundPlaying(_voices[voice]);

        public void Unload()
        {
            if (!Valid)
            {
                return;
            }

            for (var i = _voices.Count - 1; i >= 1; i--)
            {
                Raylib.UnloadSoundAlias(_voices[i]);
            }

            Raylib.UnloadSound(_voices[0]);
            _voices.Clear();
            Valid = false;
        }

        private bool Usable(int voice) =>
            Valid && voice >= 0 && voice < _voices.Count && Raylib.IsAudioDeviceReady() && Raylib.IsSoundValid(_voices[voice]);
    }
}

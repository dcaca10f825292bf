using Undertow.Platform;

namespace Undertow.Desktop.Audio;

/// <summary>
/// Makes the game's sounds from nothing at start-up, so the game ships no audio files: whooshes,
/// the attack, footsteps, and the win and lose jingles with their noise beds. Mono, -1..1, with a
/// fixed seed per clip so every run sounds the same.
/// </summary>
internal static class SoundSynth
{
    public const int SampleRate = 44100;

    /// <summary>The loudest sample of any clip; headroom so mixing two never clips.</summary>
    public const float Peak = 0.89f;

    /// <summary>The length the clip is made at, in seconds; 0 for a name the synth does not know.</summary>
    public static float NaturalLength(string name) => name switch
    {
        "vzhuh-0" => 0.55f,
        "vzhuh-1" => 0.48f,
        "vzhuh-2" => 0.62f,
        "attack" => 0.6f,
        "steps-0" or "steps-1" => 1.2f,
        "win" => 1.5f,
        "win-noise" => 1.6f,
        "lose" => 1.6f,
        "lose-noise" => 1.3f,
        "nudge" => 0.14f,
        _ => 0f,
    };

    public static bool Knows(string name) => NaturalLength(name) > 0f;

    /// <summary>A clip of that name with its samples; throws for a name the synth does not know.</summary>
    public static AudioClip CreateClip(string name)
    {
        var samples = Synthesize(name, NaturalLength(name), SampleRate)
            ?? throw new ArgumentException($"no sound is made for a clip named '{name}'", nameof(name));
        return new AudioClip(name, samples.Length / (float)SampleRate, samples, SampleRate);
    }

    /// <summary>
    /// The samples of the named sound, <paramref name="seconds"/> long at <paramref name="sampleRate"/>:
    /// a longer request is padded with silence, a shorter one is cut with a short fade. Null for an unknown name.
    /// </summary>
    public static float[]? Synthesize(string name, float seconds, int sampleRate)
    {
        var natural = NaturalLength(name);
        if (natural <= 0f || !(seconds > 0f) || sampleRate <= 0)
        {
            return null;
        }

        var n = (int)MathF.Round(natural * sampleRate);
        var buffer = new float[n];
        var rng = new Noise(Seed(name));
        switch (name)
        {
            case "vzhuh-0": Whoosh(buffer, sampleRate, ref rng, 380f, 1900f); break;
            case "vzhuh-1": Whoosh(buffer, sampleRate, ref rng, 520f, 2400f); break;
            case "vzhuh-2": Whoosh(buffer, sampleRate, ref rng, 300f, 1500f); break;
            case "attack": Attack(buffer, sampleRate, ref rng); break;
            case "steps-0": Steps(buffer, sampleRate, ref rng, 900f); break;
            case "steps-1": Steps(buffer, sampleRate, ref rng, 1300f); break;
            case "win": Win(buffer, sampleRate); break;
            case "win-noise": WinNoise(buffer, sampleRate, ref rng); break;
            case "lose": Lose(buffer, sampleRate); break;
            case "lose-noise": LoseNoise(buffer, sampleRate, ref rng); break;
            case "nudge": Nudge(buffer, sampleRate, ref rng); break;
        }

        Normalise(buffer);
        var wanted = Math.Max(1, (int)MathF.Round(seconds * sampleRate));
        if (wanted != n)
        {
            Array.Resize(ref buffer, wanted);
        }

        Fade(buffer, sampleRate);
        return buffer;
    }

    // A swell of band-passed noise whose centre sweeps up and back: water pushed aside. It starts
    // and ends at silence so that a loop of it pulses like strokes instead of clicking.
    private static void Whoosh(float[] b, int rate, ref Noise rng, float low, float high)
    {
        var filter = new BandPass();
        for (var i = 0; i < b.Length; i++)
        {
            var t = i / (float)b.Length;
            var sweep = MathF.Sin(MathF.PI * t);
            var centre = low + ((high - low) * sweep * sweep);
            var envelope = MathF.Pow(MathF.Sin(MathF.PI * t), 1.6f);
            b[i] = filter.Next(rng.Next(), centre, rate, 0.35f) * envelope;
        }
    }

    // A soft, muffled knock, a board bumping the end of its mooring: low, short, with no edge to
    // it, so a swipe that moved nothing is heard without sounding like a fault.
    private static void Nudge(float[] b, int rate, ref Noise rng)
    {
        var filter = new BandPass();
        var phase = 0f;
        for (var i = 0; i < b.Length; i++)
        {
            var t = i / (float)rate;
            var freq = 150f + (70f * MathF.Exp(-t * 40f));
            phase += 2f * MathF.PI * freq / rate;
            var envelope = MathF.Min(1f, t * 300f) * MathF.Exp(-t * 30f);
            var body = filter.Next(rng.Next(), 400f, rate, 0.3f);
            b[i] = (MathF.Sin(phase) + (0.25f * body)) * envelope;
        }
    }

    // A low thump dropping in pitch with two crunches on top: the bite.
    private static void Attack(float[] b, int rate, ref Noise rng)
    {
        var filter = new BandPass();
        var phase = 0f;
        for (var i = 0; i < b.Length; i++)
        {
            var t = i / (float)rate;
            var freq = 45f + (110f * MathF.Exp(-t * 9f));
            phase += 2f * MathF.PI * freq / rate;
            var thump = MathF.Sin(phase) * MathF.Exp(-t * 6f);
            var crunch = filter.Next(rng.Next(), 2200f, rate, 0.5f) * (Burst(t, 0.0f, 0.09f) + (0.8f * Burst(t, 0.17f, 0.08f)));
            b[i] = thump + (1.4f * crunch);
        }
    }

    // Four wet steps a third of a second apart, with quiet between them.
    private static void Steps(float[] b, int rate, ref Noise rng, float tone)
    {
        var filter = new BandPass();
        var phase = 0f;
        for (var i = 0; i < b.Length; i++)
        {
            var t = i / (float)rate;
            var local = t % 0.3f;
            var envelope = local < 0.11f ? MathF.Exp(-local * 38f) * MathF.Min(1f, local * 400f) : 0f;
            phase += 2f * MathF.PI * 95f / rate;
            var slap = filter.Next(rng.Next(), tone, rate, 0.6f);
            b[i] = ((0.9f * slap) + (0.5f * MathF.Sin(phase))) * envelope;
        }
    }

    // A rising bell arpeggio ending on a held chord.
    private static void Win(float[] b, int rate)
    {
        ReadOnlySpan<float> notes = [523.25f, 659.25f, 783.99f, 1046.5f];
        for (var k = 0; k < notes.Length; k++)
        {
            var start = 0.11f * k;
            var decay = k == notes.Length - 1 ? 2.2f : 3.5f;
            Bell(b, rate, notes[k], start, decay, 1f);
        }

        Bell(b, rate, 523.25f, 0.44f, 2.4f, 0.5f);
        Bell(b, rate, 783.99f, 0.44f, 2.4f, 0.45f);
    }

    // A splash that swells and settles, sprinkled with bright droplets.
    private static void WinNoise(float[] b, int rate, ref Noise rng)
    {
        var filter = new BandPass();
        for (var i = 0; i < b.Length; i++)
        {
            var t = i / (float)rate;
            var swell = MathF.Min(1f, t * 8f) * MathF.Exp(-t * 2.6f);
            b[i] = filter.Next(rng.Next(), 1400f + (900f * MathF.Exp(-t * 3f)), rate, 0.25f) * swell * 0.7f;
        }

        for (var k = 0; k < 14; k++)
        {
            var at = 0.05f + (rng.Unit() * 1.1f);
            Bell(b, rate, 1800f + (rng.Unit() * 2200f), at, 28f, 0.25f);
        }
    }

    // Four falling notes, the last one long and wavering: the sad trombone of the pool.
    private static void Lose(float[] b, int rate)
    {
        ReadOnlySpan<float> notes = [392f, 369.99f, 349.23f, 329.63f];
        var phase = 0f;
        for (var i = 0; i < b.Length; i++)
        {
            var t = i / (float)rate;
            var k = Math.Min(3, (int)(t / 0.3f));
            var local = t - (0.3f * k);
            var length = k == 3 ? 0.75f : 0.27f;
            var envelope = local < length ? MathF.Min(1f, local * 30f) * MathF.Min(1f, (length - local) * 12f) : 0f;
            var vibrato = k == 3 ? 1f + (0.012f * MathF.Sin(2f * MathF.PI * 5.5f * local)) : 1f;
            phase += 2f * MathF.PI * notes[k] * vibrato / rate;
            b[i] = (MathF.Sin(phase) + (0.35f * MathF.Sin(3f * phase)) + (0.15f * MathF.Sin(5f * phase))) * envelope;
        }
    }

    // A low rumble with bubbles rising through it.
    private static void LoseNoise(float[] b, int rate, ref Noise rng)
    {
        var filter = new BandPass();
        for (var i = 0; i < b.Length; i++)
        {
            var t = i / (float)rate;
            var envelope = MathF.Min(1f, t * 10f) * MathF.Exp(-t * 2.2f);
            b[i] = filter.Next(rng.Next(), 180f, rate, 0.4f) * envelope * 1.2f;
        }

        for (var k = 0; k < 9; k++)
        {
            var at = 0.05f + (rng.Unit() * 0.8f);
            Bubble(b, rate, at, 300f + (rng.Unit() * 250f));
        }
    }

    private static void Bell(float[] b, int rate, float freq, float start, float decay, float gain)
    {
        var first = (int)(start * rate);
        for (var i = Math.Max(0, first); i < b.Length; i++)
        {
            var t = (i - first) / (float)rate;
            var envelope = MathF.Exp(-t * decay) * MathF.Min(1f, t * 300f) * gain;
            if (envelope < 1e-4f && t > 0.05f)
            {
                break;
            }

            var w = 2f * MathF.PI * freq * t;
            b[i] += (MathF.Sin(w) + (0.3f * MathF.Sin(2f * w)) + (0.08f * MathF.Sin(3.01f * w))) * envelope * 0.5f;
        }
    }

    private static void Bubble(float[] b, int rate, float start, float freq)
    {
        var first = (int)(start * rate);
        var length = (int)(0.07f * rate);
        var phase = 0f;
        for (var j = 0; j < length && first + j < b.Length; j++)
        {
            var t = j / (float)rate;
            phase += 2f * MathF.PI * freq * (1f + (t * 14f)) / rate;
            b[first + j] += MathF.Sin(phase) * MathF.Sin(MathF.PI * j / length) * 0.5f;
        }
    }

    private static float Burst(float t, float start, float length)
    {
        var local = t - start;
        return local < 0f || local > length ? 0f : MathF.Sin(MathF.PI * local / length);
    }

    private static void Normalise(float[] b)
    {
        var peak = 0f;
        for (var i = 0; i < b.Length; i++)
        {
            peak = MathF.Max(peak, MathF.Abs(b[i]));
        }

        if (peak <= 0f)
        {
            return;
        }

        var scale = Peak / peak;
        for (var i = 0; i < b.Length; i++)
        {
            b[i] *= scale;
        }
    }

    // Every clip starts and ends on silence: no click when it starts, stops or loops.
    private static void Fade(float[] b, int rate)
    {
        var fadeIn = Math.Min(b.Length / 2, rate / 200);
        var fadeOut = Math.Min(b.Length / 2, rate / 50);
        for (var i = 0; i < fadeIn; i++)
        {
            b[i] *= i / (float)fadeIn;
        }

        for (var i = 0; i < fadeOut; i++)
        {
            b[b.Length - 1 - i] *= i / (float)fadeOut;
        }
    }

    private static uint Seed(string name)
    {
        var h = 2166136261u;
        foreach (var c in name)
        {
            h = (h ^ c) * 16777619u;
        }

        return h == 0 ? 1u : h;
    }

    private struct Noise(uint state)
    {
        private uint _state = state;

        /// <summary>White noise from -1 to 1.</summary>
        public float Next() => (Unit() * 2f) - 1f;

        public float Unit()
        {
            _state ^= _state << 13;
            _state ^= _state >> 17;
            _state ^= _state << 5;
            return (_state & 0xFFFFFF) / 16777216f;
        }
    }

    // A state-variable band-pass whose centre may move every sample.
    private struct BandPass
    {
        private float _low;
        private float _band;

        public float Next(float input, float centre, int rate, float damping)
        {
            var f = 2f * MathF.Sin(MathF.PI * MathF.Min(centre, rate / 6f) / rate);
            var high = input - _low - (damping * _band);
            _band += f * high;
            _low += f * _band;
            return _band;
        }
    }
}

/*
 * Checks the synthesised sound clips by measuring their samples, without playing anything. Names
 * feeds the game's own list of clip names to the first test, so a name added there is covered
 * without a change here. The tests look at length, loudness, silent edges, the rhythm of the
 * footsteps, and what happens with another length or an unknown name. Rms supplies the loudness of
 * a stretch of samples for most of these checks.
 */
using Undertow.Desktop.Audio;
using Undertow.Game.Feedback;

namespace Undertow.Desktop.Tests;

public sealed class SoundSynthTests
{
    public static TheoryData<string> Names()
    {
        var data = new TheoryData<string>();
        foreach (var n in FeedbackSettings.ClipNames)
        {
            data.Add(n);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Every_clip_has_its_length_never_clips_and_starts_and_ends_silent(string name)
    {
        var clip = SoundSynth.CreateClip(name);
        var samples = clip.Samples!;
        Assert.Equal(SoundSynth.NaturalLength(name), clip.Length, 3);
        Assert.Equal((int)MathF.Round(SoundSynth.NaturalLength(name) * SoundSynth.SampleRate), samples.Length);

        var peak = 0f;
        var energy = 0.0;
        foreach (var s in samples)
        {
            Assert.False(float.IsNaN(s), $"{name} holds NaN");
            peak = MathF.Max(peak, MathF.Abs(s));
            energy += s * s;
        }

        // The upper bound allows a small rounding error above the synth's own peak; the lower one
        // rejects clips that are far too faint.
        Assert.InRange(peak, 0.5f, SoundSynth.Peak + 1e-4f);
        // This is the RMS of the whole clip, so one loud spike in near silence passes the peak
        // check but fails here.
        Assert.True(Math.Sqrt(energy / samples.Length) > 0.02, $"{name} is too quiet to hear");
        Assert.Equal(0f, samples[0]);
        Assert.Equal(0f, samples[^1]);
        // A zero first sample is not enough, as a jump right after it would still click; the first
        // 40 samples together must be quiet, and likewise the last 40.
        Assert.True(Rms(samples, 0, 40) < 0.05f, $"{name} starts with a click");
        Assert.True(Rms(samples, samples.Length - 40, 40) < 0.05f, $"{name} ends with a click");
    }

    [Theory]
    [InlineData("steps-0")]
    [InlineData("steps-1")]
    public void Footsteps_are_separate_steps_with_quiet_between_them(string name)
    {
        var samples = SoundSynth.CreateClip(name).Samples!;
        var rate = SoundSynth.SampleRate;
        for (var step = 0; step < 4; step++)
        {
            // Steps start 0.3 s apart. Each must sound from 5 to 55 ms after its start and be
            // quiet from 160 to 280 ms, which ends 20 ms before the next step.
            var at = (int)(step * 0.3f * rate);
            Assert.True(Rms(samples, at + (int)(0.005f * rate), (int)(0.05f * rate)) > 0.05f, $"step {step} of {name} is missing");
            Assert.True(Rms(samples, at + (int)(0.16f * rate), (int)(0.12f * rate)) < 0.005f, $"no quiet after step {step} of {name}");
        }
    }

    [Fact]
    public void A_clip_is_made_at_the_length_it_asks_for_and_an_unknown_name_gets_nothing()
    {
        var longer = SoundSynth.Synthesize("attack", 1.0f, 22050)!;
        Assert.Equal(22050, longer.Length);
        // Samples 16000 to 21999 of 22050 must be exactly zero, not merely quiet.
        Assert.True(Rms(longer, 16000, 6000) == 0f, "the padding of a longer clip is silence");
        var shorter = SoundSynth.Synthesize("win", 0.3f, 44100)!;
        // 0.3 s at 44100 samples per second gives 13230. The shortened clip must still end on
        // zero, or the cut would click.
        Assert.Equal(13230, shorter.Length);
        Assert.Equal(0f, shorter[^1]);
        // Synthesize answers an unknown name with null, while CreateClip throws, so callers have
        // to handle the two differently.
        Assert.Null(SoundSynth.Synthesize("no-such-sound", 1f, 44100));
        Assert.Throws<ArgumentException>(() => SoundSynth.CreateClip("no-such-sound"));
    }

    private static float Rms(float[] s, int start, int count)
    {
        var sum = 0.0;
        var n = 0;
        // The window is clamped to the array, so one that runs past the end measures only the
        // samples that exist.
        for (var i = Math.Max(0, start); i < Math.Min(s.Length, start + count); i++)
        {
            sum += s[i] * s[i];
            n++;
        }

        // An empty window counts as silence instead of dividing by zero. A check for quiet then
        // passes, while a check for sound fails.
        return n == 0 ? 0f : (float)Math.Sqrt(sum / n);
    }
}

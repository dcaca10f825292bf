using Undertow.Platform;

namespace Undertow.Desktop.Audio;

/// <summary>
/// Gives the game's sound slots (named in the feedback settings) the synthesised sound of their
/// names. Runs when a game is started, never per frame.
/// </summary>
internal static class ClipLibrary
{
    /// <summary>Fills the samples of every clip that has none and whose name the synth knows; returns how many.</summary>
    public static int FillSamples(IReadOnlyList<AudioClip> clips)
    {
        var filled = 0;
        for (var i = 0; i < clips.Count; i++)
        {
            if (FillSamples(clips[i]))
            {
                filled++;
            }
        }

        return filled;
    }

    /// <summary>Gives one clip the sound of its name, at its own length and rate, unless it has samples already.</summary>
    public static bool FillSamples(AudioClip clip)
    {
        if (clip.Samples is not null || !SoundSynth.Knows(clip.Name))
        {
            return false;
        }

        clip.Samples = SoundSynth.Synthesize(clip.Name, clip.Length, clip.SampleRate);
        return clip.Samples is not null;
    }
}

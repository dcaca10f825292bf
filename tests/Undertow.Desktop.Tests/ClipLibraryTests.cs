/*
 * Fills a started session's clips from the synth and checks that slots and sounds match by name,
 * and that a second fill changes none.
 */
using Undertow.Desktop.Audio;
using Undertow.Game.Feedback;
using Undertow.Game.Session;
using Undertow.Platform;

namespace Undertow.Desktop.Tests;

public sealed class ClipLibraryTests
{
    [Fact]
    public void Every_sound_slot_of_the_game_is_given_its_sound_once()
    {
        using var session = GameSession.Start();
        var clips = session.Clips;
        Assert.Equal(FeedbackSettings.ClipNames, clips.Select(c => c.Name));
        Assert.All(clips, c => Assert.True(SoundSynth.Knows(c.Name), $"the synth makes no sound for the game's clip '{c.Name}'"));
        Assert.All(clips, c => Assert.Null(c.Samples));

        Assert.Equal(clips.Count, ClipLibrary.FillSamples(clips));
        // Length is in seconds: 0.5 at a rate of 1000 needs 500 samples.
        Assert.All(clips, c => Assert.Equal((int)MathF.Round(c.Length * c.SampleRate), c.Samples!.Length));
        // The result counts clips filled by this call, so 0 shows that filled ones are skipped.
        Assert.Equal(0, ClipLibrary.FillSamples(clips));

        var unknown = new AudioClip("hum", 0.5f);
        Assert.False(ClipLibrary.FillSamples(unknown));
        Assert.Null(unknown.Samples);
    }
}

using Undertow.Desktop.Audio;
using Undertow.Desktop.Demo;
using Undertow.Platform;

namespace Undertow.Desktop.Tests;

[Collection("World")]
public sealed class ClipLibraryTests
{
    [Fact]
    public void The_clips_a_scene_refers_to_are_found_and_given_their_sound_once()
    {
        using var host = new DemoHost();
        var clips = ClipLibrary.Find(host.World);
        Assert.Equal(SoundSynth.ClipNames.Order(), clips.Select(c => c.name).Order());
        Assert.All(clips, c => Assert.Null(c.samples));

        Assert.Equal(clips.Count, ClipLibrary.FillSamples(host.World));
        Assert.All(clips, c => Assert.Equal((int)MathF.Round(c.length * c.sampleRate), c.samples!.Length));
        Assert.Equal(0, ClipLibrary.FillSamples(host.World));

        var unknown = new AudioClip("hum", 0.5f);
        Assert.False(ClipLibrary.FillSamples(unknown));
        Assert.Null(unknown.samples);
    }
}

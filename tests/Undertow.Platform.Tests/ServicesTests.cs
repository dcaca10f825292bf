/*
 * Checks two services that behaviours use through the frame loop: pointer input and audio timing.
 * The pointer test drives a VirtualPointer between ticks and records what Update reads, while the
 * audio test samples IsPlaying after each tick and compares it with the clip's length.
 */
using System.Numerics;

namespace Undertow.Platform.Tests;

public sealed class ServicesTests
{
    /// <summary>What Update sees, frame by frame, when the pointer is driven between frames.</summary>
    [Fact]
    public void Update_reads_the_pointer_as_sampled_at_the_start_of_its_frame()
    {
        var pointer = new VirtualPointer();
        using var world = new World(pointer);
        var seen = new List<string>();
        world.Add(new SceneObject("reader")).AddComponent(new Probe
        {
            WhenUpdate = _ => seen.Add($"{(Input.GetPointerDown() ? "down " : "")}{(Input.GetPointer() ? "held " : "")}{(Input.GetPointerUp() ? "up " : "")}{Input.PointerPosition.X},{Input.PointerPosition.Y}"),
        });

        pointer.Press(new Vector2(10, 20));
        world.Tick(1 / 60f);
        pointer.MoveTo(new Vector2(10, 90));
        world.Tick(1 / 60f);
        pointer.Release();
        world.Tick(1 / 60f);
        world.Tick(1 / 60f);
        // Pressed and released between two ticks: the next frame must report both edges although
        // the pointer is not held, so a quick tap is not lost.
        pointer.Press(new Vector2(5, 5));
        pointer.Release();
        world.Tick(1 / 60f);

        Assert.Equal(["down held 10,20", "held 10,90", "up 10,90", "10,90", "down up 5,5"], seen);
    }

    /// <summary>A clip of 0.5 s at 60 frames a second plays in frames 0 to 29.</summary>
    [Theory]
    [InlineData(false, false, 30)]
    [InlineData(true, false, int.MaxValue)]
    [InlineData(false, true, 30)]
    public void A_silent_source_keeps_time_by_clip_length(bool loop, bool oneShot, int silentFrom)
    {
        using var world = new World();
        var source = world.Add(new SceneObject("speaker")).AddComponent<AudioSource>();
        var clip = new AudioClip("whoosh", 0.5f);
        source.Loop = loop;
        if (oneShot)
        {
            source.PlayOneShot(clip, 0.5f);
        }
        else
        {
            source.Clip = clip;
            source.Play();
        }

        // Index 0 is sampled before any tick, so index n is the state after n ticks. Half a second
        // is 30 frames of 1/60 s, making index 30 the first silent one.
        var playing = new List<bool> { source.IsPlaying };
        for (var i = 0; i < 40; i++)
        {
            world.Tick(1 / 60f);
            playing.Add(source.IsPlaying);
        }

        for (var frame = 0; frame < playing.Count; frame++)
        {
            // The comparison with silentFrom binds tighter than ==, so this asks whether playing
            // matches the expected state in both directions.
            Assert.True(playing[frame] == frame < silentFrom, $"frame {frame}");
        }

        source.Stop();
        Assert.False(source.IsPlaying);
    }
}

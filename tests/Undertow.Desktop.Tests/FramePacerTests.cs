using System.Diagnostics;
using Undertow.Desktop.Window;

namespace Undertow.Desktop.Tests;

/// <summary>The frame limiter on a clock of the test's own: what it tells of vsync from the frames, and the rate it then holds by sleeping.</summary>
public sealed class FramePacerTests
{
    // refresh (Hz), what one frame takes to draw and present (ms: a vsync that holds makes it one
    // refresh), the player's choice (0 display, 1 sixty, 2 thirty); whether vsync is found to hold,
    // and the frame period held after (ms).
    public static TheoryData<double, double, int, bool, double> Cases => new()
    {
        { 60, 1000.0 / 60, 0, true, 1000.0 / 60 },
        { 60, 2, 0, false, 1000.0 / 60 },
        { 60, 2, 2, false, 1000.0 / 30 },
        { 144, 1000.0 / 144, 1, true, 1000.0 / 60 },
        // A frame slower than the display's is let be: nothing to hold back.
        { 60, 25, 0, true, 25 },
        // No refresh rate to be read: 60 is taken.
        { 0, 2, 0, false, 1000.0 / 60 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Where_vsync_does_not_hold_frames_are_held_to_the_display_or_the_chosen_rate_by_sleeping(double refresh, double frameMs, int choice, bool holds, double periodMs)
    {
        long now = 1;
        var sleeps = 0;
        var pacer = new FramePacer(refresh, () => now, wait =>
        {
            sleeps++;
            now += (long)(wait.TotalMilliseconds * Stopwatch.Frequency / 1000);
        });

        // Vsync is told from the frames before any choice holds them back.
        var frames = FramePacer.SettleFrames + FramePacer.MeasuredFrames + 1;
        for (var i = 0; i < frames; i++)
        {
            now += Ticks(frameMs);
            pacer.Presented();
        }

        Assert.Equal(holds, pacer.VsyncHolds);
        pacer.Choice = choice;
        var start = now;
        const int Held = 120;
        sleeps = 0;
        for (var i = 0; i < Held; i++)
        {
            now += Ticks(frameMs);
            pacer.Presented();
        }

        var period = (now - start) * 1000.0 / Stopwatch.Frequency / Held;
        // Sleeps come in whole milliseconds, the schedule keeps the rate all the same.
        Assert.InRange(period, periodMs - 0.5, periodMs + 0.5);
        Assert.True(sleeps <= Held, $"{sleeps} sleeps for {Held} frames: one wait a frame at most, never a spin");
        if (periodMs <= frameMs + 0.01)
        {
            Assert.Equal(0, sleeps);
        }
    }

    [Fact]
    public void A_pause_is_neither_a_late_frame_to_catch_up_on_nor_a_sign_of_vsync()
    {
        long now = 1;
        var slept = TimeSpan.Zero;
        var pacer = new FramePacer(60, () => now, wait =>
        {
            slept += wait;
            now += (long)(wait.TotalMilliseconds * Stopwatch.Frequency / 1000);
        });
        for (var i = 0; i < FramePacer.SettleFrames + 5; i++)
        {
            now += Ticks(2);
            pacer.Presented();
        }

        // The window idles for a second in the middle of the measuring: no verdict from that.
        pacer.Paused();
        now += Ticks(1000);
        pacer.Presented();
        for (var i = 0; i < FramePacer.MeasuredFrames; i++)
        {
            now += Ticks(2);
            pacer.Presented();
        }

        Assert.False(pacer.VsyncHolds);

        // Held at 60 now; after a pause the frame is not late: the next is due one period after it, not at once to catch up.
        pacer.Paused();
        now += Ticks(500);
        slept = TimeSpan.Zero;
        now += Ticks(2);
        pacer.Presented();
        Assert.InRange(slept.TotalMilliseconds, 15, 17);
    }

    private static long Ticks(double ms) => (long)(ms * Stopwatch.Frequency / 1000);
}

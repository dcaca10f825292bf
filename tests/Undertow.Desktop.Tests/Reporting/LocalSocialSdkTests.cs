/*
 * Tests when the local social service finishes its initialisation and what its events look like in
 * the outbox. Init must report back on the frame after the one it was asked in, whether the
 * request came from outside the frame loop or from a component's Update. The test drives a World
 * by hand and notes Time.FrameCount at each callback. The second test needs no World, because
 * activation and app events are written without waiting for a frame.
 */
using Undertow.Desktop.Reporting;
using Undertow.Platform;
using Undertow.Platform.Services;

namespace Undertow.Desktop.Tests.Reporting;

public sealed class LocalSocialSdkTests
{
    /// <summary>
    /// Asks for Init from inside a frame. Sdk and Callback must be set before the next tick, since
    /// Update uses them at once.
    /// </summary>
    private sealed class InitInUpdate : Behaviour
    {
        public ISocialSdk Sdk = null!;
        public Action Callback = null!;
        public bool Done;

        protected override void Update()
        {
            // Update runs on later ticks as well; without this guard each of them would ask again
            // and could add completions.
            if (!Done)
            {
                Done = true;
                Sdk.Init(Callback);
            }
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Init_completes_on_the_next_frame_not_at_once(bool askedDuringAFrame)
    {
        using var folder = new TempDataFolder();
        using var outbox = AnalyticsOutbox.Open(folder.Path);
        using var world = new World();
        var sdk = new LocalSocialSdk(outbox);
        var completions = new List<int>();
        void Completed()
        {
            // The flag must already be set when the callback runs, so that a caller can use the
            // service from inside it.
            Assert.True(sdk.IsInitialized);
            completions.Add(Time.FrameCount);
        }

        var askedIn = 0;
        if (askedDuringAFrame)
        {
            world.Tick(1 / 60f);
            var asker = world.Add(new SceneObject("asker")).AddComponent<InitInUpdate>();
            asker.Sdk = sdk;
            asker.Callback = Completed;
            world.Tick(1 / 60f);
            askedIn = Time.FrameCount;
        }
        else
        {
            sdk.Init(Completed);
        }

        Assert.Empty(completions);
        Assert.False(sdk.IsInitialized);

        // One frame would be enough for the callback; the other two show that it does not come
        // again.
        for (var i = 0; i < 3; i++)
        {
            world.Tick(1 / 60f);
        }

        // Asked before any frame, askedIn is 0 and the callback comes in frame 1. Asked during the
        // second tick, askedIn is 2 and it comes in frame 3.
        Assert.Equal(new[] { askedIn + 1 }, completions);
    }

    [Fact]
    public void Activation_and_app_events_are_rows_with_their_value_and_parameters()
    {
        using var folder = new TempDataFolder();
        using var outbox = AnalyticsOutbox.Open(folder.Path);
        var sdk = new LocalSocialSdk(outbox);

        sdk.ActivateApp();
        sdk.LogAppEvent("level_complete", 1f, new Dictionary<string, object?> { ["level"] = 4 });
        // Null parameters are kept as a JSON null, not left out or turned into an empty object.
        sdk.LogAppEvent("level_started", 1f, null);

        Assert.Equal(
            new[]
            {
                "social activate_app {}",
                "social level_complete {\"valueToSum\":1,\"parameters\":{\"level\":4}}",
                "social level_started {\"valueToSum\":1,\"parameters\":null}",
            },
            outbox.ReadAll().Select(r => $"{r.Service} {r.Name} {r.Parameters}"));
    }
}

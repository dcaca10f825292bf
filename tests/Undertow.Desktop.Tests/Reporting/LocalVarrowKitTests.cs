/*
 * Tests the publisher kit's local version: its single initialisation, the rows it writes and the
 * two event channels it raises. Channels subscribes to both events and collects what arrives, so a
 * test can compare it with the outbox. Level calls go to the outbox and the game channel. The UA
 * channel gets only the first completion of levels such as 4, 9 and 14, and that memory has to
 * outlast the kit object.
 */
using Undertow.Desktop.Reporting;
using Undertow.Platform.Services;

namespace Undertow.Desktop.Tests.Reporting;

public sealed class LocalVarrowKitTests
{
    private sealed class Channels
    {
        public readonly List<VarrowGameEvent> Game = new();
        public readonly List<VarrowGameEvent> Ua = new();

        /// <summary>
        /// Must be built before the calls under test, as events raised earlier are not replayed to
        /// it.
        /// </summary>
        public Channels(IVarrowKit kit)
        {
            kit.GameEventLogged += Game.Add;
            kit.UaEventLogged += Ua.Add;
        }
    }

    [Fact]
    public void Initialize_raises_its_event_once()
    {
        using var folder = new TempDataFolder();
        using var outbox = AnalyticsOutbox.Open(folder.Path);
        var kit = new LocalVarrowKit(outbox);
        var raised = 0;
        kit.Initialized += () => raised++;

        kit.Initialize();
        kit.Initialize();

        Assert.Equal(1, raised);
        Assert.True(kit.IsInitialized);
        // The second Initialize must not write a row either, besides raising no event.
        Assert.Single(outbox.ReadAll(), r => r.Name == "initialize");
    }

    [Fact]
    public void Every_level_call_is_a_row_and_goes_on_the_game_channel()
    {
        using var folder = new TempDataFolder();
        using var outbox = AnalyticsOutbox.Open(folder.Path);
        var kit = new LocalVarrowKit(outbox);
        var channels = new Channels(kit);

        kit.LevelStarted(2, null);
        // An empty score is treated like a null one: the key is left out of both the event and the
        // row. A real score such as "120" stays a string.
        kit.LevelCompleted(2, "");
        kit.LevelFailed(3, "120");

        Assert.Equal(new[] { "level_started", "level_complete", "level_failed" }, channels.Game.Select(e => e.name));
        Assert.Equal(new object?[] { 2, 2, 3 }, channels.Game.Select(e => e.parameters!["level"]));
        Assert.Equal("120", channels.Game[2].parameters!["score"]);
        Assert.False(channels.Game[1].parameters!.ContainsKey("score"));
        // None of these calls qualifies: level 2 is completed but is not a fifth level, and level
        // 3 is only failed.
        Assert.Empty(channels.Ua);

        Assert.Equal(
            new[]
            {
                "publisher-kit level_started {\"level\":2}",
                "publisher-kit level_complete {\"level\":2}",
                "publisher-kit level_failed {\"level\":3,\"score\":\"120\"}",
            },
            outbox.ReadAll().Select(r => $"{r.Service} {r.Name} {r.Parameters}"));
    }

    [Fact]
    public void Only_the_first_completion_of_every_fifth_level_goes_on_the_ua_channel_even_after_a_restart()
    {
        using var folder = new TempDataFolder();
        using (var outbox = AnalyticsOutbox.Open(folder.Path))
        {
            var kit = new LocalVarrowKit(outbox);
            var channels = new Channels(kit);

            // Levels count from 0, so the fifth is index 4 and the tenth index 9. Index 3 does not
            // qualify, nor do starting or failing 4, and the second completion of 4 is a repeat.
            kit.LevelCompleted(3);
            kit.LevelStarted(4);
            kit.LevelFailed(4);
            kit.LevelCompleted(4);
            kit.LevelCompleted(4);
            kit.LevelCompleted(9);

            // All six calls reach the game channel, repeats included; only the UA channel filters.
            Assert.Equal(6, channels.Game.Count);
            Assert.Equal(new object?[] { 4, 9 }, channels.Ua.Select(e => e.parameters!["level"]));
            Assert.All(channels.Ua, e => Assert.Equal("level_complete", e.name));
        }

        using (var outbox = AnalyticsOutbox.Open(folder.Path))
        {
            // A new kit on the reopened folder stands for a restart: the knowledge that level 4
            // was already completed has to come from what was stored there.
            var kit = new LocalVarrowKit(outbox);
            var channels = new Channels(kit);

            kit.LevelCompleted(4);
            // Level 14 is new, so its arrival shows that the channel still works and that 4 is
            // missing because it was a repeat.
            kit.LevelCompleted(14);

            Assert.Equal(new object?[] { 14 }, channels.Ua.Select(e => e.parameters!["level"]));
        }
    }
}

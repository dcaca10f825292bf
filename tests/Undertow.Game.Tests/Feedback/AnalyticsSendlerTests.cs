/*
 * Checks how AnalyticsSendler turns level events into calls on the two analytics services. The
 * constructor puts one FakeAnalytics behind both service slots, so its single Calls list shows the
 * order across them. Each reporting test then sends events, ticks the world and compares the whole
 * list, which makes a missing, extra or swapped call fail.
 */
using Undertow.Game.Feedback;
using Undertow.Platform;
using Undertow.Platform.Services;
using static Undertow.Game.Feedback.AnalyticsSendler;

namespace Undertow.Game.Tests.Feedback;

public sealed class AnalyticsSendlerTests : IDisposable
{
    private readonly FakeAnalytics _services = new();
    private readonly World _world;
    private readonly AnalyticsSendler _sender;

    public AnalyticsSendlerTests()
    {
        _world = new World();
        // Both slots are filled before the component is added, so whatever it asks of a service
        // from its creation on lands in the fake.
        Services.GameAnalytics = _services;
        Services.VarrowKit = _services;
        _sender = _world.Add(new SceneObject("AnalyticsSendler")).AddComponent<AnalyticsSendler>();
    }

    public void Dispose()
    {
        _world.Dispose();
    }

    [Theory]
    [InlineData(0, "level000")]
    [InlineData(7, "level007")]
    [InlineData(42, "level042")]
    [InlineData(1234, "level1234")]
    public void The_progression_name_is_the_index_in_at_least_three_digits(int level, string expected) =>
        Assert.Equal(expected, ProgressionName(level));

    // The two start reports per start come from the start sequence running twice; the flow makes
    // these exact calls, so the order each service sees is fixed here.
    [Fact]
    public void The_reports_of_a_start_a_win_and_a_loss_reach_both_services_in_order()
    {
        Assert.Same(_sender, instance);
        // The first tick is what produces "ga init"; events sent before it would put their reports
        // ahead of that entry.
        _world.Tick(1 / 60f);
        _sender.SendEvent(EventType.StartLevel, 0);
        _sender.SendEvent(EventType.StartLevel, 0);
        Assert.Equal(
            ["ga init", "ga Start level000", "kit level_started 0", "ga Start level000", "kit level_started 0"],
            _services.Calls);

        // Drops the start-up calls, so the next list holds just the six events below, two entries
        // each.
        _services.Calls.Clear();
        _sender.SendEvent(EventType.Win, 4);
        _sender.SendEvent(EventType.StartLevel, 4);
        _sender.SendEvent(EventType.StartLevel, 4);
        _sender.SendEvent(EventType.Lose, 4);
        _sender.SendEvent(EventType.StartLevel, 4);
        _sender.SendEvent(EventType.StartLevel, 4);
        Assert.Equal(
            [
                "ga Complete level004", "kit level_complete 4",
                "ga Start level004", "kit level_started 4",
                "ga Start level004", "kit level_started 4",
                "ga Fail level004", "kit level_failed 4",
                "ga Start level004", "kit level_started 4",
                "ga Start level004", "kit level_started 4",
            ],
            _services.Calls);
    }

    [Fact]
    public void The_sdk_is_started_once_before_the_first_frame_and_an_unknown_event_sends_nothing()
    {
        // The cast gives a value that is none of the three events sent above. The list must still
        // be empty before any tick, which also shows that adding the component does not start the
        // SDK.
        _sender.SendEvent((EventType)3, 1);
        Assert.Empty(_services.Calls);
        _world.Tick(1 / 60f);
        // A second frame must not start the SDK again.
        _world.Tick(1 / 60f);
        Assert.Equal(["ga init"], _services.Calls);
    }
}

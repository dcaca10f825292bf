/*
 * Checks how the binding steps carry analytics events from the kit to the social and attribution
 * services. Each test builds an SdkScope, executes the initialising and binding steps, then raises
 * events on the fake kit and reads what the fake services recorded. Events on the game and UA
 * channels wait in separate queues until the service counts as ready. The social binding empties
 * its queues when the SDK completes, while the attribution binding empties a channel's queue on
 * that channel's next event.
 */
using Undertow.Game.Sdk;
using Undertow.Platform;

namespace Undertow.Game.Tests.Sdk;

/// <summary>
/// SdkScope replaces process-wide state such as Services, AppPlatform and environment variables.
/// Sharing one xUnit collection keeps these classes from running in parallel and overwriting each
/// other's setup.
/// </summary>
[Collection("Environment")]
public sealed class BindingTests
{
    /// <summary>
    /// Add throws on a repeated key, so a mistyped test map fails at once. Nothing is removed, so
    /// in practice the entries enumerate in the order given, which the parameter order test relies
    /// on.
    /// </summary>
    private static Dictionary<string, object?> Map(params (string key, object? value)[] entries)
    {
        var map = new Dictionary<string, object?>();
        foreach (var (key, value) in entries)
        {
            map.Add(key, value);
        }

        return map;
    }

    /// <summary>
    /// The UA event is raised first, yet game1 to game5 arrive before ua1. Order holds within a
    /// channel, not across channels, because the whole game queue is drained before the UA queue.
    /// </summary>
    [Fact]
    public void Events_queued_before_the_social_sdk_completes_go_out_in_order_game_events_first()
    {
        using var scope = new SdkScope();
        SdkScope.Execute(new InitializeFacebook(), new BindFBEvents());
        scope.Kit.RaiseInitialized();
        scope.Kit.Ua("ua1");
        for (var i = 1; i <= 5; i++)
        {
            scope.Kit.Game($"game{i}");
        }

        scope.Kit.Ua("ua2");
        Assert.Empty(scope.Social.Events);

        scope.Social.Complete();

        Assert.Equal(["game1", "game2", "game3", "game4", "game5", "ua1", "ua2"], scope.Social.EventNames);
        // Once the SDK has completed, an event goes straight through without another completion.
        scope.Kit.Game("game6");
        Assert.Equal("game6", scope.Social.EventNames[^1]);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_channel_switched_off_in_the_asset_is_neither_queued_nor_sent(bool logGame, bool logUa)
    {
        using var scope = new SdkScope();
        // The step is read from JSON because the two switches are asset fields that the test
        // cannot set directly.
        var binding = SdkScope.Step<BindFBEvents>(
            $$"""{ "$type": "BindFBEvents", "_logGameEvents": {{(logGame ? "true" : "false")}}, "_logUaEvents": {{(logUa ? "true" : "false")}} }""");
        SdkScope.Execute(new InitializeFacebook(), binding);
        scope.Kit.RaiseInitialized();

        scope.Kit.Game("game");
        scope.Kit.Ua("ua");
        // The counts must be read before Complete, which empties the queues.
        Assert.Equal(logGame ? 1 : 0, binding.GameQueueCount);
        Assert.Equal(logUa ? 1 : 0, binding.UaQueueCount);
        scope.Social.Complete();
        scope.Kit.Game("game-after");
        scope.Kit.Ua("ua-after");

        // Each data row turns on exactly one channel, so logGame alone decides which pair of names
        // is expected.
        Assert.Equal(logGame ? ["game", "game-after"] : ["ua", "ua-after"], scope.Social.EventNames);
    }

    [Fact]
    public void The_attribution_binding_sends_what_waited_with_the_next_event_of_the_same_channel_only()
    {
        // On the desktop the attribution step counts as done without starting the SDK, so the events are handed to it unstarted.
        using var scope = new SdkScope(PlatformKind.Other);
        SdkScope.Execute(new BindAdjustEvents());
        scope.Kit.Game("game1");
        scope.Kit.Game("game2");
        scope.Kit.Ua("ua1");
        SdkScope.Execute(new InitializeAdjust());
        scope.Kit.RaiseInitialized();
        // The kit's signal makes the attribution step count as done, but that alone releases
        // nothing: the binding looks at its queue only when another event arrives.
        Assert.Empty(scope.Attribution.Tracked);

        // game3 pushes out game1 and game2 ahead of itself, while ua1 stays queued until ua2
        // comes.
        scope.Kit.Game("game3");
        Assert.Equal(["game1", "game2", "game3"], scope.Attribution.TrackedTokens);

        scope.Kit.Ua("ua2");
        Assert.Equal(["game1", "game2", "game3", "ua1", "ua2"], scope.Attribution.TrackedTokens);
        Assert.False(scope.Attribution.IsStarted);
    }

    [Theory]
    [InlineData(nameof(BindAdjustEvents))]
    [InlineData(nameof(BindFBEvents))]
    public void A_service_failing_on_one_event_costs_that_event_alone(string bindingName)
    {
        // Both initialising steps run for either binding, since Complete throws when no Init
        // request is pending.
        using var scope = new SdkScope();
        // The index is 0-based and counts attempts, so 1 refuses "second". The refused call still
        // advances the counter, which lets "third" through.
        scope.Social.FailOnEvent = 1;
        scope.Attribution.FailOnEvent = 1;
        SdkScope.Execute(new InitializeAdjust(), new InitializeFacebook(), SdkScope.Step<InitializationStep>($$"""{ "$type": "{{bindingName}}" }"""));
        scope.Kit.Game("first");
        scope.Kit.Game("second");
        scope.Kit.RaiseInitialized();
        scope.Log.Clear();

        // For the attribution binding this event flushes the two waiting ones. For the social
        // binding it joins the queue, and Complete then sends all three.
        scope.Kit.Game("third");
        scope.Social.Complete();

        var sent = bindingName == nameof(BindAdjustEvents) ? scope.Attribution.TrackedTokens : scope.Social.EventNames;
        Assert.Equal(["first", "third"], sent);
        var error = Assert.Single(scope.Log.Messages(LogLevel.Error));
        Assert.StartsWith($"AnalyticsBinder::{bindingName}: Exception on Log Event: System.InvalidOperationException: ", error, StringComparison.Ordinal);
        Assert.Contains("refused second", error, StringComparison.Ordinal);
    }

    [Fact]
    public void Attribution_parameters_go_as_text_in_order_and_a_missing_value_fails_only_its_event()
    {
        using var scope = new SdkScope();
        SdkScope.Execute(new InitializeAdjust(), new BindAdjustEvents());
        scope.Kit.RaiseInitialized();
        scope.Log.Clear();

        scope.Kit.Game("level_complete", Map(("level", 5), ("won", true), ("ratio", 0.5), ("name", "Mind the net")));
        scope.Kit.Game("broken", Map(("level", 5), ("score", null)));
        scope.Kit.Game("bare");

        // "broken" is missing because its null score raises an error before the event reaches the
        // SDK, so Tracked[1] below is "bare".
        Assert.Equal(["level_complete", "bare"], scope.Attribution.TrackedTokens);
        Assert.Equal(
            [new("level", "5"), new("won", "True"), new("ratio", "0.5"), new("name", "Mind the net")],
            scope.Attribution.Tracked[0].CallbackParameters);
        Assert.Empty(scope.Attribution.Tracked[1].CallbackParameters);
        var error = Assert.Single(scope.Log.Messages(LogLevel.Error));
        Assert.StartsWith("AnalyticsBinder::BindAdjustEvents: Exception on Log Event: ", error, StringComparison.Ordinal);
        Assert.Contains("'score'", error, StringComparison.Ordinal);
    }

    [Fact]
    public void Social_app_events_carry_a_value_of_one_and_the_kits_map_unchanged()
    {
        using var scope = new SdkScope();
        // Completing inside Init makes the SDK ready by the time RaiseInitialized returns, so
        // neither event has to wait for a later Complete.
        scope.Social.CompleteInsideRequest = true;
        SdkScope.Execute(new InitializeFacebook(), new BindFBEvents());
        scope.Kit.RaiseInitialized();
        var map = Map(("level", 5), ("score", null));

        scope.Kit.Game("level_complete", map);
        scope.Kit.Ua("bare");

        Assert.Collection(
            scope.Social.Events,
            e => Assert.Equal(("level_complete", 1f, map), (e.name, e.valueToSum!.Value, e.parameters)),
            e => Assert.Equal(("bare", 1f, null), (e.name, e.valueToSum!.Value, e.parameters)));
        // The null score is passed along here without an error, whereas the attribution binding
        // rejects such an event.
        Assert.Empty(scope.Log.Messages(LogLevel.Error));
    }

    [Fact]
    public void A_service_that_never_gets_ready_keeps_the_newest_thousand_events_and_warns_once_per_hundred_dropped()
    {
        using var scope = new SdkScope();
        SdkScope.Execute(new InitializeFacebook(), new BindFBEvents());
        scope.Kit.RaiseInitialized();
        scope.Log.Clear();

        // The queue holds 1000, so 1250 events drop the oldest 250, e0 to e249. Warnings come at
        // drops 1, 101 and 201, which makes three; the next would come at 301.
        for (var i = 0; i < 1250; i++)
        {
            scope.Kit.Game($"e{i}");
        }

        scope.Kit.Ua("ua");
        var warnings = scope.Log.Messages(LogLevel.Warning);
        Assert.Equal(3, warnings.Count);
        Assert.All(warnings, w => Assert.StartsWith("AnalyticsBinder::BindFBEvents: the game queue is full", w, StringComparison.Ordinal));
        Assert.EndsWith("201 dropped so far", warnings[2], StringComparison.Ordinal);

        scope.Social.Complete();

        // The UA event has its own queue, so the full game queue does not push it out: 1000 game
        // events plus one make 1001, with "ua" last at index 1000.
        Assert.Equal(1001, scope.Social.Events.Count);
        Assert.Equal("e250", scope.Social.EventNames[0]);
        Assert.Equal("e1249", scope.Social.EventNames[999]);
        Assert.Equal("ua", scope.Social.EventNames[1000]);
    }
}

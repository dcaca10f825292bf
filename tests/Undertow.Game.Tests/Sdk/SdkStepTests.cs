/*
 * Checks each start-up step against the fake kit and services. Executing a step only hooks it up;
 * the work begins when the test calls RaiseInitialized, and the social SDK finishes later through
 * Complete. The tests then read the fakes, the captured log and the steps' static flags and
 * events. Together they fix which platform starts the attribution SDK, where its token comes from,
 * and in what order the social SDK announces itself.
 */
using Undertow.Game.Sdk;
using Undertow.Platform;
using Undertow.Platform.Services;

namespace Undertow.Game.Tests.Sdk;

[Collection("Environment")]
public sealed class SdkStepTests
{
    /// <summary>
    /// Builds the step through the asset reader, so the private fields are filled as they would be
    /// from disk. The arguments are pasted into the JSON unescaped, so they must not contain quotes
    /// or backslashes.
    /// </summary>
    private static InitializeAdjust Adjust(string environment = "Production", string android = "android-app-token", string ios = "ios-app-token") =>
        SdkScope.Step<InitializeAdjust>($$"""{ "$type": "InitializeAdjust", "androidToken": "{{android}}", "iosToken": "{{ios}}", "environment": "{{environment}}" }""");

    // The asset files are written by hand: a field set by name, a comment, a trailing comma, an enum by name or by number.
    [Theory]
    [InlineData("\"OnFbInitStart\"")]
    [InlineData("0")]
    public void A_step_reads_as_the_asset_files_write_it(string order)
    {
        // System.Text.Json by default rejects comments and trailing commas and does not read enums
        // by name, so this passes only while the AssetJsonContext options allow all three.
        var step = SdkScope.Step<SetATEStatus>($$"""{ "$type": "SetATEStatus", /* by hand */ "_setAteOrder": {{order}}, }""");

        Assert.Equal(SetATEStatus.SetAteOrder.OnFbInitStart, step.setAteOrder);
    }

    [Theory]
    [InlineData(PlatformKind.Android, "Sandbox", "android-app-token", AttributionEnvironment.Sandbox)]
    [InlineData(PlatformKind.IOS, "Production", "ios-app-token", AttributionEnvironment.Production)]
    public void The_attribution_sdk_starts_with_the_platforms_token_and_environment(PlatformKind platform, string environment, string token, AttributionEnvironment expected)
    {
        using var scope = new SdkScope(platform);
        SdkScope.Execute(Adjust(environment));

        // Executing the step must not start the SDK; that waits for the kit's signal on the next
        // line.
        Assert.Empty(scope.Attribution.Starts);
        scope.Kit.RaiseInitialized();

        Assert.Equal([$"Info: AdjustInterface: Initializing Adjust with {environment} environment"], scope.Lines);
        var config = Assert.Single(scope.Attribution.Starts);
        Assert.Equal(token, config.AppToken);
        Assert.Equal(expected, config.Environment);
        // These settings are the same in both rows: only the token and the environment vary, the
        // first with the platform and the second with the asset.
        Assert.True(config.AllowSuppressLogLevel);
        Assert.Equal(AttributionLogLevel.Info, config.LogLevel);
        Assert.True(config.SendInBackground);
        Assert.Equal(expected, InitializeAdjust.CurrentEnvironment);
        Assert.True(InitializeAdjust.Initialized);
        // A started SDK also leaves an "Adjust" object in the world carrying its behaviour. The
        // desktop test checks that no such object appears there.
        Assert.NotNull(scope.World.Find("Adjust")?.GetComponent<AttributionSdkBehaviour>());
    }

    [Fact]
    public void On_the_desktop_only_the_prevention_line_is_logged_and_the_step_still_counts_as_done()
    {
        using var scope = new SdkScope(PlatformKind.Other);
        SdkScope.Execute(Adjust());

        scope.Kit.RaiseInitialized();

        Assert.Equal([$"Info: InitializeAdjust: Preventing initializing adjust on current platform: {AppPlatform.Name}"], scope.Lines);
        Assert.Empty(scope.Attribution.Starts);
        Assert.Null(scope.World.Find("Adjust"));
        // The flag means the step is finished, not that the SDK runs. The attribution binding
        // still hands over its events on the desktop because of this.
        Assert.True(InitializeAdjust.Initialized);
    }

    [Theory]
    [InlineData(PlatformKind.Android)]
    [InlineData(PlatformKind.IOS)]
    public void An_empty_token_is_an_error_and_the_sdk_stays_unstarted(PlatformKind platform)
    {
        using var scope = new SdkScope(platform);
        SdkScope.Execute(Adjust(android: "", ios: ""));

        scope.Kit.RaiseInitialized();

        // The environment line is logged before the token is checked, so it appears even though no
        // start follows.
        Assert.Equal(
            ["Info: AdjustInterface: Initializing Adjust with Production environment", "Error: Initialize Adjust: AppToken is empty, skipping initialization"],
            scope.Lines);
        Assert.Empty(scope.Attribution.Starts);
        // The step counts as done after this error too, so code that needs a running SDK cannot
        // rely on this flag alone.
        Assert.True(InitializeAdjust.Initialized);
    }

    [Theory]
    [InlineData(PlatformKind.Android, "token-from-setting", "token-from-setting")]
    [InlineData(PlatformKind.IOS, "token-from-setting", "token-from-setting")]
    [InlineData(PlatformKind.Android, "", "android-app-token")]
    [InlineData(PlatformKind.IOS, "", "ios-app-token")]
    public void A_token_setting_wins_over_the_asset_and_no_token_reaches_the_log(PlatformKind platform, string setting, string expected)
    {
        using var scope = new SdkScope(platform);
        var variable = platform == PlatformKind.Android ? InitializeAdjust.AndroidTokenVariable : InitializeAdjust.IosTokenVariable;
        // This has to follow the scope's construction, which clears the token variables. Dispose
        // later puts back the values saved there.
        System.Environment.SetEnvironmentVariable(variable, setting);
        SdkScope.Execute(Adjust());

        scope.Kit.RaiseInitialized();

        // The setting is used in the first two rows, and the asset's token for the same platform
        // in the last two.
        Assert.Equal(expected, Assert.Single(scope.Attribution.Starts).AppToken);
        Assert.DoesNotContain(scope.Log.Entries, e => e.Message.Contains("token-", StringComparison.Ordinal));
    }

    [Fact]
    public void The_kits_event_arriving_twice_starts_each_sdk_once()
    {
        using var scope = new SdkScope(PlatformKind.Android);
        SdkScope.Execute(Adjust(), new InitializeFacebook());

        scope.Kit.RaiseInitialized();
        // Each step drops its listener when the signal arrives, so the second raise finds nobody
        // to call.
        Assert.Equal(0, scope.Kit.InitializedListeners);
        scope.Kit.RaiseInitialized();

        Assert.Single(scope.Attribution.Starts);
        Assert.Equal(1, scope.Social.InitCalls);
        Assert.Single(scope.World.Roots, o => o.Name == "Adjust");
    }

    [Fact]
    public void The_attribution_flag_guards_a_second_step_as_well()
    {
        using var scope = new SdkScope(PlatformKind.Android);
        // Both steps are listening when the signal comes, so unsubscribing cannot help here. The
        // shared Initialized flag set by the first is what stops the second from starting the SDK
        // again.
        SdkScope.Execute(Adjust(), Adjust());

        scope.Kit.RaiseInitialized();

        Assert.Single(scope.Attribution.Starts);
    }

    [Fact]
    public void The_social_sdk_is_asked_then_announced_then_activated_on_completion()
    {
        using var scope = new SdkScope();
        var heard = new List<string>();
        SdkScope.Execute(new InitializeFacebook());
        // The events are static, so the test listens on the type and not on the step it executed.
        InitializeFacebook.OnInitializeStarted += () => heard.Add("started");
        InitializeFacebook.OnInitialized += () => heard.Add("initialized");

        scope.Kit.RaiseInitialized();

        // The request alone gives only "started"; readiness and activation both wait for Complete.
        Assert.Equal(["started"], heard);
        Assert.False(InitializeFacebook.IsInitialized);
        Assert.Equal(0, scope.Social.Activations);

        scope.Social.Complete();

        Assert.Equal(["started", "initialized"], heard);
        Assert.True(InitializeFacebook.IsInitialized);
        Assert.Equal(1, scope.Social.Activations);
        Assert.Equal(["Info: FB initialization started", "Info: FB initialization complete"], scope.Lines);
    }

    [Fact]
    public void A_completion_inside_the_request_is_announced_before_the_start()
    {
        using var scope = new SdkScope();
        scope.Social.CompleteInsideRequest = true;
        var heard = new List<string>();
        SdkScope.Execute(new InitializeFacebook());
        InitializeFacebook.OnInitializeStarted += () => heard.Add("started");
        InitializeFacebook.OnInitialized += () => heard.Add("initialized");

        scope.Kit.RaiseInitialized();

        // OnInitializeStarted is raised after Init returns, so a completion inside Init is heard
        // first. Listeners must not assume that "started" comes before "initialized".
        Assert.Equal(["initialized", "started"], heard);
        Assert.True(InitializeFacebook.IsInitialized);
        // The log keeps the usual order because the start line is written before Init is called.
        Assert.Equal(["Info: FB initialization started", "Info: FB initialization complete"], scope.Lines);
    }

    [Fact]
    public void A_social_sdk_started_elsewhere_counts_as_ready_and_releases_its_binding()
    {
        using var scope = new SdkScope();
        // Set before the kit's signal, this makes the step skip Init and its log lines but still
        // raise OnInitialized, which releases the queued "early" event.
        scope.Social.IsInitialized = true;
        var heard = new List<string>();
        SdkScope.Execute(new InitializeFacebook(), new BindFBEvents());
        InitializeFacebook.OnInitialized += () => heard.Add("initialized");
        scope.Kit.Game("early");

        scope.Kit.RaiseInitialized();

        Assert.Equal(0, scope.Social.InitCalls);
        Assert.True(InitializeFacebook.IsInitialized);
        Assert.Equal(["initialized"], heard);
        Assert.Equal(["early"], scope.Social.EventNames);
        Assert.Empty(scope.Log.Entries);
    }

    [Theory]
    [InlineData("OnFbInitStart", true)]
    [InlineData("OnFbInitComplete", false)]
    public void The_tracking_step_takes_the_social_sdk_as_ready_at_the_chosen_moment(string order, bool readyOnRequest)
    {
        using var scope = new SdkScope();
        var ate = SdkScope.Step<SetATEStatus>($$"""{ "$type": "SetATEStatus", "_setAteOrder": "{{order}}" }""");
        SdkScope.Execute(new InitializeFacebook(), ate);

        scope.Kit.RaiseInitialized();

        Assert.True(ate._varrowKitInitialized);
        // With OnFbInitStart the flag is set as soon as the request is announced; with
        // OnFbInitComplete it stays false until Complete below.
        Assert.Equal(readyOnRequest, ate._fbInitialized);

        scope.Social.Complete();

        Assert.True(ate._fbInitialized);
        // Even with both flags true, _ateIsSet stays false on the platform this scope uses by
        // default.
        Assert.False(ate._ateIsSet);
    }
}

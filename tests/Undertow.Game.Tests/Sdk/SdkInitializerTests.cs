/*
 * Checks the start-up list, both as an SdkInitializer built in memory and as an asset loaded by
 * the static SDKInitializer, whose name differs only in case. The in-memory tests use recording
 * steps to show order, skipping and failure. The asset tests write JSON through SdkScope, call the
 * static entry point, and judge whether steps ran by the listeners left on the fake kit. The last
 * test reads the shipped asset and pins its step order.
 */
using Undertow.Game.Content;
using Undertow.Game.Sdk;
using Undertow.Platform;

namespace Undertow.Game.Tests.Sdk;

[Collection("Environment")]
public sealed class SdkInitializerTests
{
    /// <summary>
    /// The name is recorded before the throw, so a failing step still shows up in runs.
    /// </summary>
    private sealed class RecordingStep(string name, List<string> runs, bool fails = false) : InitializationStep
    {
        protected override void Execute()
        {
            runs.Add(name);
            if (fails)
            {
                throw new InvalidOperationException($"{name} failed");
            }
        }
    }

    [Fact]
    public void Steps_run_once_in_list_order_and_empty_entries_are_skipped()
    {
        using var scope = new SdkScope();
        var runs = new List<string>();
        var list = new SdkInitializer { steps = [new RecordingStep("first", runs), null, new RecordingStep("second", runs)] };

        // The first call sets IsInitialized and the second then runs nothing, so runs holds two
        // names and not four.
        list.Initialize();
        list.Initialize();

        Assert.Equal(["first", "second"], runs);
        Assert.True(list.IsInitialized);
        Assert.Empty(scope.Log.Entries);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_list_with_no_steps_is_initialised_and_does_nothing_else(bool stepsMissing)
    {
        using var scope = new SdkScope();
        // A null list and an empty one must behave alike: both end up initialised.
        var list = new SdkInitializer { steps = stepsMissing ? null : [] };

        list.Initialize();

        Assert.True(list.IsInitialized);
        Assert.Empty(scope.Log.Entries);
    }

    [Fact]
    public void A_failing_step_ends_the_run_and_leaves_the_list_not_initialised()
    {
        using var scope = new SdkScope();
        var runs = new List<string>();
        var list = new SdkInitializer
        {
            steps = [new RecordingStep("first", runs), new RecordingStep("broken", runs, fails: true), new RecordingStep("third", runs)],
        };

        // The exception reaches the caller instead of being swallowed. "third" never runs, and
        // IsInitialized is set only after a complete run.
        Assert.Throws<InvalidOperationException>(list.Initialize);

        Assert.Equal(["first", "broken"], runs);
        Assert.False(list.IsInitialized);
    }

    [Fact]
    public void The_asset_on_disk_is_run_once_however_often_start_up_is_called()
    {
        using var scope = new SdkScope();
        scope.WriteAsset("""
            { "steps": [
                { "$type": "InitializeFacebook" },
                null,
                { "$type": "SetATEStatus", "_setAteOrder": "OnFbInitStart" },
                { "$type": "BindFBEvents", "_logUaEvents": false } ] }
            """);

        SDKInitializer.Initialize();
        SDKInitializer.Initialize();

        // InitializeFacebook and SetATEStatus each wait for the kit's signal, which makes two
        // listeners. A second run of the list would double both counts.
        Assert.Equal(2, scope.Kit.InitializedListeners);
        Assert.Equal(2, scope.Kit.ChannelListeners);
        scope.Kit.RaiseInitialized();
        // The social SDK has been asked but not completed, so only the start line is logged.
        Assert.Equal(["Info: FB initialization started"], scope.Lines);
    }

    [Fact]
    public void A_missing_asset_runs_no_step_and_says_nothing()
    {
        using var scope = new SdkScope();
        // The fresh GUID makes sure the folder does not exist, whatever earlier runs left in the
        // temp directory.
        Resources.Root = Path.Combine(Path.GetTempPath(), "undertow-no-such-folder-" + Guid.NewGuid().ToString("N"));

        SDKInitializer.Initialize();

        Assert.Equal(0, scope.Kit.InitializedListeners);
        Assert.Empty(scope.Log.Entries);
    }

    /// <summary>
    /// The rows are cut-off JSON, an unknown step type, a step without a type, an unknown enum
    /// name, an object in place of the array, and a bare null. Where a valid InitializeFacebook
    /// comes first, the zero listener counts show that the asset is read whole before any step
    /// executes.
    /// </summary>
    [Theory]
    [InlineData("""{ "steps": [ { "$type": "InitializeFacebook" }, """)]
    [InlineData("""{ "steps": [ { "$type": "InitializeFacebook" }, { "$type": "InitializeEverything" } ] }""")]
    [InlineData("""{ "steps": [ { "$type": "InitializeFacebook" }, { "androidToken": "" } ] }""")]
    [InlineData("""{ "steps": [ { "$type": "InitializeFacebook" }, { "$type": "SetATEStatus", "_setAteOrder": "Sometimes" } ] }""")]
    [InlineData("""{ "steps": { "$type": "InitializeFacebook" } }""")]
    [InlineData("null")]
    public void A_broken_asset_gives_one_warning_naming_the_file_and_runs_no_step(string text)
    {
        using var scope = new SdkScope();
        var file = scope.WriteAsset(text);

        SDKInitializer.Initialize();

        // Single looks at entries of every level, so an extra error or info line would fail the
        // test too.
        var warning = Assert.Single(scope.Log.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains(file, warning.Message, StringComparison.Ordinal);
        Assert.Equal(0, scope.Kit.InitializedListeners);
        Assert.Equal(0, scope.Kit.ChannelListeners);
    }

    [Fact]
    public void The_shipped_list_reads_cleanly_and_carries_no_app_token()
    {
        using var scope = new SdkScope();

        var list = Resources.Load(SDKInitializer.initializerPath, AssetJsonContext.Default.SdkInitializer);

        Assert.NotNull(list);
        Assert.Empty(scope.Log.Entries);
        // Assert.Collection needs one inspector per element, so adding, removing or moving a step
        // in the shipped asset means changing this list as well. Both SDK initialisers come before
        // the steps that bind to them.
        Assert.Collection(
            list.steps!,
            step =>
            {
                var adjust = Assert.IsType<InitializeAdjust>(step);
                Assert.Equal("", adjust.androidToken);
                Assert.Equal("", adjust.iosToken);
            },
            step => Assert.IsType<InitializeFacebook>(step),
            step => Assert.Equal(SetATEStatus.SetAteOrder.OnFbInitComplete, Assert.IsType<SetATEStatus>(step).setAteOrder),
            step => Assert.IsType<BindAdjustEvents>(step),
            step => Assert.IsType<BindFBEvents>(step),
            step => Assert.IsType<BindFirebaseEvents>(step));
    }
}

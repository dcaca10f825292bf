/*
 * Checks that LocalServices gives a game its whole set of services, with analytics on and with
 * analytics off. The bare names such as VarrowKit and Social are static members of Services, and
 * they answer with the local objects once a World is given local.Set. Calls made through them
 * therefore end in the outbox that LocalServices.Open made. With analytics off the same calls must
 * still raise events and callbacks, but leave nothing on disk.
 */
using Undertow.Desktop.Reporting;
using Undertow.Platform;
using Undertow.Platform.Services;
using static Undertow.Platform.Services.Services;

namespace Undertow.Desktop.Tests.Reporting;

public sealed class LocalServicesTests
{
    [Fact]
    public void Open_makes_the_set_a_game_reports_to_and_dispose_frees_the_file()
    {
        using var folder = new TempDataFolder();
        var local = LocalServices.Open(folder.Path, ReportingOptions.Default);
        // This assignment must come before the static names are used, since it is what links them
        // to the local services.
        using var world = new World { Services = local.Set };

        Assert.Same(local.Haptics, Haptics);
        Assert.Same(local.GameAnalytics, GameAnalytics);
        Assert.Same(local.Kit, VarrowKit);
        Assert.Same(local.Attribution, Attribution);
        Assert.Same(local.Social, Social);
        Assert.Same(local.CrashAnalytics, CrashAnalytics);

        GameAnalytics.Initialize();
        GameAnalytics.AddProgressionEvent(ProgressionStatus.Fail, "level004");
        VarrowKit.LevelFailed(4, null);
        // Disposed by hand, ahead of the world, because the rest of the test needs the outbox file
        // closed.
        local.Dispose();
        Assert.Equal(
            new[]
            {
                "game-analytics initialize {}",
                "game-analytics progression {\"status\":\"fail\",\"progression01\":\"level004\"}",
                "publisher-kit level_failed {\"level\":4}",
            },
            AnalyticsOutbox.ReadAll(folder.Outbox).Select(r => $"{r.Service} {r.Name} {r.Parameters}"));
        // On Windows a database file that is still open cannot normally be deleted, so a handle
        // left behind by Dispose would fail here.
        File.Delete(folder.Outbox);
        Assert.False(File.Exists(folder.Outbox));
    }

    [Fact]
    public void With_analytics_off_the_game_is_served_the_same_and_no_file_is_made()
    {
        using var folder = new TempDataFolder();
        // A folder that does not exist yet, so that even creating the empty directory would be
        // noticed at the end.
        var dataFolder = Path.Combine(folder.Path, "not-yet-made");
        using (var local = LocalServices.Open(dataFolder, ReportingOptions.Default with { AnalyticsEnabled = false }))
        using (var world = new World { Services = local.Set })
        {
            var announced = new List<string>();
            VarrowKit.GameEventLogged += e => announced.Add(e.name);
            var socialReady = false;

            VarrowKit.Initialize();
            GameAnalytics.Initialize();
            GameAnalytics.AddProgressionEvent(ProgressionStatus.Start, "level000");
            VarrowKit.LevelStarted(0, null);
            VarrowKit.LevelCompleted(4, null);
            Attribution.Start(new AttributionConfig("token", AttributionEnvironment.Production, true));
            Attribution.TrackEvent(new AttributionEvent("level_complete"));
            Social.Init(() => socialReady = true);
            Social.LogAppEvent("level_complete", 1f, new Dictionary<string, object?> { ["level"] = 4 });
            // Social.Init calls back on a frame, not at once, so socialReady stays false until the
            // world has ticked.
            world.Tick(1 / 60f);

            Assert.True(VarrowKit.IsInitialized);
            Assert.Equal(new[] { "level_started", "level_complete" }, announced);
            Assert.True(Attribution.IsStarted);
            Assert.True(socialReady);
        }

        // Checked after both disposals, so a folder made only while closing would be caught too.
        Assert.False(Directory.Exists(dataFolder));
    }
}

/*
 * Writes design events beside the game's own reports into a real outbox in a temporary folder,
 * then reads the rows back once the outbox is disposed. It holds the outbox to two rules: rows
 * offered while sharing is off are dropped, not saved for later, and the bound on design rows
 * takes nothing from the other reports.
 */
using Undertow.Desktop.Reporting;
using Undertow.Desktop.Tests.Reporting;
using Undertow.Platform;
using static Undertow.Desktop.Tests.Playtest.PlayerOutbox;

namespace Undertow.Desktop.Tests.Playtest;

/// <summary>What the outbox keeps of the design events: nothing while play data is not shared, and no more than its bound.</summary>
public sealed class DesignOutboxTests
{
    [Fact]
    public void Not_sharing_writes_nothing_at_all_until_it_is_turned_on_and_then_every_design_row_names_the_install_and_the_set()
    {
        using var folder = new TempDataFolder();
        using (var outbox = AnalyticsOutbox.Open(folder.Path, sharing: false))
        {
            var design = new LocalDesignAnalytics(outbox, "/home/someone/my levels");
            outbox.Write(LocalGameAnalytics.ServiceName, "initialize");
            design.Record(Start(1, 2));
            outbox.Flush();
            // Even after a flush there is no file, so neither the game's report nor the design
            // event has left a trace.
            Assert.False(File.Exists(folder.Outbox));

            outbox.Sharing = true;
            design.Record(Won(1, 2, 3, 4));
            outbox.Flush();
            Assert.NotNull(outbox.InstallId);
        }

        // A single row proves that turning sharing on does not bring back the two writes refused
        // earlier; only the win recorded afterwards is there.
        var row = Assert.Single(AnalyticsOutbox.ReadAll(folder.Outbox));
        Assert.Equal(("game-design", "level_won"), (row.Service, row.Name));
        Assert.Matches("\"install\":\"[0-9a-f]{32}\"", row.Parameters);
        // A folder's path (and any user name in it) never reaches the file: a hash of it does.
        Assert.Matches("\"levelSet\":\"[0-9a-f]{16}\"", row.Parameters);
        Assert.DoesNotContain("someone", row.Parameters);
    }

    [Fact]
    public void Past_its_bound_the_oldest_design_events_go_first_counted_in_the_log_and_the_other_reports_are_kept()
    {
        using var folder = new TempDataFolder();
        using var log = new LogCapture();
        using (var outbox = AnalyticsOutbox.Open(folder.Path, sharing: true, maxDesignRows: 50))
        {
            var design = new LocalDesignAnalytics(outbox, "shipped");
            for (var i = 1; i <= 120; i++)
            {
                // The two kinds are interleaved, so trimming simply by age would take game reports
                // along with design rows and break the count of 120 below.
                outbox.Write(LocalGameAnalytics.ServiceName, "progression");
                design.Record(Start(i, 2));
            }

            outbox.Flush();
        }

        var rows = AnalyticsOutbox.ReadAll(folder.Outbox);
        var designRows = rows.Where(r => r.Service == LocalDesignAnalytics.ServiceName).ToList();
        Assert.Equal(120, rows.Count(r => r.Service == LocalGameAnalytics.ServiceName));
        Assert.Equal(50, designRows.Count);
        // With 120 written and 50 kept, the newest must be the survivors, so the last design row
        // is level 120.
        Assert.Contains("\"level\":120", designRows[^1].Parameters);
        Assert.Contains(log.Messages(LogLevel.Info), l => l.Contains("design events, the oldest", StringComparison.Ordinal));
    }
}

/*
 * Builds outbox files for the report and stream tests by recording events through the game's real
 * writer, so their rows have the shape the game gives them. Write turns a list of events into one
 * closed database file, and the small factories fill in a DesignEvent with fixed values where a
 * test has no interest in them.
 */
using Undertow.Desktop.Reporting;
using Undertow.Platform.Services;

namespace Undertow.Desktop.Tests.Playtest;

/// <summary>A made-up player's outbox: design events written through the game's own outbox, one file per player.</summary>
internal static class PlayerOutbox
{
    /// <summary>Writes <paramref name="events"/> as one player into <paramref name="folder"/>/<paramref name="name"/>.db and returns the file.</summary>
    public static string Write(string folder, string name, params DesignEvent[] events)
    {
        var data = Path.Combine(folder, name);
        Directory.CreateDirectory(data);
        using (var outbox = AnalyticsOutbox.Open(data))
        {
            var design = new LocalDesignAnalytics(outbox, "shipped");
            // This row comes first and takes id 1, so the design events start at id 2. Tests that
            // damage row 3 therefore hit the second event.
            outbox.Write(LocalGameAnalytics.ServiceName, "initialize");
            foreach (var e in events)
            {
                design.Record(e);
            }
        }

        // The outbox is disposed before the move, so the file is complete and no longer held open.
        var file = Path.Combine(folder, name + ".db");
        System.IO.File.Move(Path.Combine(data, AnalyticsOutbox.FileName), file);
        Directory.Delete(data, recursive: true);
        return file;
    }

    public static DesignEvent Start(int level, int? par) => new(DesignEventKind.LevelStart, level, FileOf(level), par, 0, "", 0, 0, 0, 0, 0);

    public static DesignEvent Lost(int level, int? par, int losses) => new(DesignEventKind.LevelLost, level, FileOf(level), par, 1, "L", 0, 0, 0, losses, 1);

    /// <summary>
    /// The move string is as long as the swipe count, so the two agree: 4 swipes give "UUUU".
    /// </summary>
    public static DesignEvent Won(int level, int? par, int swipes, double seconds, int hints = 0, int undos = 0) =>
        new(DesignEventKind.LevelWon, level, FileOf(level), par, swipes, new string('U', swipes), hints, undos, 0, 0, seconds);

    public static DesignEvent Left(int level, int? par, string reason, int hints = 0) => new(DesignEventKind.LevelLeft, level, FileOf(level), par, 0, "", hints, 0, 0, 0, 5, reason);

    public static string FileOf(int level) => $"{level:000}-level.json";
}

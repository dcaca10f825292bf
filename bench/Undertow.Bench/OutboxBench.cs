using System.Diagnostics;
using Microsoft.Data.Sqlite;
using Undertow.Desktop.Reporting;

namespace Undertow.Bench;

/// <summary>
/// The outbox is called on the main thread at the moments of a level (a few rows each) and writes
/// on a chain of its own, so a call must cost well under a frame: the target is a median under
/// 2 ms and a worst case under 16 ms (one frame at 60 Hz), and the game-side allocation per row
/// stays under 4 KB. Also prints how long the rows then take to reach the file.
/// </summary>
internal static class OutboxBench
{
    public static int Run()
    {
        var folder = Path.Combine(Path.GetTempPath(), "undertow-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            var open = Stopwatch.StartNew();
            var outbox = AnalyticsOutbox.Open(folder);
            open.Stop();

            var kit = new LocalVarrowKit(outbox);
            const int rows = 2000;
            var times = new double[rows];
            var parameters = new Dictionary<string, object?> { ["level"] = 4 };
            for (var i = 0; i < 50; i++)
            {
                outbox.Write("publisher-kit", "warm-up", parameters);
            }

            var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < rows; i++)
            {
                var t = Stopwatch.GetTimestamp();
                kit.LevelStarted(i % 50, null);
                times[i] = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
            }

            var perRow = (GC.GetAllocatedBytesForCurrentThread() - allocatedBefore) / (double)rows;
            var drain = Stopwatch.StartNew();
            outbox.Dispose();
            drain.Stop();
            Array.Sort(times);
            var median = times[rows / 2];
            var p99 = times[rows * 99 / 100];
            var worst = times[^1];
            Console.WriteLine($"outbox: open {open.Elapsed.TotalMilliseconds:F1} ms, rows written {drain.Elapsed.TotalMilliseconds:F0} ms after the last call; per row median {median:F3} ms, p99 {p99:F3} ms, worst {worst:F3} ms; {perRow:F0} bytes allocated per row");
            var ok = median < 2 && worst < 16 && perRow < 4096;
            Console.WriteLine(ok ? "outbox: within target" : "outbox: OVER TARGET");
            return ok ? 0 : 1;
        }
        finally
        {
            SqliteConnection.ClearAllPools();
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, recursive: true);
            }
        }
    }
}

using System.Diagnostics;
using System.Globalization;
using Undertow.Desktop;
using Undertow.Desktop.Window;
using Undertow.Game.Progress;
using Undertow.Platform;

namespace Undertow.Bench.Benchmarks;

/// <summary>
/// Saving the progress of a set of 100 level records as a win does, with the data folder's lock
/// taken, the file read again and merged, and replaced through a flushed temporary file: two stores
/// on one folder take turns, so every save merges the other's change. Target: at most 2 ms at the
/// 95th percentile; the bare flushed replace of the same bytes is shown beside it, since the flush
/// to disk is most of a save. Then the window (1280x720, uncapped, level 20, its progress written
/// behind as the game's window writes it) saves a win's worth (the record, then the saved level)
/// every 25th frame: target no frame that saves over twice the run's median
/// frame, in the median of three rounds; the worst frame that does not save is shown beside it, as
/// the spread the machine gives a frame anyway. Needs a display (a virtual one will do).
/// </summary>
internal static class SavesBenchmark
{
    public const string Name = "saves";

    private const int Records = 100;
    private const int Saves = 1000;
    private const double P95Target = 2.0;

    private const int Frames = 600;
    private const int WarmUp = 100;
    private const int SaveEvery = 25;
    private const int Rounds = 3;
    private const double FrameTarget = 2.0;

    public static int Run()
    {
        var scratch = Path.Combine(Path.GetTempPath(), "undertow-saves-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(scratch);
        try
        {
            Console.WriteLine($"machine: {Environment.ProcessorCount} cores; load {Load()}; data folder on {FileSystemOf(scratch)}");
            var (p50, p95, worst) = TimeSaves(Path.Combine(scratch, "merge"));
            var (r50, r95, rWorst) = TimeReplace(Path.Combine(scratch, "replace"));
            Console.WriteLine($"saves: {Saves} saves of {Records} level records, lock, read, merge and replace, two stores taking turns");
            Console.WriteLine($"  median {p50:0.000} ms, p95 {p95:0.000} ms, worst {worst:0.000} ms   (target p95 at most {P95Target} ms)");
            Console.WriteLine($"  the replace alone (the same bytes, flushed and renamed, no lock, no read): median {r50:0.000} ms, p95 {r95:0.000} ms, worst {rWorst:0.000} ms");
            if (Directory.Exists("/dev/shm"))
            {
                // In memory the flush costs nothing: what is left is the lock, the read, the merge and the rename.
                var memory = Path.Combine("/dev/shm", Path.GetFileName(scratch));
                try
                {
                    var (m50, m95, mWorst) = TimeSaves(memory);
                    Console.WriteLine($"  the same saves on a memory file system: median {m50:0.000} ms, p95 {m95:0.000} ms, worst {mWorst:0.000} ms");
                }
                finally
                {
                    Directory.Delete(memory, recursive: true);
                }
            }
            var met = p95 <= P95Target;

            if (!DisplayCheck.HasDisplay(out var why))
            {
                Console.Error.WriteLine($"saves: no display for the frames while saving ({why}); run it under a virtual X server.");
                return 1;
            }

            var ratios = new List<double>();
            for (var round = 1; round <= Rounds; round++)
            {
                var (median, saving, other) = FramesWhileSaving(Path.Combine(scratch, $"window-{round}"));
                ratios.Add(saving / median);
                Console.WriteLine($"  round {round} (load {Load()}): median frame {median:0.000} ms; worst frame that saves {saving:0.000} ms ({saving / median:0.00} x); worst other frame {other:0.000} ms ({other / median:0.00} x)");
            }

            Console.WriteLine($"frames that save / median frame: {FrameStats.Spread(ratios, "0.00")} (target at most {FrameTarget})");
            met &= FrameStats.Median(ratios) <= FrameTarget;
            Console.WriteLine(met ? "saves: targets met" : "saves: TARGET MISSED");
            return met ? 0 : 1;
        }
        finally
        {
            Directory.Delete(scratch, recursive: true);
        }
    }

    private static (double p50, double p95, double worst) TimeSaves(string data)
    {
        const string set = "/bench/levels";
        var first = Filled(data, set);
        var second = ProgressStore.Open(data, set, SettingsStore.InMemory());
        var times = new double[Saves];
        for (var i = -50; i < Saves; i++)
        {
            var store = (i & 1) == 0 ? first : second;
            var record = store.Level(LevelFile(Math.Abs(i) % Records));
            record.Best = 1 + (Math.Abs(i) % 7);
            var watch = Stopwatch.StartNew();
            store.Save();
            if (i >= 0)
            {
                times[i] = watch.Elapsed.TotalMilliseconds;
            }
        }

        Array.Sort(times);
        return (times[Saves / 2], times[(int)(Saves * 0.95)], times[^1]);
    }

    /// <summary>What the file system alone costs: the same file replaced as every save replaces it.</summary>
    private static (double p50, double p95, double worst) TimeReplace(string data)
    {
        var store = Filled(data, "/bench/replace");
        var bytes = File.ReadAllBytes(store.FilePath!);
        var times = new double[Saves];
        for (var i = -50; i < Saves; i++)
        {
            var watch = Stopwatch.StartNew();
            AtomicFile.Write(store.FilePath!, bytes);
            if (i >= 0)
            {
                times[i] = watch.Elapsed.TotalMilliseconds;
            }
        }

        Array.Sort(times);
        return (times[Saves / 2], times[(int)(Saves * 0.95)], times[^1]);
    }

    /// <summary>The window's frames with a win's saves in every <see cref="SaveEvery"/>th: the median, the worst that saved, the worst that did not.</summary>
    private static (double median, double saving, double other) FramesWhileSaving(string scratch)
    {
        var data = Path.Combine(scratch, "data");
        var progress = Filled(data, "/bench/window");
        // As the window opens it: saves written behind, on a thread of their own.
        progress.WriteBehind();
        var records = new StoredLevelRecords(progress);
        var report = Path.Combine(scratch, "frames.txt");
        var options = new PlayOptions
        {
            DataDirectory = data,
            Level = 20,
            Uncapped = true,
            Mute = true,
            Frames = Frames,
            FrameReportPath = report,
            WindowSize = (1280, 720),
            Msaa = MsaaMode.Auto,
        };
        var settings = SettingsStore.InMemory();
        var saved = new HashSet<int>();
        var hooks = new FrameHooks
        {
            // A save after frame k is timed in frame k + 1, which is line k of the report.
            AfterFrame = frame =>
            {
                if (frame > WarmUp && frame % SaveEvery == 0 && frame < Frames)
                {
                    records.Write(LevelFile(frame % Records), new LevelProgress(true, 1 + (frame % 5), 3));
                    progress.SetInt("SavedLevel", frame % Records);
                    saved.Add(frame);
                }
            },
        };
        var window = new GameWindow(options, settings, observer: hooks);
        try
        {
            if (!window.Load(out var error))
            {
                throw new InvalidOperationException(error);
            }

            using var host = new GameHost(options, settings);
            window.Run(host);
        }
        finally
        {
            window.Unload();
            progress.Flush(TimeSpan.FromSeconds(30));
        }

        var times = File.ReadAllLines(report).Select(l => double.Parse(l, CultureInfo.InvariantCulture)).ToArray();
        var steady = Enumerable.Range(WarmUp, times.Length - WarmUp).ToArray();
        var median = FrameStats.Median(steady.Select(i => times[i]));
        var saving = steady.Where(saved.Contains).Max(i => times[i]);
        var other = steady.Where(i => !saved.Contains(i)).Max(i => times[i]);
        return (median, saving, other);
    }

    /// <summary>A progress file of <see cref="Records"/> solved levels, and the store that wrote it.</summary>
    private static ProgressStore Filled(string data, string set)
    {
        var store = ProgressStore.Open(data, set, SettingsStore.InMemory());
        for (var i = 0; i < Records; i++)
        {
            var record = store.Level(LevelFile(i));
            record.Solved = true;
            record.Best = 3 + (i % 9);
            record.Stars = 1 + (i % 3);
        }

        store.SetInt("SavedLevel", 0);
        store.Save();
        return store;
    }

    private static string LevelFile(int i) => $"{i + 1:000}-level.json";

    private static string Load() => File.Exists("/proc/loadavg") ? string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)) : "unknown";

    private static string FileSystemOf(string folder)
    {
        var best = "";
        var type = "unknown";
        if (File.Exists("/proc/mounts"))
        {
            foreach (var line in File.ReadLines("/proc/mounts"))
            {
                var parts = line.Split(' ');
                if (parts.Length > 2 && folder.StartsWith(parts[1], StringComparison.Ordinal) && parts[1].Length > best.Length)
                {
                    best = parts[1];
                    type = parts[2];
                }
            }
        }

        return type;
    }
}

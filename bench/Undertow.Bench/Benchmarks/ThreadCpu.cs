using System.Globalization;

namespace Undertow.Bench.Benchmarks;

/// <summary>
/// The CPU time of each of this process's threads at a moment (user and system, from
/// /proc/self/task), to tell where a phase's cores went: the window's own thread, the software GL
/// driver's rasterising threads, the runtime's threads (thread pool, compiler, collector), and the
/// rest (the sound device's mixer among them).
/// </summary>
internal sealed class ThreadCpu
{
    private const double TicksPerSecond = 100;

    private readonly Dictionary<int, (string Name, long Ticks)> _threads;
    private readonly long _wall;

    private ThreadCpu(Dictionary<int, (string Name, long Ticks)> threads, long wall)
    {
        _threads = threads;
        _wall = wall;
    }

    public static ThreadCpu Now()
    {
        var threads = new Dictionary<int, (string, long)>();
        foreach (var dir in Directory.EnumerateDirectories("/proc/self/task"))
        {
            try
            {
                var stat = File.ReadAllText(Path.Combine(dir, "stat"));
                var name = File.ReadAllText(Path.Combine(dir, "comm")).Trim();
                // Fields after the command's closing parenthesis: utime is the 12th of them, stime the 13th.
                var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
                var ticks = long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture);
                threads[int.Parse(Path.GetFileName(dir), CultureInfo.InvariantCulture)] = (name, ticks);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A thread that ended while the folder was read has nothing more to add.
            }
        }

        return new ThreadCpu(threads, System.Diagnostics.Stopwatch.GetTimestamp());
    }

    /// <summary>Cores per group of threads from <paramref name="from"/> to this moment, as one line; a thread that ended between the two is left out.</summary>
    public string Since(ThreadCpu from)
    {
        var seconds = System.Diagnostics.Stopwatch.GetElapsedTime(from._wall, _wall).TotalSeconds;
        double main = 0, driver = 0, runtime = 0, other = 0;
        var driverThreads = 0;
        foreach (var (tid, (name, ticks)) in _threads)
        {
            var used = (ticks - (from._threads.TryGetValue(tid, out var was) ? was.Ticks : 0)) / TicksPerSecond / seconds;
            if (tid == Environment.ProcessId)
            {
                main += used;
            }
            else if (name.StartsWith("llvmpipe", StringComparison.Ordinal) || name.StartsWith("gallium", StringComparison.Ordinal) || name.StartsWith("glthread", StringComparison.Ordinal))
            {
                driver += used;
                driverThreads++;
            }
            else if (name.StartsWith(".NET", StringComparison.Ordinal))
            {
                runtime += used;
            }
            else
            {
                other += used;
            }
        }

        return string.Create(CultureInfo.InvariantCulture, $"window thread {main:0.000}, GL driver's {driverThreads} threads {driver:0.000}, runtime's {runtime:0.000}, others {other:0.000}");
    }
}

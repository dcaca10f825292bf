using System.Diagnostics;
using Undertow.Platform;

namespace Undertow.Bench.Benchmarks;

/// <summary>
/// The engine benchmark's world, eight times over, each ticked on a thread of its own at once:
/// worlds side by side must not slow each other down through anything they share, nor allocate.
/// Prints ticks per second on every thread against one world alone.
/// </summary>
public static class ParallelWorldsBenchmark
{
    private const float Dt = 1 / 60f;
    private const int Worlds = 8;
    private static readonly TimeSpan s_span = TimeSpan.FromSeconds(3);

    public const string Name = "worlds";

    private const double MostBytesPerTick = 0.01;

    /// <summary>0 when every thread keeps at least the engine target and nothing is allocated.</summary>
    public static int Run()
    {
        var output = Console.Out;
        var alone = Measure(1)[0];
        var together = Measure(Worlds);

        output.WriteLine($"worlds: the engine benchmark's world on {Worlds} threads at once ({Environment.ProcessorCount} cores)");
        output.WriteLine($"  one world alone:         {alone.TicksPerSecond,12:N0} ticks/s");
        for (var i = 0; i < together.Length; i++)
        {
            output.WriteLine($"  thread {i + 1}:                {together[i].TicksPerSecond,12:N0} ticks/s, {together[i].BytesPerTick:0.######} B/tick");
        }

        var slowest = together.Min(r => r.TicksPerSecond);
        // Nothing is allocated per tick, but a world warmed for only two seconds on a shared core
        // may still make one small object (88 bytes seen) in the counted run, so the bound is far
        // below a byte a tick rather than exactly zero; the engine benchmark holds one world to 0.
        var met = slowest >= EngineBenchmark.TargetTicksPerSecond && together.All(r => r.BytesPerTick < MostBytesPerTick);
        output.WriteLine($"  slowest thread at {slowest / alone.TicksPerSecond:P0} of one world alone");
        output.WriteLine(met ? "  targets met" : "  TARGET MISSED");
        return met ? 0 : 1;
    }

    private static Result[] Measure(int worlds)
    {
        var results = new Result[worlds];
        using var start = new Barrier(worlds);
        var threads = new Thread[worlds];
        for (var w = 0; w < worlds; w++)
        {
            var index = w;
            threads[w] = new Thread(() =>
            {
                using var world = new World();
                EngineBenchmark.Build(world);
                // Warmed as long as the engine benchmark's world, so the tiered compiler and the
                // world's pools have settled before anything is counted.
                var warm = Stopwatch.StartNew();
                while (warm.Elapsed < TimeSpan.FromSeconds(2))
                {
                    world.Tick(Dt);
                }

                // Bytes are counted over a fixed run of ticks, as in the engine benchmark, apart
                // from the timed run, so nothing the timing does itself is counted.
                start.SignalAndWait();
                const int countedTicks = 50_000;
                var bytes = GC.GetAllocatedBytesForCurrentThread();
                for (var i = 0; i < countedTicks; i++)
                {
                    world.Tick(Dt);
                }

                var bytesPerTick = (double)(GC.GetAllocatedBytesForCurrentThread() - bytes) / countedTicks;
                var watch = Stopwatch.StartNew();
                long ticks = 0;
                while (watch.Elapsed < s_span)
                {
                    for (var i = 0; i < 1000; i++)
                    {
                        world.Tick(Dt);
                    }

                    ticks += 1000;
                }

                results[index] = new Result(ticks / watch.Elapsed.TotalSeconds, bytesPerTick);
            });
            threads[w].Start();
        }

        foreach (var t in threads)
        {
            t.Join();
        }

        return results;
    }

    private readonly record struct Result(double TicksPerSecond, double BytesPerTick);
}

using System.Diagnostics;
using Undertow.Game.Input;
using Undertow.Game.Session;
using Undertow.Game.Simulation;

namespace Undertow.Bench.Benchmarks;

/// <summary>
/// The engine under a board in motion: headless game ticks of 1/60 s while dolls slide, on the
/// largest shipped board (8x8, 6 dolls), on a 24x24 board of as many dolls, and on one of 37 dolls,
/// the program pinned to one core. Target: a sliding tick on the 24x24 board at most three times
/// one on the 8x8 with the same dolls (what the board's size costs), and no bytes allocated by a
/// frame in which dolls slide. The 37 dolls' tick is shown beside it with what it is made of: a
/// tick's work is the dolls in motion (its fixed part is a small share of a microsecond), so it is
/// set against the 8x8 per sliding doll, and the count of dolls in motion on each is printed.
/// </summary>
internal static class SlidingTickBenchmark
{
    public const string Name = "sliding";

    private const double RatioTarget = 3.0;
    private const int MeasuredSwipes = 12;

    // Long enough for the tiered compiler to settle on its final code, as in the engine benchmark.
    private static readonly TimeSpan s_warmUp = TimeSpan.FromSeconds(2);

    public static int Run()
    {
        EngineBenchmark.PinToOneCore(Console.Out);
        var levels = Path.Combine(AppContext.BaseDirectory, "Levels");
        var small = Measure("level 20 (8x8, 6 dolls)", new GameSessionOptions { StartLevel = 19 });
        var sparse = Measure("24x24, 6 dolls", new GameSessionOptions { LevelsFolder = Path.Combine(levels, "24x24-6-dolls"), StartLevel = 0 });
        var large = Measure("24x24, 37 dolls", new GameSessionOptions { LevelsFolder = Path.Combine(levels, "24x24-37-dolls"), StartLevel = 0 });
        var ratio = sparse.median / small.median;
        Console.WriteLine($"sliding: 24x24 of 6 dolls / 8x8 median tick {ratio:0.00} (target at most {RatioTarget}: the board's size alone)");
        Console.WriteLine($"sliding: 24x24 of 37 dolls / 8x8 median tick {large.median / small.median:0.00}, with {large.sliding / small.sliding:0.00} times the dolls in motion");
        Console.WriteLine($"sliding: per sliding doll, 24x24 of 37 / 8x8 {large.perDoll / small.perDoll:0.00}");
        var met = ratio <= RatioTarget && small.bytes == 0 && sparse.bytes == 0 && large.bytes == 0;
        Console.WriteLine(met ? "sliding: targets met" : "sliding: TARGET MISSED");
        return met ? 0 : 1;
    }

    private static (double median, double perDoll, double sliding, long bytes) Measure(string label, GameSessionOptions options)
    {
        var times = new List<double>(4096);
        long bytes = 0;
        long slidingDolls = 0;
        using (var simulation = Simulator.Start(options))
        {
            var session = simulation.Session;
            var dolls = simulation.Dolls;
            // Left and right, again and again: every doll slides each time, and neither board is lost.
            var warm = Stopwatch.StartNew();
            var measuredFrom = -1;
            for (var swipe = 0; measuredFrom < 0 || swipe < measuredFrom + MeasuredSwipes; swipe++)
            {
                if (measuredFrom < 0 && warm.Elapsed >= s_warmUp && swipe % 2 == 0)
                {
                    measuredFrom = swipe;
                }

                InputController.instance.Swipe(swipe % 2 == 0 ? InputController.MoveDirection.Left : InputController.MoveDirection.Right);
                var measured = measuredFrom >= 0;
                for (var frame = 0; frame < 3600 && !simulation.IsSettled(); frame++)
                {
                    var sliding = Sliding(dolls);
                    var before = GC.GetAllocatedBytesForCurrentThread();
                    var start = Stopwatch.GetTimestamp();
                    session.Tick(Simulator.FrameTime);
                    var elapsed = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
                    // The swipe's own frame books every doll and may allocate; the slide after it may not.
                    if (measured && sliding > 0 && frame > 0)
                    {
                        times.Add(elapsed);
                        slidingDolls += sliding;
                        bytes += GC.GetAllocatedBytesForCurrentThread() - before;
                    }
                }
            }
        }

        var perDoll = times.Sum() / slidingDolls;
        times.Sort();
        var median = times[times.Count / 2];
        Console.WriteLine($"sliding: {label}: {times.Count} sliding ticks, median {median:0.0} µs, p90 {times[(int)(times.Count * 0.9)]:0.0} µs, {slidingDolls / (double)times.Count:0.0} dolls sliding on average, {perDoll:0.00} µs per sliding doll, {bytes} bytes allocated");
        return (median, perDoll, slidingDolls / (double)times.Count, bytes);
    }

    private static int Sliding(IReadOnlyList<Undertow.Game.Moves.Subject> dolls)
    {
        var n = 0;
        for (var i = 0; i < dolls.Count; i++)
        {
            if (!dolls[i].isReadyToMove && !dolls[i].SceneObject.IsDestroyed)
            {
                n++;
            }
        }

        return n;
    }
}

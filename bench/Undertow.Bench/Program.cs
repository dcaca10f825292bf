/*
 * Turns a benchmark name from the command line into a call of its run method, and that method's
 * result into the process exit code. Main finds names only through the s_benchmarks table, whose
 * keys also make up the list printed for an unknown name. A full run calls the benchmarks one
 * after another in this process, so static state one of them sets, such as the Services assigned
 * by sdk-bindings, is still there for the next.
 */
using Undertow.Bench.Benchmarks;

namespace Undertow.Bench;

/// <summary>Benchmarks of the engine and the game; run with `dotnet run -c Release --project bench/Undertow.Bench -- NAME` (no name: all).</summary>
public static class Program
{
    // One line per benchmark; each returns 0 when it met its targets.
    private static readonly Dictionary<string, Func<int>> s_benchmarks = new()
    {
        ["sdk-bindings"] = SdkBindingsBench.Run,
        ["outbox"] = OutboxBench.Run,
        [FeedbackFrameBench.Name] = FeedbackFrameBench.Run,
        [EngineBenchmark.Name] = EngineBenchmark.Run,
        [TransformBenchmark.Name] = TransformBenchmark.Run,
        [SlidingTickBenchmark.Name] = SlidingTickBenchmark.Run,
        ["puzzle"] = PuzzleBenchmark.Run,
        [FrameBenchmark.Name] = FrameBenchmark.Run,
        [SwipesBenchmark.Name] = SwipesBenchmark.Run,
        [CardsBenchmark.Name] = CardsBenchmark.Run,
        [SolverBenchmark.Name] = SolverBenchmark.Run,
        [ParallelWorldsBenchmark.Name] = ParallelWorldsBenchmark.Run,
        [HintBenchmark.Name] = HintBenchmark.Run,
        [FuzzBenchmark.Name] = FuzzBenchmark.Run,
        [SoakBenchmark.Name] = SoakBenchmark.Run,
        [WorkshopBenchmark.Name] = WorkshopBenchmark.Run,
        [SetViewBenchmark.Name] = SetViewBenchmark.Run,
        [AnalysisBenchmark.Name] = AnalysisBenchmark.Run,
        [PositionMarksBenchmark.Name] = PositionMarksBenchmark.Run,
        [HudBenchmark.Name] = HudBenchmark.Run,
        [BurstBenchmark.Name] = BurstBenchmark.Run,
        [RestBenchmark.Name] = RestBenchmark.Run,
        [StartupBenchmark.Name] = StartupBenchmark.Run,
        [PlaytestBenchmark.Name] = PlaytestBenchmark.Run,
        [ReleaseBenchmark.Name] = ReleaseBenchmark.Run,
        [SavesBenchmark.Name] = SavesBenchmark.Run,
        [WineStartupBenchmark.Name] = WineStartupBenchmark.Run,
    };

    /// <summary>
    /// Only the first argument is read, and it must match a key exactly, case included: "outbox"
    /// runs, "Outbox" is unknown.
    /// </summary>
    public static int Main(string[] args)
    {
        if (args.Length == 0)
        {
            var status = 0;
            foreach (var (name, run) in s_benchmarks)
            {
                Console.WriteLine($"== {name}");
                // OR keeps a failure once it is seen while the rest still run: results 0, 1, 0
                // give 1. An exception is not caught here, so it ends the whole run.
                status |= run();
            }

            return status;
        }

        if (!s_benchmarks.TryGetValue(args[0], out var chosen))
        {
            Console.WriteLine($"unknown benchmark '{args[0]}'; known: {string.Join(", ", s_benchmarks.Keys)}");
            // 2 tells a mistyped name apart from the 1 that a benchmark such as outbox returns for
            // a missed target.
            return 2;
        }

        return chosen();
    }
}

using System.Diagnostics;
using Undertow.Game.Assist;
using Undertow.Game.Content;
using Undertow.Game.Session;
using Undertow.Game.Simulation;
using Undertow.Game.Solver;

namespace Undertow.Bench.Benchmarks;

/// <summary>
/// How long a hint takes on every shipped level, from the level's start, warm and in-process: the
/// search starts on its own thread in its own world, as the window starts it when H is pressed.
/// </summary>
public static class HintBenchmark
{
    private const double TargetMilliseconds = 100;

    public const string Name = "hint";

    /// <summary>0 when the slowest level answers within the target.</summary>
    public static int Run()
    {
        var output = Console.Out;
        var content = GameContent.Load();
        var starts = new BoardState[content.Levels.Count];
        for (var level = 0; level < starts.Length; level++)
        {
            using var game = Simulator.Start(new GameSessionOptions { Content = content, StartLevel = level, StartupSteps = false, LogsToProcess = false });
            starts[level] = game.Capture();
        }

        // Warm: every path of the search has run once before anything is timed.
        Ask(content, 0, starts[0]);
        var worst = (level: 0, ms: 0.0);
        var total = 0.0;
        for (var level = 0; level < starts.Length; level++)
        {
            var times = new double[3];
            for (var round = 0; round < times.Length; round++)
            {
                times[round] = Ask(content, level, starts[level]);
            }

            Array.Sort(times);
            var median = times[1];
            total += median;
            if (median > worst.ms)
            {
                worst = (level, median);
            }
        }

        output.WriteLine($"hint: the first swipe of a shortest win from each shipped level's start, warm, in-process ({starts.Length} levels)");
        output.WriteLine($"  mean:  {total / starts.Length,8:N1} ms");
        output.WriteLine($"  worst: {worst.ms,8:N1} ms on level {worst.level + 1}   (target at most {TargetMilliseconds} ms)");
        var met = worst.ms <= TargetMilliseconds;
        output.WriteLine(met ? "  targets met" : "  TARGET MISSED");
        return met ? 0 : 1;
    }

    private static double Ask(GameContent content, int level, BoardState from)
    {
        var watch = Stopwatch.StartNew();
        using var search = HintSearch.Start(content, level, from);
        var answer = search.Wait(TimeSpan.FromSeconds(30));
        if (answer.FirstMove is null)
        {
            throw new InvalidOperationException($"level {level + 1} gave no hint: {answer.Fault ?? "no way out"}");
        }

        return watch.Elapsed.TotalMilliseconds;
    }
}

/*
 * Writes one 6x6 level to a temporary folder and holds the puzzle to two budgets on it, returning
 * 0 only when both are met. The simulate command runs twice in this process, and only the first,
 * cold run is judged. A live session is then swiped up and down frame by frame, and the bytes its
 * ticks allocate are added up. That part reaches the game through static instances, which are read
 * only after the session has started.
 */
using System.Diagnostics;
using Undertow.Desktop;
using Undertow.Game.Input;
using Undertow.Game.Moves;
using Undertow.Game.Session;
using Undertow.Game.Simulation;

namespace Undertow.Bench.Benchmarks;

/// <summary>
/// The puzzle's budgets on a 6x6 board: a frame in which every doll slides allocates nothing
/// (the swipe that starts the slides may), and `simulate` of 20 moves takes under 0.5 s of
/// process time once the program is up.
/// </summary>
internal static class PuzzleBenchmark
{
    private const int Moves = 20;
    private const double ProcessSecondsBudget = 0.5;

    // One doll per column on the bottom row: up and down, every doll slides the whole board.
    private static readonly string Level = """
        { "name": "Bench 6x6",
          "grid": [". . . . . .",
                   ". . . . . .",
                   ". . . . . .",
                   ". . . . . .",
                   ". . . . . .",
                   "C S S S S S"] }
        """;

    public static int Run()
    {
        var folder = Directory.CreateTempSubdirectory("undertow-bench-");
        try
        {
            File.WriteAllText(Path.Combine(folder.FullName, "001-bench.json"), Level);
            var simulated = SimulateTwenty(folder.FullName, "cold");
            // The warm run is printed for comparison; its result is dropped and cannot fail the
            // benchmark.
            SimulateTwenty(folder.FullName, "warm");
            var allocated = SlideFrames(folder.FullName);
            var ok = simulated < ProcessSecondsBudget && allocated == 0;
            Console.WriteLine(ok ? "puzzle: within budget" : "puzzle: OVER BUDGET");
            return ok ? 0 : 1;
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    private static double SimulateTwenty(string levels, string label)
    {
        // Ten pairs of "UD" give the 20 moves. Moves has to stay even, since the halving would
        // drop an odd one.
        var moves = string.Concat(Enumerable.Repeat("UD", Moves / 2));
        var process = Process.GetCurrentProcess();
        // Process caches what it has read, so it is refreshed before each reading; otherwise the
        // difference could come out as zero.
        process.Refresh();
        var cpu = process.TotalProcessorTime;
        var wall = Stopwatch.StartNew();

        var rc = SimulateCommand.Run(levels, 1, moves, json: true, TextWriter.Null, Console.Error);

        wall.Stop();
        process.Refresh();
        var seconds = (process.TotalProcessorTime - cpu).TotalSeconds;
        Console.WriteLine($"puzzle: simulate {Moves} moves on 6x6 ({label}): {seconds:0.000} s process time, {wall.Elapsed.TotalSeconds:0.000} s wall, exit {rc} (budget {ProcessSecondsBudget} s)");
        // A failed run counts as infinitely slow, so the budget comparison in Run fails without a
        // separate check of the exit code.
        return rc == 0 ? seconds : double.PositiveInfinity;
    }

    private static long SlideFrames(string levels)
    {
        using var simulation = Simulator.Start(new GameSessionOptions { LevelsFolder = levels });
        var session = simulation.Session;
        var dolls = CellsManager.instance.Gameboard.LevelSubjects;

        long worst = 0, total = 0;
        int measured = 0, everyDollSliding = 0;
        for (var round = 0; round < 6; round++)
        {
            InputController.instance.Swipe(round % 2 == 0 ? InputController.MoveDirection.Up : InputController.MoveDirection.Down);
            while (true)
            {
                // Sampled before the tick, so it tells whether the dolls were sliding as the frame
                // began. The swipe itself lies outside the byte count, but its first tick is
                // inside it.
                var sliding = AllSliding(dolls);
                var before = GC.GetAllocatedBytesForCurrentThread();
                session.Tick(Simulator.FrameTime);
                var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                // The first two rounds warm the code up; the rest are measured.
                if (round >= 2)
                {
                    measured++;
                    everyDollSliding += sliding ? 1 : 0;
                    worst = Math.Max(worst, bytes);
                    total += bytes;
                }

                if (simulation.IsSettled())
                {
                    break;
                }
            }
        }

        Console.WriteLine($"puzzle: {measured} frames after 4 swipes on 6x6 ({everyDollSliding} with all {dolls.Count} dolls sliding): {total} bytes allocated in all, at most {worst} in one frame (budget 0)");
        // A byte count is never negative, so a total of 0 proves that each measured frame
        // allocated nothing.
        return total;
    }

    private static bool AllSliding(List<Subject> dolls)
    {
        foreach (var doll in dolls)
        {
            if (doll.isReadyToMove)
            {
                return false;
            }
        }

        return true;
    }
}

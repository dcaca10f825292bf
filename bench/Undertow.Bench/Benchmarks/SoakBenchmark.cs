using System.Diagnostics;
using System.Globalization;
using Undertow.Game.Assist;
using Undertow.Game.Content;

namespace Undertow.Bench.Benchmarks;

/// <summary>
/// The player's input path soaked for minutes: `SessionSoak` over every shipped level, swipes,
/// undo, hints, restarts, levels chosen and cards answered at random moments (0 to 90 frames
/// apart), every input and frame checked (a ready board takes a swipe within two frames, the game
/// is ready again within its bound, undo is exact, no routine fails). On one thread, so on one
/// core (`taskset -c N` picks it). Targets: at least 100,000 inputs in under a minute, 0 boards
/// that stop taking swipes and 0 faults. It also shows a headless frame in which a card was
/// answered against the median frame and against a frame in which a card went by itself (both
/// build the next board; the window's target for that frame is the `cards` benchmark's).
/// `soak [INPUTS] [SEED]` runs another size or seed.
/// </summary>
internal static class SoakBenchmark
{
    public const string Name = "soak";

    private const int DefaultInputs = 100_000;
    private const double SecondsTarget = 60;

    public static int Run()
    {
        var args = Environment.GetCommandLineArgs();
        var at = Array.IndexOf(args, Name);
        var inputs = at >= 0 && args.Length > at + 1 ? int.Parse(args[at + 1], CultureInfo.InvariantCulture) : DefaultInputs;
        var seed = at >= 0 && args.Length > at + 2 ? int.Parse(args[at + 2], CultureInfo.InvariantCulture) : 1;

        var content = GameContent.Load();
        var clock = Stopwatch.StartNew();
        var report = SessionSoak.Run(content, seed, inputs);
        var seconds = clock.Elapsed.TotalSeconds;

        Console.WriteLine($"soak: {report.Inputs:N0} inputs, {report.Frames:N0} frames in {seconds:0.0} s, {report.TickSeconds:0.0} s of them in the frames (seed {seed}, load {Load()})");
        Console.WriteLine($"  swipes {report.Swipes:N0}, nudges {report.Nudges:N0}, undos {report.Undos:N0}, wins {report.Wins:N0}, losses {report.Losses:N0}, " +
            $"cards answered {report.CardsAnswered:N0}, levels chosen {report.LevelsChosen:N0}, levels played {report.LevelsPlayed}/{content.Levels.Count}");
        Console.WriteLine($"  frame: median {report.MedianFrameMicroseconds:0.0} us; worst with a card answered {report.WorstCardFrameMicroseconds:0} us, " +
            $"worst with a card gone by itself {report.WorstCardTimeoutMicroseconds:0} us");
        Console.WriteLine($"  boards that stopped taking swipes: {report.StuckBoards}; faults: {report.FaultCount}");
        foreach (var fault in report.Faults)
        {
            Console.WriteLine("    " + fault);
        }

        var ok = report.StuckBoards == 0 && report.FaultCount == 0 && (inputs < DefaultInputs || seconds < SecondsTarget);
        Console.WriteLine($"  target: 0 stuck, 0 faults{(inputs >= DefaultInputs ? $", {DefaultInputs:N0} inputs within {SecondsTarget:0} s" : "")}: {(ok ? "met" : "NOT MET")}");
        return ok ? 0 : 1;
    }

    private static string Load() =>
        File.Exists("/proc/loadavg") ? string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)) : "unknown";
}

using System.Diagnostics;
using System.Numerics;
using Undertow.Game.Content;
using Undertow.Game.Solver;
using Undertow.Game.Workshop;

namespace Undertow.Bench.Benchmarks;

/// <summary>
/// The level analysis's budgets. `check --analysis` of the shipped levels as a child process,
/// start-up included, on every core: at most 5 s wall (median of three). `generate --tight` on
/// 6x6 with 3 sharks and 2 nets, in this process on every core: at least one board kept a second
/// (median of three seeds). Then, pinned to one core (the first the process may use; choose it with
/// `taskset -c N`), warm: the analysis of every shipped level, the heaviest at most 1 s.
/// </summary>
internal static class AnalysisBenchmark
{
    public const string Name = "analysis";

    private const double CheckBudgetSeconds = 5;
    private const double BoardsPerSecondTarget = 1;
    private const double HeaviestBudgetSeconds = 1;
    private const int Rounds = 3;

    private static readonly GeneratorShape Shape = new(6, 6, Sharks: 3, Nets: 2, Placeholders: 4);
    private static readonly GeneratorBounds Bounds = new(2, 20, Unique: false) { Tight = true };

    public static int Run()
    {
        Console.WriteLine($"analysis: {Environment.ProcessorCount} cores, load {Load()}");
        var ok = Check();
        ok &= Generate();
        ok &= OneCore();
        Console.WriteLine(ok ? "analysis: within budget" : "analysis: OVER BUDGET");
        return ok ? 0 : 1;
    }

    private static bool Check()
    {
        var program = Path.Combine(AppContext.BaseDirectory, "undertow.dll");
        var walls = new List<double>();
        for (var round = 0; round < Rounds; round++)
        {
            var start = new ProcessStartInfo("dotnet", $"\"{program}\" check --analysis") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            var clock = Stopwatch.StartNew();
            using var process = Process.Start(start)!;
            var output = process.StandardOutput.ReadToEndAsync();
            var error = process.StandardError.ReadToEndAsync();
            process.WaitForExit();
            walls.Add(clock.Elapsed.TotalSeconds);
            if (!output.Result.Contains("analysis", StringComparison.Ordinal) || !output.Result.Contains(" levels", StringComparison.Ordinal))
            {
                Console.WriteLine($"analysis: check --analysis of the shipped levels gave no analysis (exit {process.ExitCode}):\n{output.Result}{error.Result}");
                return false;
            }
        }

        var ok = Median(walls) <= CheckBudgetSeconds;
        Console.WriteLine($"analysis: check --analysis of the shipped levels, start-up included: median {Median(walls):0.00} s wall ({walls.Min():0.00}-{walls.Max():0.00}, {Rounds} runs; budget {CheckBudgetSeconds} s) {(ok ? "ok" : "OVER")}");
        return ok;
    }

    private static bool Generate()
    {
        // Warm the code once; then a run per seed, each keeping 30 boards.
        new GenerationRun(Shape, Bounds, 1, 3, 1_000_000, _ => { }).Run(Environment.ProcessorCount, CancellationToken.None);
        var rates = new List<double>();
        long tried = 0;
        for (var seed = 2; seed < 2 + Rounds; seed++)
        {
            var clock = Stopwatch.StartNew();
            var summary = new GenerationRun(Shape, Bounds, seed, 30, 10_000_000, _ => { }).Run(Environment.ProcessorCount, CancellationToken.None);
            rates.Add(summary.Kept / clock.Elapsed.TotalSeconds);
            tried += summary.Tried;
        }

        var ok = Median(rates) >= BoardsPerSecondTarget;
        Console.WriteLine($"analysis: generate --tight {Shape.Width}x{Shape.Height}, {Shape.Sharks} sharks, {Shape.Nets} nets, {Shape.Placeholders} placeholders on {Environment.ProcessorCount} threads: "
            + $"median {Median(rates):0.0} boards kept a second ({rates.Min():0.0}-{rates.Max():0.0}; {tried:N0} candidates for {Rounds * 30}; target {BoardsPerSecondTarget}) {(ok ? "ok" : "UNDER")}");
        return ok;
    }

    private static bool OneCore()
    {
        var core = PinToOneCore();
        var levels = GameContent.Load().Levels;
        // Warm up: the tiered compiler settles on its final code, and the search tables grow.
        foreach (var level in levels)
        {
            LevelAnalysis.Of(level);
        }

        var times = new double[levels.Count];
        for (var i = 0; i < levels.Count; i++)
        {
            var best = double.MaxValue;
            for (var round = 0; round < Rounds; round++)
            {
                var clock = Stopwatch.StartNew();
                LevelAnalysis.Of(levels[i]);
                best = Math.Min(best, clock.Elapsed.TotalSeconds);
            }

            times[i] = best;
        }

        var heaviest = Array.IndexOf(times, times.Max());
        var analysis = LevelAnalysis.Of(levels[heaviest]);
        var ok = times[heaviest] <= HeaviestBudgetSeconds;
        Console.WriteLine($"analysis: on core {core}, every shipped level analysed in {times.Sum():0.00} s (best of {Rounds} each); the heaviest, {levels[heaviest].FileName} "
            + $"({levels[heaviest].Width}x{levels[heaviest].Height}, {analysis.Pieces.Count} pieces, {analysis.Pieces.Sum(p => p.Without.StatesExplored):N0} boards searched without them), "
            + $"{times[heaviest]:0.000} s (budget {HeaviestBudgetSeconds} s) {(ok ? "ok" : "OVER")}");
        return ok;
    }

    /// <summary>Keeps this process on the first core it may run on (all of them, unless started under taskset); returns that core.</summary>
    private static int PinToOneCore()
    {
        var process = Process.GetCurrentProcess();
        var core = 0;
        try
        {
            if (OperatingSystem.IsWindows() || OperatingSystem.IsLinux())
            {
                core = BitOperations.TrailingZeroCount((ulong)process.ProcessorAffinity);
                process.ProcessorAffinity = (nint)(1L << core);
            }
        }
        catch (Exception e) when (e is PlatformNotSupportedException or System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Console.WriteLine($"analysis: (could not pin to one core: {e.Message})");
        }

        return core;
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted[sorted.Count / 2];
    }

    private static string Load() => File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Trim() : "unknown";
}

using System.Diagnostics;
using System.Globalization;
using Undertow.Desktop;

namespace Undertow.Bench.Benchmarks;

/// <summary>
/// The players' build against the yardsticks, side by side in one run: the native build's first frame
/// on screen against a bare window of the library's (bench/Undertow.BareWindow, published native too:
/// the same flags and size, one cleared frame) and against the JIT build; then `solve` of the heaviest
/// board and `check` of the shipped levels, native against JIT; and the size of the published folder.
/// Each figure is the time from starting the process to its first frame's line on standard output, as
/// this process sees it, so no clock of the child's is trusted; the game's own step report is shown
/// beside it. Runs take turns, so a machine busy with something else weighs on all alike. Needs a
/// display (a virtual one will do); this process holds a connection to it throughout, so the server
/// never resets between runs. Set UNDERTOW_NATIVE_DIR and UNDERTOW_BARE_DIR to published folders to
/// measure those instead of publishing afresh.
/// </summary>
internal static class StartupBenchmark
{
    public const string Name = "startup";

    private const int Rounds = 21;
    private const int ToolRounds = 9;
    private const double BareRatioTarget = 1.2;
    private const double NativeBudgetMs = 500;

    /// <summary>The JIT build's first frame before the native build existed: median of 5 runs, 858 ms, on 15 cores (load 4-12).</summary>
    private const double JitBeforeMs = 858;

    public static int Run()
    {
        if (!DisplayCheck.HasDisplay(out var why))
        {
            Console.Error.WriteLine($"{Name}: no display ({why}); run it under a virtual X server.");
            return 1;
        }

        var scratch = Directory.CreateTempSubdirectory("undertow-bench-startup-");
        try
        {
            Console.WriteLine($"{Name}: {Environment.ProcessorCount} cores, load {Load()}");
            var native = NativeBuild.Folder(Name, scratch.FullName);
            var bare = Environment.GetEnvironmentVariable("UNDERTOW_BARE_DIR") ?? NativeBuild.Publish(Name, "bench/Undertow.BareWindow", Path.Combine(scratch.FullName, "bare"));
            if (native is null || bare is null)
            {
                return 1;
            }

            var ok = FirstFrames(scratch.FullName, native, bare);
            ok &= Tools(scratch.FullName, native);
            var (bytes, files) = FolderSize(native);
            Console.WriteLine($"{Name}: published folder {bytes / 1048576.0:0.0} MiB in {files} files ({native})");
            Console.WriteLine($"{Name}: load {Load()}");
            Console.WriteLine(ok ? $"{Name}: within targets" : $"{Name}: TARGET MISSED");
            return ok ? 0 : 1;
        }
        finally
        {
            scratch.Delete(recursive: true);
        }
    }

    private static bool FirstFrames(string scratch, string native, string bare)
    {
        var jit = Path.Combine(AppContext.BaseDirectory, "undertow.dll");
        var times = new Dictionary<string, List<double>> { ["bare"] = [], ["native"] = [], ["jit"] = [] };
        var steps = new Dictionary<string, List<double>>(StringComparer.Ordinal);
        var stepOrder = new List<string>();
        for (var round = 0; round < Rounds; round++)
        {
            // Each round starts with another of the three.
            for (var turn = 0; turn < 3; turn++)
            {
                var data = Path.Combine(scratch, $"data-{round}-{turn}");
                switch ((round + turn) % 3)
                {
                    case 0:
                        times["bare"].Add(FirstLine(Path.Combine(bare, "bare-window"), [], "first frame presented").ms);
                        break;
                    case 1:
                        var (ms, report) = FirstLine(Path.Combine(native, "undertow"), GameArguments(data), "start-up step");
                        times["native"].Add(ms);
                        foreach (var (step, stepMs) in report)
                        {
                            if (!steps.TryGetValue(step, out var list))
                            {
                                steps[step] = list = [];
                                stepOrder.Add(step);
                            }

                            list.Add(stepMs);
                        }

                        break;
                    default:
                        times["jit"].Add(FirstLine("dotnet", [jit, .. GameArguments(data)], "start-up step").ms);
                        break;
                }
            }
        }

        Console.WriteLine($"{Name}: the native build's own report, median of each step over {Rounds} runs:");
        foreach (var step in stepOrder)
        {
            Console.WriteLine($"{Name}:   {step,-32} {Median(steps[step]),7:0.0} ms");
        }

        var bareMs = Median(times["bare"]);
        var nativeMs = Median(times["native"]);
        var jitMs = Median(times["jit"]);

        // The machine's load drifts from round to round: each round's game is set against that round's bare window.
        var ratios = times["native"].Zip(times["bare"], (n, b) => n / b).ToList();
        var ratio = Median(ratios);
        Console.WriteLine($"{Name}: first frame on screen, from the process's start, median (range) over {Rounds} runs each, taking turns:");
        Console.WriteLine($"{Name}:   bare window (native)   {bareMs,6:0} ms ({Range(times["bare"])})");
        Console.WriteLine($"{Name}:   the game, native       {nativeMs,6:0} ms ({Range(times["native"])}), under {NativeBudgetMs} ms: {(nativeMs < NativeBudgetMs ? "yes" : "NO")}");
        Console.WriteLine($"{Name}:   the game, JIT          {jitMs,6:0} ms ({Range(times["jit"])}) (before the native build: {JitBeforeMs:0} ms)");
        Console.WriteLine($"{Name}:   native against the bare window: {ratio:0.00} times, median of the rounds' ratios ({ratios.Min():0.00}-{ratios.Max():0.00}; ratio of the medians {nativeMs / bareMs:0.00}); target at most {BareRatioTarget}");
        return ratio <= BareRatioTarget && nativeMs < NativeBudgetMs && jitMs <= JitBeforeMs;
    }

    private static string[] GameArguments(string data) => ["--mute", "--frames", "1", "--startup-report", "--data-dir", data];

    /// <summary>`solve` of the heaviest board the solver benchmark knows and `check` of the shipped levels, native against JIT, wall time from start to exit.</summary>
    private static bool Tools(string scratch, string native)
    {
        var heavy = Path.Combine(scratch, "heavy");
        Directory.CreateDirectory(heavy);
        SolverBenchmark.WriteLevel(heavy, 1, SolverBenchmark.Heavy[0].Name, SolverBenchmark.Heavy[0].Grid);
        var jit = Path.Combine(AppContext.BaseDirectory, "undertow.dll");
        var ok = true;
        foreach (var (what, arguments) in new (string, string[])[] { ($"solve ({SolverBenchmark.Heavy[0].Name})", ["solve", "--levels", heavy, "--level", "1"]), ("check (shipped levels)", ["check"]) })
        {
            var nativeTimes = new List<double>();
            var jitTimes = new List<double>();
            for (var round = 0; round < ToolRounds; round++)
            {
                var first = round % 2 == 0;
                for (var turn = 0; turn < 2; turn++)
                {
                    if ((turn == 0) == first)
                    {
                        nativeTimes.Add(ToExit(Path.Combine(native, "undertow"), arguments));
                    }
                    else
                    {
                        jitTimes.Add(ToExit("dotnet", [jit, .. arguments]));
                    }
                }
            }

            var n = Median(nativeTimes);
            var j = Median(jitTimes);
            Console.WriteLine($"{Name}: {what}: native {n:0} ms ({Range(nativeTimes)}), JIT {j:0} ms ({Range(jitTimes)}), median of {ToolRounds} each; native no slower: {(n <= j ? "yes" : "NO")}");
            ok &= n <= j;
        }

        return ok;
    }

    /// <summary>Starts the program and waits for the first line of standard output that begins with <paramref name="marker"/>; the rest of the output is read to the end.</summary>
    private static (double ms, List<(string step, double ms)> report) FirstLine(string program, string[] arguments, string marker)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        var clock = Stopwatch.StartNew();
        using var process = Process.Start(start) ?? throw new InvalidOperationException($"{program} did not start");
        var errors = process.StandardError.ReadToEndAsync();
        double? seen = null;
        var lane = "";
        var report = new List<(string, double)>();
        while (process.StandardOutput.ReadLine() is { } line)
        {
            if (seen is null && line.StartsWith(marker, StringComparison.Ordinal))
            {
                seen = clock.Elapsed.TotalMilliseconds;
                continue;
            }

            if (line.StartsWith("beside them", StringComparison.Ordinal))
            {
                lane = "beside: ";
                continue;
            }

            // The game's report: a step's name, its milliseconds, then the time since start.
            var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (seen is not null && parts.Length >= 3
                && double.TryParse(parts[^2], NumberStyles.Float, CultureInfo.InvariantCulture, out var stepMs)
                && double.TryParse(parts[^1], NumberStyles.Float, CultureInfo.InvariantCulture, out _))
            {
                report.Add((lane + string.Join(' ', parts[..^2]), stepMs));
            }
        }

        process.WaitForExit();
        if (seen is null || process.ExitCode != 0)
        {
            throw new InvalidOperationException($"{program} {string.Join(' ', arguments)} exited {process.ExitCode} without its first frame: {errors.Result}");
        }

        return (seen.Value, report);
    }

    private static double ToExit(string program, string[] arguments)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        var clock = Stopwatch.StartNew();
        using var process = Process.Start(start) ?? throw new InvalidOperationException($"{program} did not start");
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        process.WaitForExit();
        var ms = clock.Elapsed.TotalMilliseconds;
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException($"{program} {string.Join(' ', arguments)} exited {process.ExitCode}: {output.Result}{errors.Result}");
        }

        return ms;
    }

    private static (long bytes, int files) FolderSize(string folder)
    {
        var all = new DirectoryInfo(folder).GetFiles("*", SearchOption.AllDirectories);
        return (all.Sum(f => f.Length), all.Length);
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[(sorted.Count / 2) - 1] + sorted[sorted.Count / 2]) / 2;
    }

    private static string Range(List<double> values) => $"{values.Min():0}-{values.Max():0}";

    private static string Load() => File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Trim() : "unknown";
}

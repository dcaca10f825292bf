using System.Diagnostics;
using System.Globalization;
using Undertow.Desktop;
using Undertow.Game.Content;

namespace Undertow.Bench.Benchmarks;

/// <summary>
/// The set view opening on the shipped set (100 levels) at 1280x720, as a designer starts it: the
/// program as a child process, live (the pictures drawn a few per frame while the window answers).
/// Timed by the view itself from its opening (reading the set, the window, every picture) to the
/// last of the 100 pictures: at most 2 s at the median. The time from the process's start and when
/// the curve's figures were all in are shown beside it. Needs a display.
/// </summary>
internal static class SetViewBenchmark
{
    public const string Name = "set-view";

    private const double BudgetSeconds = 2;
    private const int Rounds = 7;

    public static int Run()
    {
        if (!DisplayCheck.HasDisplay(out var why))
        {
            Console.Error.WriteLine($"{Name}: no display ({why}); run it under a virtual X server.");
            return 1;
        }

        var program = Path.Combine(AppContext.BaseDirectory, "undertow.dll");
        var levels = Path.Combine(GameContent.DefaultContentFolder, "levels");
        var data = Directory.CreateTempSubdirectory("undertow-bench-set-view-");
        try
        {
            Console.WriteLine($"{Name}: {Environment.ProcessorCount} cores, load {Load()}");
            var drawn = new List<double>();
            var launched = new List<double>();
            var figures = new List<double>();
            for (var round = 0; round < Rounds; round++)
            {
                var (pictures, wall, curve) = Open(program, levels, data.FullName);
                drawn.Add(pictures);
                launched.Add(wall);
                figures.Add(curve);
                Console.WriteLine($"{Name}: round {round + 1}: 100 pictures {pictures:0.00} s after the view opened ({wall:0.00} s after the process started), the curve's figures at {curve:0.00} s");
            }

            var median = Median(drawn);
            var ok = median <= BudgetSeconds;
            Console.WriteLine($"{Name}: 100 pictures drawn in {median:0.00} s at the median ({drawn.Min():0.00}-{drawn.Max():0.00}; target at most {BudgetSeconds:0.0} s), {Median(launched):0.00} s from the process's start, the curve's figures in {Median(figures):0.00} s");
            Console.WriteLine($"{Name}: load {Load()}");
            Console.WriteLine(ok ? $"{Name}: within targets" : $"{Name}: TARGET MISSED");
            return ok ? 0 : 1;
        }
        finally
        {
            data.Delete(recursive: true);
        }
    }

    /// <summary>One opening: the seconds the view says its pictures and its figures took, and the wall time from the start to the pictures' line.</summary>
    private static (double pictures, double wall, double figures) Open(string program, string levels, string data)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var argument in new[] { program, "edit", "--set", levels, "--window", "1280x720", "--data-dir", data })
        {
            start.ArgumentList.Add(argument);
        }

        var clock = Stopwatch.StartNew();
        using var process = Process.Start(start) ?? throw new InvalidOperationException("the program did not start");
        var output = process.StandardOutput.ReadToEndAsync();
        double? pictures = null;
        double? figures = null;
        var wall = 0.0;
        try
        {
            // The view says both on its log (standard error); a view that never says them fails the round.
            while ((pictures is null || figures is null) && clock.Elapsed < TimeSpan.FromSeconds(60) && process.StandardError.ReadLine() is { } line)
            {
                if (line.Contains("thumbnails drawn", StringComparison.Ordinal))
                {
                    pictures = Seconds(line);
                    wall = clock.Elapsed.TotalSeconds;
                }
                else if (line.Contains("curve's figures", StringComparison.Ordinal))
                {
                    figures = Seconds(line);
                }
            }
        }
        finally
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit(10_000);
        }

        _ = output.Result;
        return pictures is { } p && figures is { } f ? (p, wall, f) : throw new InvalidOperationException($"the set view did not say its pictures and figures were in within 60 s (exit {(process.HasExited ? process.ExitCode : -1)})");
    }

    /// <summary>"... drawn 1.25 s after opening." gives 1.25.</summary>
    private static double Seconds(string line)
    {
        var words = line.Split(' ');
        var at = Array.IndexOf(words, "s");
        return double.Parse(words[at - 1], CultureInfo.InvariantCulture);
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[(sorted.Count / 2) - 1] + sorted[sorted.Count / 2]) / 2;
    }

    private static string Load() => File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Trim() : "unknown";
}

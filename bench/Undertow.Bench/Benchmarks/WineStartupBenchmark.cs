using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Undertow.Desktop;

namespace Undertow.Bench.Benchmarks;

/// <summary>
/// The Windows build's first frame under Wine against the Linux JIT build's, in one run, taking
/// turns. The figure judged is the game's own "First frame on screen" line, from the start of its
/// process as that process sees it: what a Windows player waits, less Wine's own loader, which no
/// Windows player runs. The time from launching `wine` to that line is shown beside it. A Wine server
/// of the benchmark's own is kept running throughout, in a prefix of its own, so that no run pays
/// for starting one. Needs wine64 and a display (a virtual one will do). The build is the release's
/// (self-contained, ReadyToRun, trimmed) published as a folder, since Wine cannot start a single-file
/// program; set UNDERTOW_WINDOWS_DIR to a folder holding undertow.exe to measure that instead.
/// </summary>
internal static partial class WineStartupBenchmark
{
    public const string Name = "wine-startup";

    private const int Rounds = 11;
    private const double RatioTarget = 1.5;

    public static int Run()
    {
        if (!DisplayCheck.HasDisplay(out var why))
        {
            Console.Error.WriteLine($"{Name}: no display ({why}); run it under a virtual X server.");
            return 1;
        }

        var scratch = Directory.CreateTempSubdirectory("undertow-bench-wine-");
        var prefix = Path.Combine(scratch.FullName, "wine");
        Process? server = null;
        try
        {
            Console.WriteLine($"{Name}: {Environment.ProcessorCount} cores, load {Load()}");
            var windows = Environment.GetEnvironmentVariable("UNDERTOW_WINDOWS_DIR")
                ?? NativeBuild.Publish(Name, "src/desktop", Path.Combine(scratch.FullName, "win-x64"), ["-r", "win-x64", "-p:PublishSingleFile=false"]);
            if (windows is null)
            {
                return 1;
            }

            var exe = Path.Combine(windows, "undertow.exe");
            Console.WriteLine($"{Name}: making a Wine prefix ...");
            // Its exit code says little (a 32-bit helper it cannot find counts against it): the prefix made is what counts.
            var booted = Wine(prefix, "wineboot", ["-i"]);
            if (!Directory.Exists(Path.Combine(prefix, "drive_c")))
            {
                Console.Error.WriteLine($"{Name}: wineboot made no prefix (exit {booted}); is wine64 installed?");
                return 1;
            }

            server = Start(prefix, "wineserver", ["-f", "-p"]);
            var jit = Path.Combine(AppContext.BaseDirectory, "undertow.dll");
            var own = new Dictionary<string, List<double>> { ["wine"] = [], ["jit"] = [] };
            var wall = new Dictionary<string, List<double>> { ["wine"] = [], ["jit"] = [] };

            // One run of each first, not counted: Wine's first start of a program maps its libraries anew.
            FirstFrame(prefix, "wine", [exe, .. Arguments(WindowsPath(Path.Combine(scratch.FullName, "warm-wine")))]);
            FirstFrame(null, "dotnet", [jit, .. Arguments(Path.Combine(scratch.FullName, "warm-jit"))]);
            for (var round = 0; round < Rounds; round++)
            {
                for (var turn = 0; turn < 2; turn++)
                {
                    var data = Path.Combine(scratch.FullName, $"data-{round}-{turn}");
                    var onWine = (round + turn) % 2 == 0;
                    var (ownMs, wallMs) = onWine
                        ? FirstFrame(prefix, "wine", [exe, .. Arguments(WindowsPath(data))])
                        : FirstFrame(null, "dotnet", [jit, .. Arguments(data)]);
                    own[onWine ? "wine" : "jit"].Add(ownMs);
                    wall[onWine ? "wine" : "jit"].Add(wallMs);
                }
            }

            var wineMs = Median(own["wine"]);
            var jitMs = Median(own["jit"]);
            var ratio = wineMs / jitMs;
            Console.WriteLine($"{Name}: first frame on screen, median (range) over {Rounds} runs each, taking turns:");
            Console.WriteLine($"{Name}:   Windows build under Wine  {wineMs,6:0} ms ({Range(own["wine"])}) by its own clock; {Median(wall["wine"]),6:0} ms ({Range(wall["wine"])}) from launching wine");
            Console.WriteLine($"{Name}:   Linux JIT build           {jitMs,6:0} ms ({Range(own["jit"])}) by its own clock; {Median(wall["jit"]),6:0} ms ({Range(wall["jit"])}) from launching dotnet");
            Console.WriteLine($"{Name}:   Windows under Wine against the JIT build: {ratio:0.00} times; target at most {RatioTarget}");
            Console.WriteLine($"{Name}: load {Load()}");
            var ok = ratio <= RatioTarget;
            Console.WriteLine(ok ? $"{Name}: within targets" : $"{Name}: TARGET MISSED");
            return ok ? 0 : 1;
        }
        finally
        {
            if (server is not null)
            {
                Wine(prefix, "wineserver", ["-k"]);
                server.WaitForExit(10_000);
                server.Dispose();
            }

            scratch.Delete(recursive: true);
        }
    }

    private static string[] Arguments(string data) => ["--mute", "--frames", "1", "--data-dir", data];

    /// <summary>The game's own figure for its first frame and the time from launching it to that line, in milliseconds.</summary>
    private static (double own, double wall) FirstFrame(string? prefix, string program, string[] arguments)
    {
        var start = StartInfo(prefix, program, arguments);
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(start) ?? throw new InvalidOperationException($"{program} did not start");
        // The game's log lines come on standard error.
        var output = process.StandardOutput.ReadToEndAsync();
        var said = new List<string>();
        double? own = null;
        double wall = 0;
        while (process.StandardError.ReadLine() is { } line)
        {
            said.Add(line);
            if (FirstFrameLine().Match(line) is { Success: true } match)
            {
                wall = clock.Elapsed.TotalMilliseconds;
                own = double.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture);
                // Wine's own services may hold the stream open after the game has gone: read no further.
                _ = process.StandardError.ReadToEndAsync();
                break;
            }
        }

        if (!process.WaitForExit(60_000) || own is null || process.ExitCode != 0)
        {
            throw new InvalidOperationException($"{program} {string.Join(' ', arguments)} ended without its first frame (exit {(process.HasExited ? process.ExitCode : -1)}): {output.Result}{string.Join('\n', said)}");
        }

        return (own.Value, wall);
    }

    private static int Wine(string prefix, string program, string[] arguments)
    {
        using var process = Start(prefix, program, arguments);
        _ = process.StandardOutput.ReadToEndAsync();
        _ = process.StandardError.ReadToEndAsync();
        return process.WaitForExit(300_000) ? process.ExitCode : -1;
    }

    private static Process Start(string prefix, string program, string[] arguments) =>
        Process.Start(StartInfo(prefix, program, arguments)) ?? throw new InvalidOperationException($"{program} did not start");

    private static ProcessStartInfo StartInfo(string? prefix, string program, string[] arguments)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        if (prefix is not null)
        {
            start.Environment["WINEPREFIX"] = prefix;
            start.Environment["WINEDEBUG"] = "-all";
        }

        return start;
    }

    /// <summary>A path of this machine as the Windows program names it (Wine's Z: drive is the root).</summary>
    private static string WindowsPath(string path) => "Z:" + path.Replace('/', '\\');

    [GeneratedRegex(@"First frame on screen (\d+) ms after start")]
    private static partial Regex FirstFrameLine();

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[(sorted.Count / 2) - 1] + sorted[sorted.Count / 2]) / 2;
    }

    private static string Range(List<double> values) => $"{values.Min():0}-{values.Max():0}";

    private static string Load() => File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Trim() : "unknown";
}

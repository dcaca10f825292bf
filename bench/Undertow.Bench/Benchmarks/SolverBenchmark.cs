using System.Diagnostics;
using System.Text.Json;
using System.Text.RegularExpressions;
using Undertow.Game.Content;
using Undertow.Game.Session;
using Undertow.Game.Solver;

namespace Undertow.Bench.Benchmarks;

/// <summary>
/// The solver's budgets, measured on the program itself, run as a child process pinned to one
/// core: `undertow solve` of each of the heaviest winnable boards found (8x8 and 9x7, par up to
/// 21, thousands of boards searched) in under 2 s, start-up included, and `undertow check` of a
/// set of 40 levels in under 60 s. Also prints the solver's boards searched per second in this
/// process once warm, and how long proving the largest unwinnable board found takes.
/// </summary>
internal static partial class SolverBenchmark
{
    public const string Name = "solver";

    private const double SolveBudgetSeconds = 2;
    private const double CheckBudgetSeconds = 60;
    private const int CheckSetSize = 40;

    // Found by solving thousands of random boards and keeping those searched longest or won latest.
    private static readonly (string Name, string[] Grid)[] Heavy =
    [
        ("4010 boards, par 15", ["C # . . F . S .", ". . S . . . . .", "# . . # # . S .", ". . . S . S # #", "F # . . . S . F", ". . F S . # # #", ". . . # . . . .", "E # . . . # . ."]),
        ("3090 boards, par 17", [". . # . S . . . .", ". . # . . . . . .", ". . . . . . . F F", "F # . . . . # S .", "# . . . . S . . .", "C . . # . S . S .", ". # # . . . F . E"]),
        ("1221 boards, par 16", [". . S # . F . .", ". . . E # . S S", "# . . . . . . .", ". . . . # . . .", ". # . . . . . #", "# . . F . . . .", ". . . . . . . .", ". . S . C # . ."]),
        ("860 boards, par 13", [". # . . . . # E", "S . . . . # S S", ". . # . . . . .", ". . # . S F . .", ". . . . # . . .", ". . # . . C . #", ". . . . . # . S", ". # . . # . # #"]),
        ("312 boards, par 21", [". . C . . # . S", ". S . . . . . .", ". . # # F # . F", ". . . . . . . .", ". S . . # . . .", ". # . . # . . #", ". S . . . # E .", "# # . # . . . ."]),
        ("398 boards, par 18", ["E . . # S . . .", "# . . . . . . .", ". . . . # . . S", ". . . . # . . .", ". . . . . # F S", ". . . . F # S .", ". . . . . S . .", "C . S # . # # ."]),
    ];

    // Every board the swipes reach searched, and none wins.
    private static readonly string[] Unwinnable =
        ["# . . . S . . S", ". . C # . . S #", ". . . . # . . .", ". # # . . . . #", "# # # . # . # #", ". . . S . . . .", ". S . F . . . #", "# . E . # . . #"];

    public static int Run()
    {
        var program = Path.Combine(AppContext.BaseDirectory, "undertow.dll");
        var heavy = Directory.CreateTempSubdirectory("undertow-bench-heavy-");
        var set = Directory.CreateTempSubdirectory("undertow-bench-set-");
        try
        {
            for (var i = 0; i < Heavy.Length; i++)
            {
                WriteLevel(heavy.FullName, i + 1, Heavy[i].Name, Heavy[i].Grid);
            }

            var ok = true;
            var worst = 0.0;
            for (var i = 0; i < Heavy.Length; i++)
            {
                var (code, output, wall) = RunPinned(program, $"solve --levels \"{heavy.FullName}\" --level {i + 1}");
                var states = StatesLine().Match(output) is { Success: true } m ? m.Groups[1].Value : "?";
                var par = ParLine().Match(output) is { Success: true } p ? p.Groups[1].Value : "none";
                Console.WriteLine($"solver: solve {Heavy[i].Name,-20} {wall,6:0.00} s, win {par}, {states} states, exit {code}");
                ok &= code == 0;
                worst = Math.Max(worst, wall);
            }

            Console.WriteLine($"solver: slowest solve {worst:0.00} s on one core, start-up included (budget {SolveBudgetSeconds} s)");
            ok &= worst < SolveBudgetSeconds;

            var made = BuildSet(set.FullName);
            var check = RunPinned(program, $"check --levels \"{set.FullName}\"");
            Console.WriteLine($"solver: check of {made} levels (the shipped ones, the heavy boards, generated ones): {check.Wall:0.00} s, exit {check.Code} (budget {CheckBudgetSeconds} s)");
            ok &= check.Code == 0 && check.Wall < CheckBudgetSeconds;

            PinToOneCore();
            StatesPerSecond(heavy.FullName);

            Console.WriteLine(ok ? "solver: within budget" : "solver: OVER BUDGET");
            return ok ? 0 : 1;
        }
        finally
        {
            heavy.Delete(recursive: true);
            set.Delete(recursive: true);
        }
    }

    /// <summary>Boards searched per second by one warm solver in this (pinned) process, and the proof of the unwinnable board.</summary>
    private static void StatesPerSecond(string heavy)
    {
        long states = 0;
        var seconds = 0.0;
        for (var round = 0; round < 2; round++)
        {
            states = 0;
            seconds = 0;
            for (var i = 0; i < Heavy.Length; i++)
            {
                var clock = Stopwatch.StartNew();
                using var solver = BoardSolver.Start(new GameSessionOptions { LevelsFolder = heavy, StartLevel = i });
                states += solver.Solve().StatesExplored;
                seconds += clock.Elapsed.TotalSeconds;
            }
        }

        Console.WriteLine($"solver: warm, one core: {states} states in {seconds:0.00} s = {states / seconds:N0} states/s");

        var folder = Directory.CreateTempSubdirectory("undertow-bench-nowin-");
        try
        {
            WriteLevel(folder.FullName, 1, "Unwinnable", Unwinnable);
            var clock = Stopwatch.StartNew();
            using var solver = BoardSolver.Start(new GameSessionOptions { LevelsFolder = folder.FullName, StartLevel = 0 });
            var result = solver.Solve();
            var elapsed = clock.Elapsed.TotalSeconds;
            Console.WriteLine($"solver: proving an 8x8 board unwinnable: {result.Status}, {result.StatesExplored} states in {elapsed:0.00} s = {result.StatesExplored / elapsed:N0} states/s (no budget: such a level fails check)");
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    /// <summary>The shipped levels, the heavy boards, then generated winnable boards up to 8x8 until there are 40.</summary>
    private static int BuildSet(string folder)
    {
        var count = 0;
        foreach (var file in Directory.GetFiles(Path.Combine(GameContent.DefaultContentFolder, "levels"), "*.json").Order(StringComparer.Ordinal))
        {
            File.Copy(file, Path.Combine(folder, $"{++count:000}-{Path.GetFileName(file)}"));
        }

        foreach (var (name, grid) in Heavy)
        {
            WriteLevel(folder, ++count, name, grid);
        }

        var random = new Random(7);
        var scratch = Directory.CreateTempSubdirectory("undertow-bench-gen-");
        try
        {
            while (count < CheckSetSize)
            {
                var size = random.Next(4, 9);
                var grid = RandomGrid(random, size, size);
                WriteLevel(scratch.FullName, 1, "candidate", grid);
                using var solver = BoardSolver.Start(new GameSessionOptions { LevelsFolder = scratch.FullName, StartLevel = 0 });
                if (solver.Solve() is { Status: SolveStatus.Won, Moves.Count: >= 3 })
                {
                    WriteLevel(folder, ++count, $"Generated {size}x{size}", grid);
                }
            }
        }
        finally
        {
            scratch.Delete(recursive: true);
        }

        return count;
    }

    private static string[] RandomGrid(Random random, int width, int height)
    {
        var squares = new string[height, width];
        for (var z = 0; z < height; z++)
        {
            for (var x = 0; x < width; x++)
            {
                var r = random.NextDouble();
                squares[z, x] = r < 0.12 ? "#" : r < 0.17 ? "F" : ".";
            }
        }

        void Put(string doll)
        {
            while (true)
            {
                int x = random.Next(width), z = random.Next(height);
                if (squares[z, x] == ".")
                {
                    squares[z, x] = doll;
                    return;
                }
            }
        }

        Put("E");
        Put("C");
        for (var s = random.Next(0, 5); s > 0; s--)
        {
            Put("S");
        }

        var rows = new string[height];
        for (var z = 0; z < height; z++)
        {
            var tokens = new string[width];
            for (var x = 0; x < width; x++)
            {
                tokens[x] = squares[z, x];
            }

            rows[z] = string.Join(" ", tokens);
        }

        return rows;
    }

    private static void WriteLevel(string folder, int index, string name, string[] grid) =>
        File.WriteAllText(Path.Combine(folder, $"{index:000}-bench.json"), JsonSerializer.Serialize(new { name, grid }));

    /// <summary>Runs the program alone on the first core; the time is wall time from start to exit.</summary>
    private static (int Code, string Output, double Wall) RunPinned(string program, string arguments)
    {
        var start = new ProcessStartInfo("dotnet", $"\"{program}\" {arguments}")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(start)!;
        Pin(process);
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        process.WaitForExit();
        var wall = clock.Elapsed.TotalSeconds;
        return (process.ExitCode, output.Result + error.Result, wall);
    }

    private static void PinToOneCore() => Pin(Process.GetCurrentProcess());

    private static void Pin(Process process)
    {
        try
        {
            if (OperatingSystem.IsWindows() || OperatingSystem.IsLinux())
            {
                process.ProcessorAffinity = 1;
            }
        }
        catch (Exception e) when (e is PlatformNotSupportedException or System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Console.WriteLine($"solver: (could not pin to one core: {e.Message})");
        }
    }

    [GeneratedRegex(@"states explored: (\d+)")]
    private static partial Regex StatesLine();

    [GeneratedRegex(@"shortest win: (\S+)")]
    private static partial Regex ParLine();
}

using System.Diagnostics;
using System.Numerics;
using System.Text.Json;
using System.Text.RegularExpressions;
using Undertow.Game.Content;
using Undertow.Game.Session;
using Undertow.Game.Solver;

namespace Undertow.Bench.Benchmarks;

/// <summary>
/// The solver's budgets, on one core (the first of those the process may run on: run it under
/// `taskset -c N` to choose). In this process, once warm: the heaviest 8x8 board found (4,010
/// boards searched) solved in at most 0.1 s; 100,000 boards of a 12x12 board (Fixtures/) within
/// 5 s; no bytes allocated per board searched by a solver whose tables have grown; and at least 20
/// times the boards per second of the engine-replay solver, which is measured beside it. Then the
/// program itself as a child process on the same core, start-up included: `undertow solve` of each
/// heavy board in under 1 s, and `undertow check` of a set of 100 levels in under 2 s.
/// </summary>
internal static partial class SolverBenchmark
{
    public const string Name = "solver";

    /// <summary>
    /// Upper bounds, in seconds. The two in-process ones are compared with medians and may be met
    /// exactly; the two for child processes are compared with single wall times that must stay
    /// below them.
    /// </summary>
    private const double HeaviestBudgetSeconds = 0.1;
    private const int LargeStates = 100_000;
    private const double LargeBudgetSeconds = 5;
    private const double SpeedUpTarget = 20;
    private const double SolveBudgetSeconds = 1;
    private const double CheckBudgetSeconds = 2;
    private const int CheckSetSize = 100;

    // Found by solving thousands of random boards and keeping those searched longest or won latest.
    internal static readonly (string Name, string[] Grid)[] Heavy =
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

    /// <summary>
    /// InProcess loads the whole folder this file is in and takes its first level, so this board
    /// has to sort first there.
    /// </summary>
    private static string LargeFixture => Path.Combine(AppContext.BaseDirectory, "Fixtures", "12x12-past-100k.json");

    public static int Run()
    {
        var core = PinToOneCore();
        Console.WriteLine($"solver: pinned to core {core}; load {Load()}");
        var heavy = Directory.CreateTempSubdirectory("undertow-bench-heavy-");
        var set = Directory.CreateTempSubdirectory("undertow-bench-set-");
        try
        {
            for (var i = 0; i < Heavy.Length; i++)
            {
                WriteLevel(heavy.FullName, i + 1, Heavy[i].Name, Heavy[i].Grid);
            }

            var levels = GameContent.Load(heavy.FullName).Levels;
            var ok = InProcess(levels);

            var program = Path.Combine(AppContext.BaseDirectory, "undertow.dll");
            var worst = 0.0;
            for (var i = 0; i < Heavy.Length; i++)
            {
                var (code, output, wall) = RunPinned(program, $"solve --levels \"{heavy.FullName}\" --level {i + 1}", core);
                var states = StatesLine().Match(output) is { Success: true } m ? m.Groups[1].Value : "?";
                var par = ParLine().Match(output) is { Success: true } p ? p.Groups[1].Value : "none";
                Console.WriteLine($"solver: undertow solve {Heavy[i].Name,-20} {wall,6:0.00} s, win {par}, {states} states, exit {code}");
                ok &= code == 0;
                worst = Math.Max(worst, wall);
            }

            Console.WriteLine($"solver: slowest undertow solve {worst:0.00} s, start-up included (budget {SolveBudgetSeconds} s)");
            ok &= worst < SolveBudgetSeconds;

            var made = BuildSet(set.FullName);
            var check = RunPinned(program, $"check --levels \"{set.FullName}\"", core);
            // The heavy boards were found, not designed: check names their sharks and nets that
            // change nothing, and that is the only fault it may find.
            var faults = check.Output.Split('\n').Count(l => FaultLine().IsMatch(l));
            Console.WriteLine($"solver: undertow check of {made} levels (the shipped ones, the heavy boards, generated ones): {check.Wall:0.00} s, exit {check.Code}, {faults} fault(s) but pieces that change nothing (budget {CheckBudgetSeconds} s)");
            ok &= check.Code is 0 or 1 && faults == 0 && check.Wall < CheckBudgetSeconds;

            Console.WriteLine(ok ? "solver: within budget" : "solver: OVER BUDGET");
            return ok ? 0 : 1;
        }
        finally
        {
            heavy.Delete(recursive: true);
            set.Delete(recursive: true);
        }
    }

    /// <summary>The rules-model solver in this process, warm: the heaviest board, the 12x12 board, bytes per board, and the speed against the engine replay.</summary>
    private static bool InProcess(IReadOnlyList<LevelDefinition> heavy)
    {
        // Warm up: the tiered compiler settles on its final code, and the search tables grow.
        var warm = Stopwatch.StartNew();
        // The time is looked at only between passes, so each heavy board is solved equally often
        // and the warm-up may run a little past two seconds.
        while (warm.Elapsed.TotalSeconds < 2)
        {
            foreach (var level in heavy)
            {
                BoardSolver.For(level).Solve();
            }
        }

        var heaviest = BoardSolver.For(heavy[0]);
        var times = new List<double>();
        SolveResult result = null!;
        // An odd number of runs gives a true middle value: the eleventh of 21 sorted times.
        for (var i = 0; i < 21; i++)
        {
            var clock = Stopwatch.StartNew();
            result = heaviest.Solve();
            times.Add(clock.Elapsed.TotalSeconds);
        }

        var heaviestTime = Median(times);
        Console.WriteLine($"solver: heaviest 8x8 ({Heavy[0].Name}): {result.StatesExplored} states, win {result.Letters} ({result.ShortestWins} of that length), median {heaviestTime * 1000:0.0} ms, range {times.Min() * 1000:0.0}-{times.Max() * 1000:0.0} ms over {times.Count} (budget {HeaviestBudgetSeconds * 1000:0} ms)");
        // The count must be exactly 4010. A solver that searches more or fewer boards than
        // expected fails here however fast it is, since its time would no longer be for the same
        // work.
        var ok = result.StatesExplored == 4010 && heaviestTime <= HeaviestBudgetSeconds;

        var large = new BoardSolver(ModelBoard.Of(GameContent.Load(Path.GetDirectoryName(LargeFixture)!).Levels[0]));
        var limits = new SolverLimits(MaxStates: LargeStates, MaxDepth: 1000);
        // Not timed: this search grows this thread's tables to the size the board needs, so that
        // the runs below measure searching rather than growing.
        large.Solve(limits);
        times.Clear();
        long bytes = 0;
        for (var i = 0; i < 5; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            var clock = Stopwatch.StartNew();
            result = large.Solve(limits);
            times.Add(clock.Elapsed.TotalSeconds);
            // Overwritten on each run, so the figure reported is that of the last search, the one
            // with the most warm-up behind it.
            bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        }

        var largeTime = Median(times);
        var perState = (double)bytes / result.StatesExplored;
        Console.WriteLine($"solver: 12x12 ({Path.GetFileName(LargeFixture)}): {result.StatesExplored:N0} states ({result.Status}), median {largeTime:0.000} s, range {times.Min():0.000}-{times.Max():0.000} s = {result.StatesExplored / largeTime:N0} states/s (budget {LargeBudgetSeconds} s)");
        Console.WriteLine($"solver: allocated per state searched, warm tables: {perState:0.000} bytes ({bytes} bytes for the whole search; target 0 per state)");
        // The search has to reach the full 100,000 boards, so one that ends early cannot pass on
        // its short time. Below one byte per board leaves room for a fixed cost per search: 5,000
        // bytes over 100,000 boards is 0.05.
        ok &= result.StatesExplored >= LargeStates && largeTime <= LargeBudgetSeconds && perState < 1;

        // A thread's first search grows its tables from their first size: what that costs per board.
        long coldBytes = 0;
        // A new thread is needed because this one's tables have already grown. Join comes before
        // the count is read, and the division uses the board count of the same search made above.
        var cold = new Thread(() =>
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            large.Solve(limits);
            coldBytes = GC.GetAllocatedBytesForCurrentThread() - before;
        });
        cold.Start();
        cold.Join();
        Console.WriteLine($"solver: allocated per state searched, first search on a thread: {(double)coldBytes / result.StatesExplored:0.0} bytes (the tables growing)");

        // The same boards, states per second: the model against the engine replay.
        var model = StatesPerSecond(heavy, level => BoardSolver.For(level).Solve().StatesExplored, rounds: 20);
        // Wraps one level as the whole content, so start level 0 selects it, and disposes the
        // engine before the next board starts one. Starting the engine is inside the timed
        // stretch, so it is part of the replay's rate.
        int Replay(LevelDefinition level)
        {
            using var solver = ReplaySolver.Start(new GameSessionOptions { Content = GameContent.WithLevels([level], Path.GetTempPath()), StartLevel = 0 });
            return solver.Solve().StatesExplored;
        }

        // Its first round only warms it up.
        StatesPerSecond(heavy, Replay, rounds: 1);
        // One round is enough here against twenty for the model, because both are turned into
        // boards per second before they are compared.
        var replay = StatesPerSecond(heavy, Replay, rounds: 1);
        Console.WriteLine($"solver: the heavy boards, one core: rules model {model:N0} states/s, engine replay {replay:N0} states/s: {model / replay:0}x (target at least {SpeedUpTarget}x)");
        // For example, 400,000 against 20,000 boards per second is exactly 20 and passes.
        ok &= model / replay >= SpeedUpTarget;

        // The replay on the 12x12 board, for comparison: its first few thousand boards.
        var level12 = GameContent.Load(Path.GetDirectoryName(LargeFixture)!).Levels[0];
        using (var replay12 = ReplaySolver.Start(new GameSessionOptions { Content = GameContent.WithLevels([level12], Path.GetTempPath()), StartLevel = 0 }))
        {
            var sample = new SolverLimits(MaxStates: 3000, MaxDepth: 1000);
            // An unmeasured run of the same sample first, so that one-time costs stay out of the
            // figures.
            replay12.Solve(sample);
            var before = GC.GetAllocatedBytesForCurrentThread();
            var clock = Stopwatch.StartNew();
            var sampled = replay12.Solve(sample);
            var seconds = clock.Elapsed.TotalSeconds;
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            // The last figure is an extrapolation: 3,000 boards in 0.5 s is 6,000 a second, which
            // puts 100,000 boards at about 17 s. Nothing in this block affects the result.
            Console.WriteLine($"solver: engine replay on the 12x12 board: {sampled.StatesExplored / seconds:N0} states/s, {(double)allocated / sampled.StatesExplored:N0} bytes per state (100,000 states would take {LargeStates / (sampled.StatesExplored / seconds):0} s)");
        }

        var folder = Directory.CreateTempSubdirectory("undertow-bench-nowin-");
        try
        {
            WriteLevel(folder.FullName, 1, "Unwinnable", Unwinnable);
            var solver = BoardSolver.For(GameContent.Load(folder.FullName).Levels[0]);
            var clock = Stopwatch.StartNew();
            var proof = solver.Solve();
            var elapsed = clock.Elapsed.TotalSeconds;
            // With no win to stop at, the search has to exhaust the reachable boards. The status
            // and time are only reported, and ok is left as it was.
            Console.WriteLine($"solver: proving an 8x8 board unwinnable: {proof.Status}, {proof.StatesExplored} states in {elapsed * 1000:0.0} ms (no budget: such a level fails check)");
        }
        finally
        {
            folder.Delete(recursive: true);
        }

        return ok;
    }

    /// <summary>
    /// Divides all boards searched by all the time spent, rather than averaging a rate per level,
    /// so long searches weigh more. Two levels of 4,000 and 300 boards taking 0.01 s each give
    /// 4,300 / 0.02 = 215,000.
    /// </summary>
    private static double StatesPerSecond(IReadOnlyList<LevelDefinition> levels, Func<LevelDefinition, int> solve, int rounds)
    {
        long states = 0;
        var clock = Stopwatch.StartNew();
        for (var round = 0; round < rounds; round++)
        {
            foreach (var level in levels)
            {
                states += solve(level);
            }
        }

        return states / clock.Elapsed.TotalSeconds;
    }

    /// <summary>
    /// Sorts a copy, so the caller's list keeps its order. With an even count it returns the upper
    /// of the two middle values: 3 for 5, 1, 3, 2. The list must not be empty.
    /// </summary>
    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted[sorted.Count / 2];
    }

    /// <summary>
    /// The machine's load is printed with the results, since other work on the core can explain a
    /// slow run.
    /// </summary>
    private static string Load() => File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Trim() : "unknown";

    /// <summary>The shipped levels, the heavy boards, then generated winnable boards up to 8x8 until there are 100.</summary>
    private static int BuildSet(string folder)
    {
        // Both the number of levels so far and the prefix of the last file written. It is raised
        // before each use, so prefixes start at 001 and do not repeat, which keeps files with the
        // same ending from overwriting each other.
        var count = 0;
        // Ordinal order makes the numbering independent of the file system's listing order and of
        // the culture.
        foreach (var file in Directory.GetFiles(Path.Combine(GameContent.DefaultContentFolder, "levels"), "*.json").Order(StringComparer.Ordinal))
        {
            File.Copy(file, Path.Combine(folder, $"{++count:000}-{Path.GetFileName(file)}"));
        }

        foreach (var (name, grid) in Heavy)
        {
            WriteLevel(folder, ++count, name, grid);
        }

        // The fixed seed yields the same candidates on every run, so check times can be compared.
        // Changing the number or order of random draws, here or in RandomGrid, changes the boards
        // that follow.
        var random = new Random(7);
        // Candidates are tried in a folder of their own, so rejected ones never reach the set.
        var scratch = Directory.CreateTempSubdirectory("undertow-bench-gen-");
        try
        {
            while (count < CheckSetSize)
            {
                // The upper bound is exclusive, so sizes run from 4 to 8.
                var size = random.Next(4, 9);
                var grid = RandomGrid(random, size, size);
                // Always index 1, so each candidate overwrites the last and is the only level in
                // the folder when it is loaded.
                WriteLevel(scratch.FullName, 1, "candidate", grid);
                // Keeps only boards that are won in three moves or more, leaving out unwinnable
                // and near-trivial ones. The loop runs until enough are found, however many
                // candidates that takes.
                if (BoardSolver.For(GameContent.Load(scratch.FullName).Levels[0]).Solve() is { Status: SolveStatus.Won, Moves.Count: >= 3 })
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

    /// <summary>
    /// Builds a board as text rows in the form WriteLevel stores. It does not ensure that the board
    /// can be won; BuildSet finds that out by solving it.
    /// </summary>
    private static string[] RandomGrid(Random random, int width, int height)
    {
        var squares = new string[height, width];
        for (var z = 0; z < height; z++)
        {
            for (var x = 0; x < width; x++)
            {
                var r = random.NextDouble();
                // One draw decides the square: below 0.12 gives "#", the next 0.05 gives "F", and
                // the remaining 83 % stay open. A draw of 0.15, for instance, gives "F".
                squares[z, x] = r < 0.12 ? "#" : r < 0.17 ? "F" : ".";
            }
        }

        // Draws squares until it hits one that is still ".", so a token never replaces a "#", an
        // "F" or one placed earlier. It returns only once it has found such a square.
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
        // The count is drawn once, when the loop starts, and is between 0 and 4.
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

            // One row per z with a space between squares, such as "# . S ." for a width of 4, the
            // same form as the grids in Heavy.
            rows[z] = string.Join(" ", tokens);
        }

        return rows;
    }

    /// <summary>
    /// The property names of the anonymous object become the JSON keys, so renaming them changes
    /// the level format. Only the index varies in the file name: writing the same index to a folder
    /// again replaces that level.
    /// </summary>
    internal static void WriteLevel(string folder, int index, string name, string[] grid) =>
        File.WriteAllText(Path.Combine(folder, $"{index:000}-bench.json"), JsonSerializer.Serialize(new { name, grid }));

    /// <summary>Runs the program alone on core <paramref name="core"/>; the time is wall time from start to exit.</summary>
    private static (int Code, string Output, double Wall) RunPinned(string program, string arguments, int core)
    {
        var start = new ProcessStartInfo("dotnet", $"\"{program}\" {arguments}")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Started before the process is, so the runtime's start-up is part of the wall time.
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(start)!;
        Pin(process, core);
        // Both streams are read while the child runs. Waiting for its exit first could hang, as
        // the child blocks once a pipe nobody reads is full.
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        process.WaitForExit();
        var wall = clock.Elapsed.TotalSeconds;
        // Error text is appended to the output, so callers search both as one string. The time was
        // taken before this, so collecting the text is not counted.
        return (process.ExitCode, output.Result + error.Result, wall);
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
                // The affinity mask has one bit per core, and the lowest set bit is the first core
                // allowed: a mask of binary 1100 gives core 2. If the mask cannot be read, core
                // stays 0.
                core = BitOperations.TrailingZeroCount((ulong)process.ProcessorAffinity);
            }
        }
        catch (Exception e) when (e is PlatformNotSupportedException or System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Console.WriteLine($"solver: (could not read the cores allowed: {e.Message})");
        }

        Pin(process, core);
        return core;
    }

    /// <summary>
    /// Makes a best effort: where affinity is not supported or setting it fails, for instance
    /// because a child has already exited, the benchmark goes on unpinned.
    /// </summary>
    private static void Pin(Process process, int core)
    {
        try
        {
            if (OperatingSystem.IsWindows() || OperatingSystem.IsLinux())
            {
                // A mask with a single bit set allows a single core: core 3 gives 8.
                process.ProcessorAffinity = (nint)(1L << core);
            }
        }
        catch (Exception e) when (e is PlatformNotSupportedException or System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Console.WriteLine($"solver: (could not pin to one core: {e.Message})");
        }
    }

    /// <summary>
    /// Captures digits only, so the count must be printed without separators; "4,010" would be read
    /// as 4.
    /// </summary>
    [GeneratedRegex(@"states explored: (\d+)")]
    private static partial Regex StatesLine();

    /// <summary>
    /// Captures everything up to the next white space after the label.
    /// </summary>
    [GeneratedRegex(@"shortest win: (\S+)")]
    private static partial Regex ParLine();

    // A level's line in check's piped output that is neither its par nor its pieces that change nothing.
    [GeneratedRegex(@"^\s*\d+/\d+ \S+\.json: (?!par \d)(?!the (shark|net) at )")]
    private static partial Regex FaultLine();
}

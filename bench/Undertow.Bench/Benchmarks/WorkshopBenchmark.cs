using System.Diagnostics;
using Undertow.Game.Content;
using Undertow.Game.Workshop;

namespace Undertow.Bench.Benchmarks;

/// <summary>
/// The level workshop's budgets. The editor's live status: random edits (every brush, on random
/// squares) of 8x8 boards, the heaviest known among them, each timed from the edit to its status
/// being in (load and search on the status thread); at most 200 ms at the 95th percentile.
/// `generate`: candidates judged per second on one thread and on every core, the same candidates
/// either way; all cores at least 0.7 times the core count faster than one. Then the program as a
/// child process: `undertow check` of the shipped levels (100), start-up included, within 2 s
/// wall. Runs are interleaved and medians quoted, the machine being shared.
/// </summary>
internal static class WorkshopBenchmark
{
    public const string Name = "workshop";

    private const double StatusBudgetMs = 200;
    private const int Edits = 400;
    private const double ScalingTarget = 0.7;
    private const double CheckBudgetSeconds = 2;
    private const int Rounds = 5;

    private static readonly string[][] Boards =
    [
        ["C # . . F . S .", ". . S . . . . .", "# . . # # . S .", ". . . S . S # #", "F # . . . S . F", ". . F S . # # #", ". . . # . . . .", "E # . . . # . ."],
        [". . S # . F . .", ". . . E # . S S", "# . . . . . . .", ". . . . # . . .", ". # . . . . . #", "# . . F . . . .", ". . . . . . . .", ". . S . C # . ."],
        ["E . . # S . . .", "# . . . . . . .", ". . . . # . . S", ". . . . # . . .", ". . . . . # F S", ". . . . F # S .", ". . . . . S . .", "C . S # . # # ."],
    ];

    private static readonly int[] Steps = [2, 4, 8];

    private static readonly GeneratorShape Shape = new(6, 6, Sharks: 3, Nets: 2, Placeholders: 4);
    private static readonly GeneratorBounds Bounds = new(10, 14, Unique: false);

    public static int Run()
    {
        Console.WriteLine($"workshop: {Environment.ProcessorCount} cores; load {Load()}");
        var ok = LiveStatus();
        ok &= Generate();
        ok &= Check();
        Console.WriteLine($"workshop: load {Load()}");
        return ok ? 0 : 1;
    }

    private static bool LiveStatus()
    {
        var folder = Directory.CreateTempSubdirectory("undertow-bench-edit-");
        try
        {
            var tutorials = Path.Combine(GameContent.DefaultContentFolder, "tutorials");
            var random = new Random(11);
            var times = new List<double>();
            var documents = new List<(LevelDocument document, StatusWorker worker)>();
            for (var i = 0; i < Boards.Length; i++)
            {
                var file = Path.Combine(folder.FullName, $"{i + 1:000}-edit.json");
                File.WriteAllBytes(file, LevelText.Write(null, $"Edit {i + 1}", Boards[i], null));
                documents.Add((LevelDocument.Open(file, tutorials), new StatusWorker(file, tutorials)));
            }

            // The first search of each board warms the code, as the editor's opening does.
            foreach (var (document, worker) in documents)
            {
                worker.Submit(document.Version, document.ToBytes());
                worker.WaitFor(document.Version, TimeSpan.FromSeconds(30));
            }

            for (var edit = 0; edit < Edits; edit++)
            {
                var (document, worker) = documents[edit % documents.Count];
                var clock = Stopwatch.StartNew();
                var brush = (Brush)random.Next(Enum.GetValues<Brush>().Length);
                if (!document.Paint(random.Next(8), random.Next(8), brush))
                {
                    continue;
                }

                worker.Submit(document.Version, document.ToBytes());
                if (!worker.WaitFor(document.Version, TimeSpan.FromSeconds(30)))
                {
                    Console.WriteLine("workshop: a status never came");
                    return false;
                }

                times.Add(clock.Elapsed.TotalMilliseconds);
                // Now and then back to the board as it was, so the boards stay near the heavy ones.
                if (random.Next(3) == 0)
                {
                    document.Undo();
                }
            }

            foreach (var (_, worker) in documents)
            {
                worker.Dispose();
            }

            times.Sort();
            var p95 = times[(int)(times.Count * 0.95)];
            var ok = p95 <= StatusBudgetMs;
            Console.WriteLine($"live status after an edit on 8x8: {times.Count} edits, median {times[times.Count / 2]:0.0} ms, p95 {p95:0.0} ms, max {times[^1]:0.0} ms (budget {StatusBudgetMs} ms at p95) {(ok ? "ok" : "OVER")}");
            return ok;
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    private static bool Generate()
    {
        var cores = Environment.ProcessorCount;
        var candidates = 20_000;
        // Warm the code once, then one thread and all cores in turn, the same candidates each time.
        Rate(1, 500);
        var one = new List<double>();
        var all = new List<double>();
        for (var round = 0; round < 3; round++)
        {
            one.Add(Rate(1, candidates));
            all.Add(Rate(cores, candidates * 10));
        }

        // Where the machine is shared, all cores are rarely free: the steps between show how far the
        // search itself scales on the cores that are.
        foreach (var threads in Steps.Where(t => t < cores))
        {
            var rate = Rate(threads, candidates * threads);
            Console.WriteLine($"  {threads} threads: {rate:N0} candidates/s, {rate / Median(one):0.0}x one thread");
        }

        var scaling = Median(all) / Median(one);
        var ok = scaling >= ScalingTarget * cores;
        Console.WriteLine($"generate {Shape.Width}x{Shape.Height}, {Shape.Sharks} sharks, {Shape.Nets} nets, {Shape.Placeholders} placeholders, par {Bounds.MinPar}-{Bounds.MaxPar}: "
            + $"one thread {Median(one):N0} candidates/s ({one.Min():N0}-{one.Max():N0}), {cores} threads {Median(all):N0}/s ({all.Min():N0}-{all.Max():N0}); "
            + $"scaling {scaling:0.0}x = {scaling / cores:0.00} of the core count (target {ScalingTarget}) {(ok ? "ok" : "UNDER")}");
        return ok;
    }

    /// <summary>Candidates judged per second: a run that can never keep enough, so it judges exactly <paramref name="candidates"/>.</summary>
    private static double Rate(int threads, int candidates)
    {
        var run = new GenerationRun(Shape, Bounds, 7, int.MaxValue, candidates, _ => { });
        var gcs = GC.CollectionCount(0);
        var allocated = GC.GetTotalAllocatedBytes();
        var clock = Stopwatch.StartNew();
        var summary = run.Run(threads, CancellationToken.None);
        var rate = summary.Tried / clock.Elapsed.TotalSeconds;
        if (threads == 1 && candidates > 1_000)
        {
            Console.WriteLine($"  one thread: {(GC.GetTotalAllocatedBytes() - allocated) / summary.Tried:N0} bytes and {(GC.CollectionCount(0) - gcs) * 1000.0 / summary.Tried:0.00} collections per thousand candidates");
        }
        return rate;
    }

    private static bool Check()
    {
        var program = Path.Combine(AppContext.BaseDirectory, "undertow.dll");
        var walls = new List<double>();
        for (var round = 0; round < Rounds; round++)
        {
            var start = new ProcessStartInfo("dotnet", $"\"{program}\" check") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            var clock = Stopwatch.StartNew();
            using var process = Process.Start(start)!;
            var output = process.StandardOutput.ReadToEndAsync();
            _ = process.StandardError.ReadToEndAsync();
            process.WaitForExit();
            walls.Add(clock.Elapsed.TotalSeconds);
            if (process.ExitCode != 0 || !output.Result.Contains("100 levels, every one loads", StringComparison.Ordinal))
            {
                Console.WriteLine($"workshop: check of the shipped levels failed:\n{output.Result}");
                return false;
            }
        }

        var ok = Median(walls) <= CheckBudgetSeconds;
        Console.WriteLine($"check of the 100 shipped levels, start-up included: median {Median(walls):0.00} s wall ({walls.Min():0.00}-{walls.Max():0.00}, {Rounds} runs; budget {CheckBudgetSeconds} s) {(ok ? "ok" : "OVER")}");
        return ok;
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted[sorted.Count / 2];
    }

    private static string Load() => File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Trim() : "unknown";
}

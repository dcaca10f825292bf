using System.Diagnostics;
using System.Text.Json;
using Undertow.Game.Content;
using Undertow.Game.Input;
using Undertow.Game.Simulation;
using Undertow.Game.Solver;
using Undertow.Game.Workshop;

namespace Undertow.Bench.Benchmarks;

/// <summary>
/// The editor's solution view: how long the marks of the four swipes take to come in, through the
/// editor's own <see cref="PositionWorker"/>, with the board's analysis running beside them as it
/// does in the editor. After an edit (random brushes on random squares, so the board is loaded and
/// a fresh analyzer made) and after a step (along the shortest win, or a swipe tried off it), timed
/// from the request to the marks of that position being in. Budgets at the 95th percentile: 100 ms
/// on 8x8 boards, 500 ms on 12x12 (the shipped 12x12 levels and a board whose search goes past
/// 100,000 boards). The machine is shared: its load is printed before and after.
/// </summary>
internal static class PositionMarksBenchmark
{
    public const string Name = "position-marks";

    private const int Edits = 240;
    private const int StepsPerEdit = 4;

    private static readonly string[][] Eights =
    [
        ["C # . . F . S .", ". . S . . . . .", "# . . # # . S .", ". . . S . S # #", "F # . . . S . F", ". . F S . # # #", ". . . # . . . .", "E # . . . # . ."],
        [". . S # . F . .", ". . . E # . S S", "# . . . . . . .", ". . . . # . . .", ". # . . . . . #", "# . . F . . . .", ". . . . . . . .", ". . S . C # . ."],
        ["E . . # S . . .", "# . . . . . . .", ". . . . # . . S", ". . . . # . . .", ". . . . . # F S", ". . . . F # S .", ". . . . . S . .", "C . S # . # # ."],
    ];

    public static int Run()
    {
        Console.WriteLine($"{Name}: {Environment.ProcessorCount} cores; load {Load()}");
        var shipped = GameContent.Load().Levels;
        var eights = Eights.Concat(shipped.Where(l => l.Width == 8 && l.Height == 8).Take(6).Select(Rows)).ToList();
        var twelves = shipped.Where(l => l.Width == 12 && l.Height == 12).Take(6).Select(Rows).ToList();
        var fixture = JsonSerializer.Deserialize<JsonElement>(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Fixtures", "12x12-past-100k.json")));
        twelves.Add(fixture.GetProperty("grid").EnumerateArray().Select(r => r.GetString()!).ToArray());
        var ok = Measure("8x8", eights, 100);
        ok &= Measure("12x12", twelves, 500);
        Console.WriteLine($"{Name}: load {Load()}");
        return ok ? 0 : 1;
    }

    private static bool Measure(string size, List<string[]> boards, double budgetMs)
    {
        var folder = Directory.CreateTempSubdirectory("undertow-bench-marks-");
        try
        {
            var tutorials = Path.Combine(GameContent.DefaultContentFolder, "tutorials");
            var random = new Random(5);
            var afterEdit = new List<double>();
            var afterStep = new List<double>();
            var faults = 0;
            var position = 0;
            var documents = new List<(LevelDocument Document, PositionWorker Worker)>();
            for (var i = 0; i < boards.Count; i++)
            {
                var file = Path.Combine(folder.FullName, $"{i + 1:000}-marks.json");
                File.WriteAllBytes(file, LevelText.Write(null, $"Marks {i + 1}", boards[i], null));
                var document = LevelDocument.Open(file, tutorials);
                var worker = new PositionWorker(file, tutorials);
                // The first judging of each board warms the code, as the editor's opening does.
                worker.SubmitBoard(new PositionJob(document.Version, document.ToBytes(), ++position, null));
                worker.WaitForMarks(document.Version, position, TimeSpan.FromSeconds(60));
                documents.Add((document, worker));
            }

            for (var edit = 0; edit < Edits; edit++)
            {
                var (document, worker) = documents[edit % documents.Count];
                var grid = document.Grid;
                if (!document.Paint(random.Next(grid.Width), random.Next(grid.Height), (Brush)random.Next(Enum.GetValues<Brush>().Length)))
                {
                    continue;
                }

                var bytes = document.ToBytes();
                var clock = Stopwatch.StartNew();
                worker.SubmitBoard(new PositionJob(document.Version, bytes, ++position, null));
                if (!worker.WaitForMarks(document.Version, position, TimeSpan.FromSeconds(60)))
                {
                    Console.WriteLine($"{Name}: the marks of an edit never came");
                    return false;
                }

                // A board the loader refuses is told at once; only boards judged count.
                if (worker.Marks!.Fault is not null)
                {
                    faults++;
                }
                else
                {
                    afterEdit.Add(clock.Elapsed.TotalMilliseconds);
                    afterStep.AddRange(Steps(document, worker, bytes, tutorials, random, ref position));
                }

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

            var editP95 = P95(afterEdit);
            var stepP95 = P95(afterStep);
            var ok = editP95 <= budgetMs && stepP95 <= budgetMs;
            Console.WriteLine($"marks on {size} ({boards.Count} boards): after an edit {afterEdit.Count} (and {faults} that did not load), median {Median(afterEdit):0.0} ms, p95 {editP95:0.0} ms, max {afterEdit.Max():0.0} ms; "
                + $"after a step {afterStep.Count}, median {Median(afterStep):0.0} ms, p95 {stepP95:0.0} ms, max {afterStep.DefaultIfEmpty(0).Max():0.0} ms (budget {budgetMs} ms at p95) {(ok ? "ok" : "OVER")}");
            return ok;
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    /// <summary>A few steps from the start, as the view takes them: along the shortest win while there is one, else a swipe that leads on.</summary>
    private static List<double> Steps(LevelDocument document, PositionWorker worker, byte[] bytes, string tutorials, Random random, ref int position)
    {
        var times = new List<double>();
        var level = document.Load(tutorials);
        var solve = BoardSolver.For(level).Solve();
        var walk = new SolutionWalk(level, solve.Status == SolveStatus.Won ? solve.Moves : []);
        for (var step = 0; step < StepsPerEdit; step++)
        {
            var moved = walk.NextOfSolution is { } next && walk.Play(next) is { Moved: true, Outcome: LevelOutcome.None };
            for (var tries = 0; !moved && tries < 8; tries++)
            {
                moved = walk.Play((InputController.MoveDirection)random.Next(4)) is { Moved: true, Outcome: LevelOutcome.None };
            }

            if (!moved)
            {
                break;
            }

            var clock = Stopwatch.StartNew();
            worker.SubmitPosition(new PositionJob(document.Version, bytes, ++position, walk.State));
            if (!worker.WaitForMarks(document.Version, position, TimeSpan.FromSeconds(60)))
            {
                break;
            }

            times.Add(clock.Elapsed.TotalMilliseconds);
        }

        return times;
    }

    private static string[] Rows(LevelDefinition level) => BoardGrid.Of(level).Rows();

    private static double P95(List<double> values)
    {
        if (values.Count == 0)
        {
            return 0;
        }

        var sorted = values.Order().ToList();
        return sorted[Math.Min(sorted.Count - 1, (int)(sorted.Count * 0.95))];
    }

    private static double Median(List<double> values) => values.Count == 0 ? 0 : values.Order().ElementAt(values.Count / 2);

    private static string Load() => File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Trim() : "unknown";
}

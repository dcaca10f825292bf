using System.Diagnostics;
using Undertow.Game.Board;
using Undertow.Game.Content;
using Undertow.Game.Input;
using Undertow.Game.Moves;
using Undertow.Game.Session;
using Undertow.Game.Simulation;

namespace Undertow.Bench.Benchmarks;

/// <summary>
/// The rules under random play: seeded plays of random swipe strings on every shipped level, each
/// through the headless game as a player's drags. After every swipe no doll may be the doll of
/// two cells, nor stand in a cell that is not of the board in play, the board must have settled
/// unless the level ended, and a win must leave the character on an exit cell; no play may throw. The target
/// is 0 faults in 10,000 plays. `fuzz [PLAYS] [SEED]` runs another number or seed. The plays run
/// side by side on every core, each game in a world of its own; each play's swipes depend only on
/// the seed and its number, so a fault found is played again by the same arguments.
/// </summary>
internal static class FuzzBenchmark
{
    public const string Name = "fuzz";

    private const int DefaultPlays = 10_000;
    private const int MaxSwipes = 30;
    private const string Letters = "UDLR";

    public static int Run()
    {
        var args = Environment.GetCommandLineArgs();
        var at = Array.IndexOf(args, Name);
        var plays = at >= 0 && args.Length > at + 1 ? int.Parse(args[at + 1], System.Globalization.CultureInfo.InvariantCulture) : DefaultPlays;
        var seed = at >= 0 && args.Length > at + 2 ? int.Parse(args[at + 2], System.Globalization.CultureInfo.InvariantCulture) : 1;

        var content = GameContent.Load();
        var faults = new List<string>();
        var outcomes = new int[3];
        var swipes = 0L;
        var done = 0;
        var gate = new object();
        var clock = Stopwatch.StartNew();
        Parallel.For(0, plays, play =>
        {
            var random = new Random(HashCode.Combine(seed, play));
            var level = play % content.Levels.Count;
            var moves = new char[random.Next(1, MaxSwipes + 1)];
            for (var i = 0; i < moves.Length; i++)
            {
                moves[i] = Letters[random.Next(4)];
            }

            var (outcome, played, fault) = Play(content, level, moves);
            lock (gate)
            {
                swipes += played;
                outcomes[(int)outcome]++;
                if (fault is not null)
                {
                    faults.Add($"play {play}, level {level + 1} ({content.Levels[level].FileName}), swipes {new string(moves)}: {fault}");
                }

                if (++done % 1000 == 0)
                {
                    Console.WriteLine($"fuzz: {done} plays, {faults.Count} faults, {clock.Elapsed.TotalSeconds:0} s");
                }
            }
        });

        foreach (var fault in faults.Take(20))
        {
            Console.WriteLine("fuzz: FAULT " + fault);
        }

        Console.WriteLine(
            $"fuzz: {plays} plays (seed {seed}) on {content.Levels.Count} levels, {swipes} swipes: " +
            $"{outcomes[(int)LevelOutcome.Won]} won, {outcomes[(int)LevelOutcome.Lost]} lost, {outcomes[(int)LevelOutcome.None]} still in play; " +
            $"{faults.Count} faults, {clock.Elapsed.TotalSeconds:0} s");
        Console.WriteLine(faults.Count == 0 ? "fuzz: within target" : "fuzz: OVER TARGET");
        return faults.Count == 0 ? 0 : 1;
    }

    private static (LevelOutcome Outcome, int Played, string? Fault) Play(GameContent content, int level, char[] moves)
    {
        var played = 0;
        try
        {
            using var simulation = Simulator.Start(new GameSessionOptions { Content = content, StartLevel = level, StartupSteps = false });
            foreach (var letter in moves)
            {
                simulation.Play((InputController.MoveDirection)Letters.IndexOf(letter, StringComparison.Ordinal));
                played++;
                if (Fault(simulation) is { } fault)
                {
                    return (simulation.Outcome, played, $"after swipe {played}: {fault}");
                }

                if (simulation.Outcome != LevelOutcome.None)
                {
                    break;
                }
            }

            return (simulation.Outcome, played, null);
        }
        catch (Exception e)
        {
            return (LevelOutcome.None, played, $"after swipe {played}: {e.GetType().Name}: {e.Message}");
        }
    }

    private static bool IsOf(Game.Solver.BoardCopy copy, Cell cell)
    {
        foreach (var c in copy.Cells)
        {
            if (ReferenceEquals(c, cell))
            {
                return true;
            }
        }

        return false;
    }

    private static string? Fault(Simulator simulation)
    {
        var copy = simulation.Copy;
        var holders = new Dictionary<Platform.SceneObject, Cell>(ReferenceEqualityComparer.Instance);
        foreach (var cell in copy.Cells)
        {
            if (cell.doll is not { } doll || doll.IsDestroyed)
            {
                continue;
            }

            if (!holders.TryAdd(doll, cell))
            {
                return $"{doll.Name} is the doll of two cells, {holders[doll].Name} and {cell.Name}";
            }
        }

        if (simulation.Outcome == LevelOutcome.None && !simulation.IsSettled())
        {
            return $"the board did not settle within {Simulator.MaxSecondsPerMove} s";
        }

        foreach (var doll in copy.Dolls)
        {
            if (doll.SceneObject.IsDestroyed || doll.currentCell is not { } cell)
            {
                continue;
            }

            // (Two dolls may share a cell by the rules, as when a shark follows the character into a
            // net and is caught there; a doll standing in a cell of no board may not.)
            if (!cell.SceneObject.ActiveInHierarchy || cell.SceneObject.IsDestroyed || !IsOf(copy, cell))
            {
                return $"{doll.Name} stands in {cell.Name}, which is not a cell of the board in play";
            }

            if (simulation.Outcome == LevelOutcome.Won && doll._SubjectType == Subject.SubjectType.Character && !cell.SceneObject.HasComponent<ExitPoint>())
            {
                return $"the level was won with the character in {cell.Name}, not on the exit";
            }
        }

        return null;
    }
}

/*
 * Makes random levels to order and writes the ones that pass as files. The parse action turns the
 * options into a GenerateRequest and ties Ctrl+C to a cancellation token; Run then checks the
 * request, prepares the folder, and starts a GenerationRun that calls back with each level kept,
 * which Write saves. On an interactive console WithProgress runs the search on a worker thread and
 * draws a bar from the run's counters; otherwise a line is printed per level. The folder must be
 * prepared before the search starts, and a run that ends early removes it again if the run made it
 * and left it empty.
 */
using System.CommandLine;
using System.Diagnostics;
using System.Globalization;
using Spectre.Console;
using Undertow.Game.Content;
using Undertow.Game.Solver;
using Undertow.Game.Workshop;
using Undertow.Platform;

namespace Undertow.Desktop;

/// <summary>`undertow generate`: random boards of one shape, searched on every core, the ones within the bounds written as level files.</summary>
internal static class GenerateCommand
{
    /// <summary>Candidates judged before a run that keeps too few gives up, unless --max-candidates says otherwise.</summary>
    public const long DefaultCap = 2_000_000;

    /// <summary>
    /// The squares of the largest board allowed, used as the upper bound for nets, placeholders and
    /// exits. It only stops absurd numbers at parsing; whether the counts suit the size actually
    /// asked for is left to Shape.Impossible in Run.
    /// </summary>
    private const int Squares = ContentLimits.MaxColumns * ContentLimits.MaxRows;

    /// <summary>The exit code of a run stopped by Ctrl+C, as shells report an interrupted command.</summary>
    public const int Interrupted = 130;

    /// <summary>
    /// Options described with "when not given" mostly have no default in the parser: they read as
    /// null, and the action fills the value in when it builds the request.
    /// </summary>
    public static Command Create()
    {
        var size = new Option<string>("--size") { Description = "The board's size, WIDTHxHEIGHT (e.g. 6x6).", HelpName = "WxH", Required = true };
        var sharks = NumberOption.Create("--sharks", 0, GeneratorShape.MaxDolls - 1, "Sharks on each board; 1 when not given");
        var nets = NumberOption.Create("--nets", 0, Squares, "Fish nets on each board; 0 when not given");
        var placeholders = NumberOption.CreateRange("--placeholders", 0, Squares, "Placeholders (squares with no cell) on each board, or a range (3-8) each board draws its own count from; one square in eight when not given, as on the shipped boards");
        // The custom parser gives an error that names the choices.
        var layout = new Option<BoardLayout>("--layout") { Description = "How the placeholders are laid out: scatter (each anywhere), corridors (straight walls), islands (a few clumps), symmetric (mirrored or half-turned, nets too), or mixed (each board one of these); scatter when not given.", HelpName = "scatter|corridors|islands|symmetric|mixed", DefaultValueFactory = _ => BoardLayout.Scatter, CustomParser = ParseLayout };
        var tight = new Option<bool>("--tight") { Description = "Keep only boards on which every shark and net matters: taking any one off changes the par or the count of shortest wins." };
        // This bound and the next two have no default: when not given they stay null in
        // GeneratorBounds instead of becoming a number.
        var minForced = NumberOption.Create("--min-forced", 0, SolverLimits.Default.MaxDepth, "Keep boards with at least this many forced steps along the shortest win (one swipe alone keeps it winnable)");
        var minTraps = NumberOption.Create("--min-traps", 0, 4 * SolverLimits.Default.MaxDepth, "Keep boards with at least this many swipes that lose at once along the shortest win");
        var maxFirstWins = NumberOption.Create("--max-first-wins", 1, 4, "Keep boards on which at most this many first swipes keep the level winnable");
        var exits = NumberOption.Create("--exits", 1, Squares, "Exits on each board; 1 when not given");
        var minPar = NumberOption.Create("--min-par", 1, SolverLimits.Default.MaxDepth, "Keep boards whose shortest win is at least this many swipes; 2 when not given");
        var maxPar = NumberOption.Create("--max-par", 1, SolverLimits.Default.MaxDepth, "... and at most this many; 20 when not given");
        var unique = new Option<bool>("--unique") { Description = "Keep only boards with exactly one shortest win." };
        var count = NumberOption.Create("--count", 1, 100_000, "How many boards to keep; 10 when not given");
        var seed = NumberOption.Create("--seed", 0, int.MaxValue, "The seed: the same seed and options give the same files on any machine and core count; 1 when not given");
        var output = new Option<string>("--out") { Description = "The folder the level files go to (made if missing; existing files are never overwritten).", HelpName = "DIR", Required = true }.Checked(PathOption.Wants.Folder);
        var threads = NumberOption.Create("--threads", 1, 1024, "Threads to search on; every core when not given");
        // A plain option, unlike the counts above, so the parser accepts zero and negative
        // numbers; Run refuses those.
        var cap = new Option<long>("--max-candidates") { Description = "Give up after judging this many candidates.", HelpName = "N", DefaultValueFactory = _ => DefaultCap };

        var command = new Command("generate", "Make random boards of one shape, search them on every core, and write those within the bounds as level files.");
        foreach (var option in new Option[] { size, sharks, nets, placeholders, layout, exits, minPar, maxPar, unique, tight, minForced, minTraps, maxFirstWins, count, seed, output, threads, cap })
        {
            command.Options.Add(option);
        }

        command.SetAction(parse =>
        {
            // The size is parsed in the action because the default for placeholders is worked out
            // from it.
            if (!TryParseSize(parse.GetValue(size)!, out var width, out var height))
            {
                return LevelOptions.Usage(Console.Error, $"--size {parse.GetValue(size)}: give the size as WIDTHxHEIGHT, such as 6x6.");
            }

            // The default is one square in eight, rounded down by integer division: 6x6 gives 36 /
            // 8 = 4, and a board under eight squares gives 0. A range such as 3-8 gives fewest 3
            // and most 8; when the two are equal, MostPlaceholders is left null and fewest alone
            // sets the count.
            var (fewest, most) = parse.GetValue(placeholders) ?? (width * height / 8, width * height / 8);
            var request = new GenerateRequest(
                new GeneratorShape(width, height, parse.GetValue(sharks) ?? 1, parse.GetValue(nets) ?? 0, fewest, parse.GetValue(exits) ?? 1)
                {
                    MostPlaceholders = most == fewest ? null : most,
                    Layout = parse.GetValue(layout),
                },
                new GeneratorBounds(parse.GetValue(minPar) ?? 2, parse.GetValue(maxPar) ?? 20, parse.GetValue(unique))
                {
                    Tight = parse.GetValue(tight),
                    MinForced = parse.GetValue(minForced),
                    MinTraps = parse.GetValue(minTraps),
                    MaxFirstWins = parse.GetValue(maxFirstWins),
                },
                parse.GetValue(count) ?? 10,
                parse.GetValue(seed) ?? 1,
                parse.GetValue(output)!,
                parse.GetValue(threads) ?? Environment.ProcessorCount,
                parse.GetValue(cap));

            using var cancel = new CancellationTokenSource();
            // Setting Cancel keeps the process alive after Ctrl+C, so that Run can return, print
            // how far it got and exit with its own code.
            void OnCancel(object? sender, ConsoleCancelEventArgs e)
            {
                // The run stops between boards; every file already written stays whole.
                e.Cancel = true;
                cancel.Cancel();
            }

            // The handler is attached only while the run lasts. It is removed in the finally,
            // before the using disposes the source, so a late Ctrl+C cannot call Cancel on a
            // disposed source.
            Console.CancelKeyPress += OnCancel;
            try
            {
                return Run(request, AnsiConsole.Console, Console.Error, cancel.Token);
            }
            finally
            {
                Console.CancelKeyPress -= OnCancel;
            }
        });
        return command;
    }

    /// <summary>
    /// Compares names as text, ignoring case, so "Islands" is taken but a number such as "1" is
    /// not, which Enum.TryParse would accept.
    /// </summary>
    private static BoardLayout ParseLayout(System.CommandLine.Parsing.ArgumentResult result)
    {
        // The last token counts; with no token the text is empty, matches no layout and ends in
        // the error below.
        var text = result.Tokens.Count > 0 ? result.Tokens[^1].Value : "";
        foreach (var layout in Enum.GetValues<BoardLayout>())
        {
            if (string.Equals(text, layout.ToString(), StringComparison.OrdinalIgnoreCase))
            {
                return layout;
            }
        }

        result.AddError($"--layout {text}: give one of scatter, corridors, islands, symmetric, mixed.");
        // Only there to satisfy the signature: the error added above already makes the parse fail.
        return BoardLayout.Scatter;
    }

    /// <summary>
    /// Reads digits, an x in either case, and digits again: "6x10" gives 6 and 10.
    /// NumberStyles.None refuses signs and spaces, and a number too large for an int, a missing
    /// side or a third part gives false. Zero passes, so callers check the range themselves. After
    /// a false result width may already be set ("6x" leaves 6), so only the return value tells
    /// whether the sizes count.
    /// </summary>
    internal static bool TryParseSize(string text, out int width, out int height)
    {
        width = height = 0;
        var parts = text.Split('x', 'X');
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height);
    }

    /// <summary>The file name of kept board <paramref name="number"/>: the shape and seed in it, so runs of other shapes or seeds never meet.</summary>
    internal static string FileName(GenerateRequest request, int number) =>
        $"{request.Shape.Width}x{request.Shape.Height}-seed{request.Seed}-{number:000}.json";

    /// <returns>0 when every board asked for was written; 1 when the cap came first or a file could not be written; 2 for impossible options; 130 when stopped.</returns>
    internal static int Run(GenerateRequest request, IAnsiConsole console, TextWriter error, CancellationToken cancel = default)
    {
        // Asked before the folder is touched, so options that cannot be met leave nothing on disk.
        if (request.Shape.Impossible(request.Bounds) is { } why)
        {
            error.WriteLine($"undertow: generate: {why}.");
            return ExitCode.Usage;
        }

        // Tested again here because --max-candidates has no range in the parser, and because Run
        // also takes requests that did not come through it.
        if (request.Count < 1 || request.Threads < 1 || request.Cap < 1)
        {
            error.WriteLine("undertow: generate: --count, --threads and --max-candidates must be at least 1.");
            return ExitCode.Usage;
        }

        var folder = Path.GetFullPath(request.Out);
        // Has to be noted before PrepareFolder, which creates the folder; afterwards it would
        // exist in either case and RemoveIfEmpty could not tell whose it is.
        var made = !Directory.Exists(folder);
        if (PrepareFolder(request, folder) is { } unwritable)
        {
            error.WriteLine($"undertow: generate: --out {folder}: {unwritable}");
            return ExitCode.Failed;
        }

        // Decides both how progress is shown and whether kept levels are listed: a bar on a live
        // terminal, plain lines in a pipe or log.
        var interactive = console.Profile.Capabilities.Interactive;
        if (!interactive)
        {
            // Widened to at least 200 columns, since the console wraps at its profile's width and
            // would break a long line in two.
            console.Profile.Width = Math.Max(console.Profile.Width, 200);
        }

        // The callback gets each kept level. It writes the file before printing the line, so a
        // listed board is already on disk.
        var run = new GenerationRun(request.Shape, request.Bounds, request.Seed, request.Count, request.Cap, level =>
        {
            Write(request, folder, level);
            if (!interactive)
            {
                // Piped or logged: a line per board kept, as it is written, each on one line.
                console.WriteLine($"{level.Number,3}/{request.Count} {FileName(request, level.Number)}: par {level.Result.Moves.Count}, {level.Result.ShortestWins} shortest win(s), candidate {level.Candidate}");
            }
        });

        // One clock and one count for the bar and the summary, so the two never disagree.
        var clock = Stopwatch.StartNew();
        GenerationSummary summary;
        try
        {
            // Both branches run the same search with the same thread count and token. WithProgress
            // stops the clock itself when the search ends, and stopping it again below changes
            // nothing.
            summary = interactive ? WithProgress(run, request, console, clock, cancel) : run.Run(request.Threads, cancel);
            clock.Stop();
        }
        catch (InvalidOperationException e)
        {
            RemoveIfEmpty(folder, made);
            // The inner exception, when there is one, holds the actual cause, such as a file that
            // could not be written, so its message is preferred to the wrapper's.
            error.WriteLine($"undertow: generate: {e.InnerException?.Message ?? e.Message}");
            return ExitCode.Failed;
        }

        // Worked out once, after the clock has stopped, and used in each of the three endings
        // below.
        var rate = Rate(run.Judged, clock.Elapsed.TotalSeconds, request.Threads);
        // Stopping is not treated as an error: the count goes to the normal output, files already
        // written stay, and the folder goes only if it is empty.
        if (summary.Cancelled)
        {
            RemoveIfEmpty(folder, made);
            console.WriteLine($"Stopped: {summary.Kept} of {request.Count} level files written to {folder} ({rate}).");
            return Interrupted;
        }

        if (summary.ReachedCap)
        {
            RemoveIfEmpty(folder, made);
            // LongestPar is 0 when no candidate could be won within --max-par. Otherwise it shows
            // how near the search came, which helps in choosing a lower --min-par.
            var longest = summary.LongestPar > 0 ? $"the longest shortest win within --max-par among them was {summary.LongestPar} swipes" : "none of them could be won within --max-par";
            error.WriteLine($"undertow: generate: gave up after {request.Cap:N0} candidates (--max-candidates) with {summary.Kept} of {request.Count} kept ({rate}); {longest}. Loosen the bounds or change the shape.");
            return ExitCode.Failed;
        }

        console.WriteLine($"{summary.Kept} level files written to {folder} ({rate}).");
        return ExitCode.Ok;
    }

    /// <summary>"1,680 candidates tried in 0.2 s, 8,150 a second on 4 thread(s)": what the bar shows, and the summary after it.</summary>
    private static string Rate(long judged, double seconds, int threads) =>
        $"{judged:N0} candidates tried in {seconds:0.0} s, {judged / Math.Max(seconds, 1e-3):N0} a second on {threads} thread(s)";

    /// <summary>A folder this run made and wrote nothing into goes again: a failed run leaves nothing behind.</summary>
    private static void RemoveIfEmpty(string folder, bool made)
    {
        try
        {
            // A folder that was there before the run is left alone, even when empty. Delete is not
            // recursive, so a file that arrives between the check and the call makes it throw
            // instead of being lost.
            if (made && Directory.Exists(folder) && !Directory.EnumerateFileSystemEntries(folder).Any())
            {
                Directory.Delete(folder);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Someone else's file came in meanwhile: the folder is theirs to keep.
        }
    }

    /// <summary>
    /// Runs the search on a thread of its own so that the calling thread is free to redraw the bar.
    /// The result and any fault come back through captured variables, which are read only after
    /// Join has confirmed that the worker ended.
    /// </summary>
    private static GenerationSummary WithProgress(GenerationRun run, GenerateRequest request, IAnsiConsole console, Stopwatch clock, CancellationToken cancel)
    {
        GenerationSummary? summary = null;
        console.Progress()
            .AutoClear(false)
            .Columns(new TaskDescriptionColumn(), new ProgressBarColumn(), new PercentageColumn(), new ElapsedTimeColumn(), new RemainingTimeColumn())
            .Start(progress =>
            {
                // The bar measures boards kept against boards asked for, not candidates tried, so
                // it can stand still while the tried count in its text climbs.
                var task = progress.AddTask("generating", maxValue: request.Count);
                // An exception left unhandled on the worker thread would end the process, so it is
                // held here and thrown again on the calling thread.
                Exception? fault = null;
                var worker = new Thread(() =>
                {
                    try
                    {
                        summary = run.Run(request.Threads, cancel);
                        // Stopped as soon as the search ends, so the last redraw and the summary
                        // show the same time and the drawing is not counted.
                        clock.Stop();
                    }
                    catch (InvalidOperationException e)
                    {
                        fault = e;
                    }
                })
                { IsBackground = true };
                worker.Start();
                // Join waits up to 100 ms and returns true once the worker has ended, so the bar
                // is refreshed about ten times a second and a finished search is noticed without
                // delay.
                while (!worker.Join(100))
                {
                    Show(task, run, clock.Elapsed.TotalSeconds);
                }

                // One more redraw after the end, since the counters may have moved after the last
                // one in the loop.
                Show(task, run, clock.Elapsed.TotalSeconds);
                if (fault is not null)
                {
                    // Reaches the catch in Run, which reports it just as for a run without a bar.
                    throw fault;
                }
            });
        // Not null here: the worker either set it or left a fault, and a fault has been thrown
        // above.
        return summary!;
    }

    private static void Show(ProgressTask task, GenerationRun run, double seconds)
    {
        // Read once, because the search goes on meanwhile and two reads could give a count and a
        // rate that do not belong together.
        var judged = run.Judged;
        task.Value = run.Kept;
        // The time is taken as at least a millisecond, so a redraw at zero seconds does not divide
        // by zero: 5 judged at 0 s shows 5,000 a second.
        task.Description = $"kept {run.Kept} of {task.MaxValue:N0}: {judged:N0} candidates tried, {judged / Math.Max(seconds, 1e-3):N0} a second";
    }

    /// <summary>Makes the folder and proves it takes a file, before any search; the reason when it cannot.</summary>
    private static string? PrepareFolder(GenerateRequest request, string folder)
    {
        try
        {
            // Does nothing when the folder exists already, so an existing folder is accepted.
            Directory.CreateDirectory(folder);
            // The process id in the name keeps two runs into one folder from using the same probe
            // file.
            var probe = Path.Combine(folder, $".generate-{Environment.ProcessId}.probe");
            File.WriteAllBytes(probe, []);
            File.Delete(probe);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"cannot be written: {e.Message}";
        }

        // Looks for each name the run could write before the search begins, so a clash costs no
        // search time. For 6x6, seed 1 and a count of 3 these are 6x6-seed1-001.json to
        // 6x6-seed1-003.json; one of them being there refuses the whole run.
        for (var n = 1; n <= request.Count; n++)
        {
            var file = Path.Combine(folder, FileName(request, n));
            if (File.Exists(file))
            {
                return $"{Path.GetFileName(file)} is there already, and files are never overwritten; choose another folder or seed.";
            }
        }

        return null;
    }

    /// <summary>
    /// Stores the level under its number among the kept boards, while the name inside the file
    /// records the seed and candidate it came from.
    /// </summary>
    private static void Write(GenerateRequest request, string folder, GeneratedLevel level)
    {
        var name = $"Seed {request.Seed} candidate {level.Candidate}";
        // The par written is the length of the win the search found, so a file's par agrees with
        // the one printed for it.
        var bytes = LevelText.Write(null, name, level.Board.Rows(), par: level.Result.Moves.Count);
        AtomicFile.Write(Path.Combine(folder, FileName(request, level.Number)), bytes);
    }
}

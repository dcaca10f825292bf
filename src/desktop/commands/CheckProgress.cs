using Spectre.Console;

namespace Undertow.Desktop;

/// <summary>Runs the check of every file on all cores, each level in a world of its own, and shows how far it has gone.</summary>
internal static class CheckProgress
{
    /// <summary>
    /// The rows of <paramref name="files"/> in their order. On a terminal a progress bar; piped or
    /// logged, one line per level in level order; nothing when <paramref name="quiet"/>.
    /// </summary>
    /// <exception cref="SceneFault">scene.json changed while the levels were being checked.</exception>
    public static List<CheckRow> Run(LevelCheck checker, string[] files, IAnsiConsole console, bool quiet)
    {
        var found = new CheckRow?[files.Length];
        var gate = new object();
        if (quiet)
        {
            CheckAll(checker, files, found, _ => { });
        }
        else if (console.Profile.Capabilities.Interactive)
        {
            console.Progress().AutoClear(true).Start(progress =>
            {
                var task = progress.AddTask("checking levels", maxValue: files.Length);
                CheckAll(checker, files, found, i =>
                {
                    lock (gate)
                    {
                        task.Description = found[i]!.File;
                        task.Increment(1);
                    }
                });
            });
        }
        else
        {
            // Piped or logged: no terminal to fit, so the table keeps its rows on one line each,
            // and the lines come in level order whichever level finishes first.
            console.Profile.Width = Math.Max(console.Profile.Width, 200);
            var next = 0;
            CheckAll(checker, files, found, _ =>
            {
                lock (gate)
                {
                    for (; next < found.Length && found[next] is { } row; next++)
                    {
                        console.WriteLine($"{row.Index,3}/{files.Length} {row.Problem ?? $"{row.File}: par {row.Result!.Moves.Count}{(row.ParWritten ? " (written)" : "")}, {row.Result.StatesExplored} states explored"}");
                    }
                }
            });
        }

        return found.Select(r => r!).ToList();
    }

    /// <summary><paramref name="done"/> hears of each file as it finishes.</summary>
    private static void CheckAll(LevelCheck checker, string[] files, CheckRow?[] found, Action<int> done)
    {
        try
        {
            Parallel.For(0, files.Length, i =>
            {
                found[i] = checker.Check(i, files[i]);
                done(i);
            });
        }
        catch (AggregateException e) when (e.InnerExceptions.FirstOrDefault(x => x is SceneFault) is { } fault)
        {
            throw fault;
        }
    }
}

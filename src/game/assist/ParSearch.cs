using Undertow.Game.Content;
using Undertow.Game.Solver;

namespace Undertow.Game.Assist;

/// <summary>
/// The par of a level whose file stores none (a folder of new levels): its shortest win from the
/// start, searched on the rules model on a thread of its own, as a hint is. Polled once a frame.
/// </summary>
public sealed class ParSearch : IDisposable
{
    private readonly CancellationTokenSource _cancel;
    private readonly Task<int?> _task;

    private ParSearch(int level, Task<int?> task, CancellationTokenSource cancel)
    {
        Level = level;
        _task = task;
        _cancel = cancel;
    }

    /// <summary>The 0-based level searched.</summary>
    public int Level { get; }

    public bool IsDone => _task.IsCompleted;

    /// <summary>The par once <see cref="IsDone"/>; null when the level has no win within the search's bounds, or the search failed or was stopped.</summary>
    public int? Par => _task.Status == TaskStatus.RanToCompletion ? _task.Result : null;

    public static ParSearch Start(GameContent content, int level)
    {
        var cancel = new CancellationTokenSource();
        var token = cancel.Token;
        return new ParSearch(level, Task.Run(() => Search(content, level, token), token), cancel);
    }

    public void Dispose() => _cancel.Cancel();

    private static int? Search(GameContent content, int level, CancellationToken cancel)
    {
        var result = BoardSolver.For(content.Levels[level]).Solve(null, null, cancel);
        return result.Status == SolveStatus.Won ? result.Moves.Count : null;
    }
}

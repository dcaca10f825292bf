using System.Collections.Concurrent;
using Undertow.Game.Solver;

namespace Undertow.Desktop.Editor;

/// <summary>
/// Each level's par and difficulty for the set view's curve, found as `check --curve` finds them
/// (the shortest win, then the verdicts along it), on the thread pool so the window never waits.
/// A level read again (after the editor had it) is a new <see cref="SetLevel"/> and is searched anew.
/// </summary>
internal sealed class SetAnalysis : IDisposable
{
    private readonly ConcurrentDictionary<SetLevel, Figures> _found = new();
    private readonly CancellationTokenSource _stop = new();
    private int _finished;

    /// <summary>What the searches found of one level: the par and the difficulty, or none when it cannot be won.</summary>
    internal readonly record struct Figures(int? Par, double? Difficulty);

    /// <summary>Counts the searches finished, so the window can tell that something new came in.</summary>
    public int Finished => Volatile.Read(ref _finished);

    /// <summary>Starts the search of <paramref name="level"/>; a level that does not load has nothing to search.</summary>
    public void Submit(SetLevel level)
    {
        if (level.Level is not { } definition)
        {
            return;
        }

        var stop = _stop.Token;
        _ = Task.Run(
            () =>
            {
                try
                {
                    var analysis = LevelAnalysis.AlongTheWin(definition, cancel: stop);
                    _found[level] = analysis.IsWinnable ? new Figures(analysis.Par, analysis.Difficulty) : new Figures(null, null);
                    Interlocked.Increment(ref _finished);
                }
                catch (OperationCanceledException)
                {
                    // The window closed: nobody waits for the figures.
                }
            },
            stop);
    }

    /// <summary>The figures of <paramref name="level"/> once found.</summary>
    public bool TryGet(SetLevel level, out Figures figures) => _found.TryGetValue(level, out figures);

    public void Dispose()
    {
        _stop.Cancel();
        _stop.Dispose();
    }
}

namespace Undertow.Game.Workshop;

/// <summary>
/// Judges candidates on several threads and keeps them in candidate order: whatever the thread
/// count, the boards kept are the first <c>count</c> candidates (0, 1, 2, ...) that meet the
/// bounds and are new: not a board already kept, turned or mirrored, and not opening with the
/// same six swipes as one. Each thread searches with a solver of its own.
/// </summary>
public sealed class GenerationRun
{
    /// <summary>Swipes at the start of a shortest win that no two kept boards share.</summary>
    public const int OpeningSwipes = 6;

    private readonly GeneratorShape _shape;
    private readonly GeneratorBounds _bounds;
    private readonly int _seed;
    private readonly int _count;
    private readonly long _cap;
    private readonly Action<GeneratedLevel> _keep;
    private readonly object _gate = new();
    private readonly Dictionary<long, (BoardGrid board, Solver.SolveResult result, bool kept)> _done = [];
    private readonly HashSet<string> _seen = new(StringComparer.Ordinal);
    private readonly HashSet<string> _openings = new(StringComparer.Ordinal);
    private long _taken = -1;
    private long _judged;
    private long _next;
    private int _kept;
    private int _longest;
    private volatile bool _enough;
    private Exception? _fault;

    /// <param name="keep">Hears of each board kept, in order, on one thread at a time; the run waits for it.</param>
    public GenerationRun(GeneratorShape shape, GeneratorBounds bounds, int seed, int count, long cap, Action<GeneratedLevel> keep)
    {
        _shape = shape;
        _bounds = bounds;
        _seed = seed;
        _count = count;
        _cap = cap;
        _keep = keep;
    }

    /// <summary>Candidates judged so far, in any order: what the progress shows.</summary>
    public long Judged => Interlocked.Read(ref _judged);

    /// <summary>Boards kept so far.</summary>
    public int Kept => Volatile.Read(ref _kept);

    /// <summary>Runs on <paramref name="threads"/> threads until enough boards are kept, the cap is reached, or <paramref name="cancel"/> says stop.</summary>
    public GenerationSummary Run(int threads, CancellationToken cancel)
    {
        var workers = new Thread[Math.Max(1, threads)];
        for (var i = 0; i < workers.Length; i++)
        {
            workers[i] = new Thread(() => Work(cancel)) { IsBackground = true, Name = $"Generate {i + 1}" };
            workers[i].Start();
        }

        foreach (var worker in workers)
        {
            worker.Join();
        }

        if (_fault is not null)
        {
            throw new InvalidOperationException($"generating stopped: {_fault.Message}", _fault);
        }

        return new GenerationSummary(_next, _kept, _longest, !_enough && !cancel.IsCancellationRequested && _next >= _cap, cancel.IsCancellationRequested && !_enough);
    }

    private void Work(CancellationToken cancel)
    {
        try
        {
            while (!_enough && !cancel.IsCancellationRequested)
            {
                var index = Interlocked.Increment(ref _taken);
                if (index >= _cap)
                {
                    return;
                }

                var board = LevelGenerator.Candidate(_shape, _seed, index);
                var (kept, result) = LevelGenerator.Judge(board, _bounds, cancel);
                Interlocked.Increment(ref _judged);
                Commit(index, board, result, kept);
            }
        }
        catch (OperationCanceledException)
        {
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            lock (_gate)
            {
                _fault ??= e;
                _enough = true;
            }
        }
    }

    /// <summary>Two levels whose answers open the same way feel like one level twice; nor is a board turned or mirrored another level.</summary>
    private bool IsNew(BoardGrid board, Solver.SolveResult result)
    {
        var opening = result.Moves.Count >= OpeningSwipes ? result.Letters[..OpeningSwipes] : null;
        if (opening is not null && _openings.Contains(opening))
        {
            return false;
        }

        if (!_seen.Add(board.Canonical()))
        {
            return false;
        }

        if (opening is not null)
        {
            _openings.Add(opening);
        }

        return true;
    }

    /// <summary>Takes candidates in order as far as they are judged; the ones kept are handed on there.</summary>
    private void Commit(long index, BoardGrid board, Solver.SolveResult result, bool kept)
    {
        lock (_gate)
        {
            _done[index] = (board, result, kept);
            while (!_enough && _done.Remove(_next, out var next))
            {
                var candidate = _next++;
                if (next.result.Status == Solver.SolveStatus.Won)
                {
                    _longest = Math.Max(_longest, next.result.Moves.Count);
                }

                if (!next.kept || !IsNew(next.board, next.result))
                {
                    continue;
                }

                _keep(new GeneratedLevel(_kept + 1, candidate, next.board, next.result));
                _kept++;
                _enough = _kept >= _count;
            }
        }
    }
}

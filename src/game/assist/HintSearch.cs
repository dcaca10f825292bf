using Undertow.Game.Content;
using Undertow.Game.Input;
using Undertow.Game.Session;
using Undertow.Game.Simulation;
using Undertow.Game.Solver;
using Undertow.Platform;

namespace Undertow.Game.Assist;

/// <summary>
/// Looks for the shortest win from one board on a thread of its own, while the player goes on: the
/// rules model searches, and its answer is played in a world of its own (the game in play never
/// sees it) to make sure the game wins it too. Polled once a frame; disposing it asks the search
/// to stop at its next board.
/// </summary>
public sealed class HintSearch : IDisposable
{
    private readonly CancellationTokenSource _cancel = new();
    private readonly Task<HintAnswer> _task;

    private HintSearch(BoardState from, Task<HintAnswer> task, CancellationTokenSource cancel)
    {
        From = from;
        _task = task;
        _cancel = cancel;
    }

    /// <summary>The board the search starts from.</summary>
    public BoardState From { get; }

    /// <summary>True once the answer is there (or the search was stopped).</summary>
    public bool IsDone => _task.IsCompleted;

    /// <summary>The answer once <see cref="IsDone"/>; a search that failed or was stopped answers with a fault.</summary>
    public HintAnswer Answer => _task.Status switch
    {
        TaskStatus.RanToCompletion => _task.Result,
        TaskStatus.Canceled => new HintAnswer(null, 0, "the search was stopped"),
        TaskStatus.Faulted => new HintAnswer(null, 0, _task.Exception!.GetBaseException().Message),
        _ => throw new InvalidOperationException("the search is still running"),
    };

    /// <summary>Starts a search of level <paramref name="level"/> (0-based) of <paramref name="content"/> from <paramref name="from"/>.</summary>
    public static HintSearch Start(GameContent content, int level, BoardState from, SolverLimits? limits = null)
    {
        var cancel = new CancellationTokenSource();
        var token = cancel.Token;
        var task = Task.Run(() => Search(content, level, from, limits, token), token);
        return new HintSearch(from, task, cancel);
    }

    /// <summary>Waits for the answer (tests and tools); the window polls <see cref="IsDone"/> instead.</summary>
    public HintAnswer Wait(TimeSpan timeout)
    {
        try
        {
            _task.Wait(timeout);
        }
        catch (AggregateException)
        {
            // The answer says what went wrong.
        }

        return IsDone ? Answer : new HintAnswer(null, 0, $"no answer within {timeout.TotalSeconds:0.#} s");
    }

    public void Dispose() => _cancel.Cancel();

    private static HintAnswer Search(GameContent content, int level, BoardState from, SolverLimits? limits, CancellationToken cancel)
    {
        // Built from the content already read, so nothing on disk can change under the search.
        var result = BoardSolver.For(content.Levels[level]).Solve(limits, from, cancel);
        if (result.Status == SolveStatus.Won && !WinsInTheGame(content, level, from, result.Moves, cancel))
        {
            // The rules model and the game disagree on this board: the game has the last word, so
            // the search is done again by replaying the game itself.
            Log.Warning($"The rules model's win on level {level + 1} does not win in the game; searching by replay.");
            using var replay = ReplaySolver.Start(Options(content, level));
            result = replay.Solve(limits, from, cancel);
        }

        return result.Status switch
        {
            SolveStatus.Won => new HintAnswer(result.Moves[0], result.Moves.Count, null),
            SolveStatus.NoWin => new HintAnswer(null, 0, null),
            _ => new HintAnswer(null, 0, $"no win within {result.StatesExplored} boards"),
        };
    }

    /// <summary>Plays the answer in a game of its own, from the board searched: it must win on its last swipe and not before.</summary>
    private static bool WinsInTheGame(GameContent content, int level, BoardState from, IReadOnlyList<InputController.MoveDirection> moves, CancellationToken cancel)
    {
        using var game = Simulator.Start(Options(content, level));
        game.Restore(from);
        for (var i = 0; i < moves.Count; i++)
        {
            cancel.ThrowIfCancellationRequested();
            var outcome = game.Play(moves[i]).Outcome;
            if (outcome != LevelOutcome.None)
            {
                return outcome == LevelOutcome.Won && i == moves.Count - 1;
            }
        }

        return false;
    }

    // A game beside the one in play: no start-up steps, no services, its log lines on its own thread.
    private static GameSessionOptions Options(GameContent content, int level) => new()
    {
        Content = content,
        StartLevel = level,
        StartupSteps = false,
        LogsToProcess = false,
    };
}

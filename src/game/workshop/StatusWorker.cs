using Undertow.Game.Solver;

namespace Undertow.Game.Workshop;

/// <summary>
/// Keeps the editor's status current without ever holding up a frame: each edit hands its board's
/// bytes over, a thread of its own (<see cref="NewestWorker{TJob, TResult}"/>) loads and searches
/// the newest one, and a search whose board has been edited meanwhile is called off. The editor
/// polls <see cref="Latest"/> once a frame.
/// </summary>
public sealed class StatusWorker : IDisposable
{
    private readonly NewestWorker<(int Version, byte[] Bytes), LevelStatus> _worker;

    public StatusWorker(string file, string tutorialsFolder, SolverLimits? limits = null)
    {
        var bounds = limits ?? SolverLimits.Default;
        _worker = new NewestWorker<(int Version, byte[] Bytes), LevelStatus>(
            "Level status",
            (job, cancel) => LevelCheck.Of(job.Version, file, job.Bytes, tutorialsFolder, bounds, cancel));
    }

    /// <summary>The status last found; it may be of an older board than the one being edited (compare <see cref="LevelStatus.Version"/>).</summary>
    public LevelStatus? Latest => _worker.Latest;

    /// <summary>Asks for the status of a board; a search still running on an older one stops.</summary>
    public void Submit(int version, byte[] bytes) => _worker.Submit((version, bytes));

    /// <summary>Waits until the status of <paramref name="version"/> or a later board is in; false on time-out.</summary>
    public bool WaitFor(int version, TimeSpan timeout) => _worker.WaitFor(s => s.Version >= version, timeout);

    public void Dispose() => _worker.Dispose();
}

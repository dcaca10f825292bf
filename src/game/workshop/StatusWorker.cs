using Undertow.Game.Solver;

namespace Undertow.Game.Workshop;

/// <summary>
/// Keeps the editor's status current without ever holding up a frame: each edit hands its board's
/// bytes over, a thread of its own loads and searches the newest one, and a search whose board has
/// been edited meanwhile is called off. The editor polls <see cref="Latest"/> once a frame.
/// </summary>
public sealed class StatusWorker : IDisposable
{
    private readonly string _file;
    private readonly string _tutorialsFolder;
    private readonly SolverLimits _limits;
    private readonly Thread _thread;
    private readonly object _gate = new();
    private (int version, byte[] bytes)? _wanted;
    private CancellationTokenSource? _running;
    private LevelStatus? _latest;
    private bool _stopping;

    public StatusWorker(string file, string tutorialsFolder, SolverLimits? limits = null)
    {
        _file = file;
        _tutorialsFolder = tutorialsFolder;
        _limits = limits ?? SolverLimits.Default;
        _thread = new Thread(Run) { IsBackground = true, Name = "Level status" };
        _thread.Start();
    }

    /// <summary>The status last found; it may be of an older board than the one being edited (compare <see cref="LevelStatus.Version"/>).</summary>
    public LevelStatus? Latest => Volatile.Read(ref _latest);

    /// <summary>Asks for the status of a board; a search still running on an older one stops.</summary>
    public void Submit(int version, byte[] bytes)
    {
        lock (_gate)
        {
            _wanted = (version, bytes);
            _running?.Cancel();
            Monitor.Pulse(_gate);
        }
    }

    /// <summary>Waits until the status of <paramref name="version"/> or a later board is in; false on time-out.</summary>
    public bool WaitFor(int version, TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        while (Latest is not { } status || status.Version < version)
        {
            if (DateTime.UtcNow > until)
            {
                return false;
            }

            Thread.Sleep(1);
        }

        return true;
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _stopping = true;
            _running?.Cancel();
            Monitor.Pulse(_gate);
        }

        _thread.Join();
    }

    private void Run()
    {
        while (true)
        {
            (int version, byte[] bytes) job;
            CancellationTokenSource cancel;
            lock (_gate)
            {
                while (_wanted is null && !_stopping)
                {
                    Monitor.Wait(_gate);
                }

                if (_stopping)
                {
                    return;
                }

                job = _wanted!.Value;
                _wanted = null;
                cancel = _running = new CancellationTokenSource();
            }

            try
            {
                var status = LevelCheck.Of(job.version, _file, job.bytes, _tutorialsFolder, _limits, cancel.Token);
                Volatile.Write(ref _latest, status);
            }
            catch (OperationCanceledException)
            {
                // A newer board is waiting; its status is the one wanted.
            }
            finally
            {
                lock (_gate)
                {
                    _running = null;
                }

                cancel.Dispose();
            }
        }
    }
}

namespace Undertow.Game.Workshop;

/// <summary>
/// A thread of its own that works on the newest job handed to it and publishes what it found:
/// a job handed over while another runs calls that one off, and jobs never wanted are skipped.
/// The editor hands jobs over as it goes and polls <see cref="Latest"/> once a frame, so a frame
/// never waits on the work.
/// </summary>
public sealed class NewestWorker<TJob, TResult> : IDisposable
    where TResult : class
{
    private readonly Func<TJob, CancellationToken, TResult> _work;
    private readonly Thread _thread;
    private readonly object _gate = new();
    private bool _hasJob;
    private TJob _wanted = default!;
    private CancellationTokenSource? _running;
    private TResult? _latest;
    private Exception? _fault;
    private bool _stopping;

    /// <param name="name">The thread's name.</param>
    /// <param name="work">Does one job on the worker's thread; it stops with an <see cref="OperationCanceledException"/> when its token asks.</param>
    public NewestWorker(string name, Func<TJob, CancellationToken, TResult> work)
    {
        _work = work;
        _thread = new Thread(Run) { IsBackground = true, Name = name };
        _thread.Start();
    }

    /// <summary>What the last job done found; it may be of an older job than the last handed over.</summary>
    public TResult? Latest => Volatile.Read(ref _latest);

    /// <summary>A job that failed with something other than being called off; the worker goes on with the next.</summary>
    public Exception? Fault => Volatile.Read(ref _fault);

    /// <summary>Hands a job over; one still running stops.</summary>
    public void Submit(TJob job)
    {
        lock (_gate)
        {
            _wanted = job;
            _hasJob = true;
            _running?.Cancel();
            // One waiting in WaitFor shares the gate: every waiter is woken, so the worker is too.
            Monitor.PulseAll(_gate);
        }
    }

    /// <summary>Waits until <see cref="Latest"/> answers <paramref name="done"/>; false on time-out (tools, tests and benchmarks).</summary>
    public bool WaitFor(Func<TResult, bool> done, TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        lock (_gate)
        {
            while (Latest is not { } latest || !done(latest))
            {
                var left = until - DateTime.UtcNow;
                if (left <= TimeSpan.Zero)
                {
                    return false;
                }

                Monitor.Wait(_gate, left);
            }
        }

        return true;
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _stopping = true;
            _running?.Cancel();
            Monitor.PulseAll(_gate);
        }

        _thread.Join();
    }

    private void Run()
    {
        while (true)
        {
            TJob job;
            CancellationTokenSource cancel;
            lock (_gate)
            {
                while (!_hasJob && !_stopping)
                {
                    Monitor.Wait(_gate);
                }

                if (_stopping)
                {
                    return;
                }

                job = _wanted;
                _wanted = default!;
                _hasJob = false;
                cancel = _running = new CancellationTokenSource();
            }

            try
            {
                var found = _work(job, cancel.Token);
                lock (_gate)
                {
                    Volatile.Write(ref _latest, found);
                    Monitor.PulseAll(_gate);
                }
            }
            catch (OperationCanceledException)
            {
                // A newer job is waiting; its answer is the one wanted.
            }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException)
            {
                Volatile.Write(ref _fault, e);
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

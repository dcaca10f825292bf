namespace Undertow.Platform;

/// <summary>Runs the world's timed routines in the order they were started.</summary>
public sealed class RoutineScheduler
{
    private readonly List<Routine> _routines = new(64);
    private int _frame;

    /// <summary>Routines currently running (finished ones are dropped at the end of each routine phase).</summary>
    public int Count => _routines.Count;

    /// <summary>True when <paramref name="owner"/> has at least one running routine.</summary>
    public bool HasRunning(Behaviour owner)
    {
        for (var i = 0; i < _routines.Count; i++)
        {
            var r = _routines[i];
            if (r.IsRunning && r.Owner == owner)
            {
                return true;
            }
        }

        return false;
    }

    internal Routine Start(Behaviour owner, IEnumerator<Wait> body)
    {
        var routine = new Routine(owner, body);
        _routines.Add(routine);
        Advance(routine);
        return routine;
    }

    internal void StopAll(Behaviour owner)
    {
        for (var i = 0; i < _routines.Count; i++)
        {
            var r = _routines[i];
            if (r.Owner == owner)
            {
                r.Stop();
            }
        }
    }

    internal void StopEverything()
    {
        for (var i = 0; i < _routines.Count; i++)
        {
            _routines[i].Stop();
        }

        _routines.Clear();
    }

    /// <summary>The routine phase of frame <paramref name="frame"/>: resumes every routine whose wait is over.</summary>
    internal void Run(int frame, double now)
    {
        _frame = frame;
        // Routines started during this phase are appended; their first wait began in this frame,
        // so none of them can be due now and the loop skips them by the frame test.
        var count = _routines.Count;
        for (var i = 0; i < count; i++)
        {
            var r = _routines[i];
            if (!r.IsRunning || r.waitFrame >= frame)
            {
                continue;
            }

            if (IsDue(r, now) && r.IsRunning)
            {
                Advance(r);
            }
        }

        Compact();
    }

    private static bool IsDue(Routine r, double now)
    {
        var w = r.wait;
        return w.kind switch
        {
            Wait.Kind.NextFrame => true,
            Wait.Kind.Seconds => HasElapsed(now - r.waitStart, w.seconds),
            Wait.Kind.Until => Holds(r),
            _ => true,
        };
    }

    /// <summary>Tests a routine's condition; a condition that throws fails its routine like its body would.</summary>
    private static bool Holds(Routine r)
    {
        try
        {
            return r.wait.condition!();
        }
        catch (Exception e)
        {
            Fail(r, e);
            return false;
        }
    }

    private static void Fail(Routine r, Exception e)
    {
        r.Stop();
        Log.Error($"A routine of '{r.Owner.Name}' ({r.Owner.GetType().Name}) failed and was stopped: {e}", r.Owner.SceneObject);
    }

    /// <summary>
    /// True once <paramref name="elapsed"/> seconds of frame time cover a wait of <paramref name="seconds"/>.
    /// Both come from float seconds (frame times added up, a delay written as 0.3f), which are off
    /// from the decimal value by up to a few parts in ten million, either way: 15 frames of 0.02f fall
    /// a hair short of 0.3f. A tolerance of a part in a million (never under a microsecond) lets such
    /// a wait end in the frame its numbers say, and is far below any frame time.
    /// </summary>
    internal static bool HasElapsed(double elapsed, double seconds) =>
        seconds <= 0 || elapsed + Math.Max(1e-6, seconds * 1e-6) >= seconds;

    private void Advance(Routine r)
    {
        while (true)
        {
            bool more;
            try
            {
                more = r.body.MoveNext();
            }
            catch (Exception e)
            {
                Fail(r, e);
                return;
            }

            if (!more || !r.IsRunning)
            {
                r.Finish();
                return;
            }

            r.wait = r.body.Current;
            r.waitStart = Time.SecondsAsDouble;
            r.waitFrame = _frame;
            if (r.wait.kind == Wait.Kind.Until && Holds(r))
            {
                // An Until that already holds goes on at once.
                continue;
            }

            return;
        }
    }

    private void Compact()
    {
        var write = 0;
        for (var read = 0; read < _routines.Count; read++)
        {
            var r = _routines[read];
            if (r.IsRunning)
            {
                _routines[write++] = r;
            }
        }

        if (write < _routines.Count)
        {
            _routines.RemoveRange(write, _routines.Count - write);
        }
    }

    internal void SetFrame(int frame) => _frame = frame;
}

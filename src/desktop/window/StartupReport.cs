using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Undertow.Desktop.Window;

/// <summary>
/// The time of each start-up step, from the process's start to the first frame on screen. The
/// program marks the end of each step as it goes (<see cref="Mark"/>); each step's time runs from
/// the previous mark, so the lines add up to the whole. The first step, the runtime's own start up
/// to <c>Main</c>, is read from the process's start time, which the system keeps in hundredths of
/// a second. Steps taken on another thread meanwhile are marked on a lane of their own
/// (<see cref="Beside"/>) and shown apart, with the time each ended.
/// </summary>
internal sealed class StartupReport
{
    private const int MaxSteps = 24;

    private static long s_mainTimestamp;
    private static DateTime s_mainTime;

    private readonly (string step, double ms)[] _steps = new (string, double)[MaxSteps];
    private readonly (string step, double ms, double end)[] _beside = new (string, double, double)[MaxSteps];
    private readonly Lock _gate = new();
    private int _besideCount;
    private readonly double _runtimeToMain;
    private long _last;
    private int _count;

    /// <summary>Starts the report at <c>Main</c>'s entry (<see cref="MainEntered"/>, else now).</summary>
    public StartupReport()
    {
        if (s_mainTimestamp == 0)
        {
            MainEntered();
        }

        _last = s_mainTimestamp;
        _runtimeToMain = Math.Max(0, (s_mainTime - ProcessStart()).TotalMilliseconds);
    }

    /// <summary>Milliseconds from the process's start to <c>Main</c>.</summary>
    public double RuntimeToMain => _runtimeToMain;

    /// <summary>Milliseconds from the process's start to the last mark.</summary>
    public double Total
    {
        get
        {
            var sum = _runtimeToMain;
            for (var i = 0; i < _count; i++)
            {
                sum += _steps[i].ms;
            }

            return sum;
        }
    }

    /// <summary>The steps marked so far, in order, each with its milliseconds.</summary>
    public IEnumerable<(string step, double ms)> Steps
    {
        get
        {
            yield return ("runtime to Main", _runtimeToMain);
            for (var i = 0; i < _count; i++)
            {
                yield return _steps[i];
            }
        }
    }

    /// <summary>Called first thing in <c>Main</c>: the moment the program's own code begins.</summary>
    public static void MainEntered()
    {
        s_mainTime = DateTime.UtcNow;
        s_mainTimestamp = Stopwatch.GetTimestamp();
    }

    /// <summary>Ends the step named <paramref name="step"/>: the time since the last mark is its own.</summary>
    public void Mark(string step)
    {
        var now = Stopwatch.GetTimestamp();
        if (_count < MaxSteps)
        {
            _steps[_count++] = (step, Stopwatch.GetElapsedTime(_last, now).TotalMilliseconds);
        }

        _last = now;
    }

    /// <summary>
    /// A lane for steps taken on another thread while this one goes on: each call ends a step,
    /// which runs from the lane's previous one (the first from now). Safe to call from that thread.
    /// </summary>
    public Action<string> Beside()
    {
        var last = Stopwatch.GetTimestamp();
        return step =>
        {
            var now = Stopwatch.GetTimestamp();
            var ms = Stopwatch.GetElapsedTime(last, now).TotalMilliseconds;
            var end = _runtimeToMain + Stopwatch.GetElapsedTime(s_mainTimestamp, now).TotalMilliseconds;
            last = now;
            lock (_gate)
            {
                if (_besideCount < MaxSteps)
                {
                    _beside[_besideCount++] = (step, ms, end);
                }
            }
        };
    }

    /// <summary>
    /// One line per step: its time and the time since the process started, in milliseconds; then,
    /// under their own heading, the steps taken beside them, with the time each ended.
    /// </summary>
    public string Text()
    {
        var text = new StringBuilder();
        text.AppendLine("start-up step                      ms    since start");
        var since = 0.0;
        foreach (var (step, ms) in Steps)
        {
            since += ms;
            text.AppendLine(CultureInfo.InvariantCulture, $"{step,-30} {ms,7:0.0} {since,10:0.0}");
        }

        lock (_gate)
        {
            if (_besideCount > 0)
            {
                text.AppendLine("beside them, on a thread of its own:");
            }

            for (var i = 0; i < _besideCount; i++)
            {
                var (step, ms, end) = _beside[i];
                text.AppendLine(CultureInfo.InvariantCulture, $"{step,-30} {ms,7:0.0} {end,10:0.0}");
            }
        }

        return text.ToString();
    }

    private static DateTime ProcessStart()
    {
        try
        {
            using var self = Process.GetCurrentProcess();
            return self.StartTime.ToUniversalTime();
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
            return s_mainTime;
        }
    }
}

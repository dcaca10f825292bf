using System.Diagnostics;
using System.Globalization;
using Undertow.Platform;

namespace Undertow.Desktop.Window;

/// <summary>
/// Holds frames to the display, or to the rate the player chose ("Frame rate": display, 60, 30).
/// Vsync, asked for as the window opens, holds them where the driver honours it; where it does not
/// (software drivers, many virtual machines and remote desktops), frames come as fast as they are
/// drawn. That is told from the frames themselves: once the first frames are past, the median
/// interval of a run of them, well under the display's, means vsync does not hold, and from then on
/// frames are held to the display's rate by sleeping until each is due, never by spinning.
/// </summary>
internal sealed class FramePacer
{
    /// <summary>Frames let pass before the intervals are measured: the first ones carry the start's work.</summary>
    public const int SettleFrames = 30;

    /// <summary>Intervals measured to tell whether vsync holds.</summary>
    public const int MeasuredFrames = 60;

    // Vsync holding gives intervals of one refresh; a median under this share of one means it does not.
    private const double HeldShare = 0.75;

    private readonly double _refreshHz;
    private readonly Func<long> _clock;
    private readonly Action<TimeSpan> _sleep;
    private readonly double[] _intervals = new double[MeasuredFrames];
    private int _seen;
    private int _measured;
    private long _last;
    private long _due;
    private int _choice;

    /// <param name="refreshHz">The display's refresh rate; 0 or less when it cannot be read (60 is taken).</param>
    /// <param name="clock">A <see cref="Stopwatch"/> timestamp; the tests give one of their own.</param>
    /// <param name="sleep">How to wait; the tests give one that only moves their clock.</param>
    public FramePacer(double refreshHz, Func<long>? clock = null, Action<TimeSpan>? sleep = null)
    {
        _refreshHz = refreshHz is > 0 and < 1000 ? refreshHz : 60;
        _clock = clock ?? Stopwatch.GetTimestamp;
        _sleep = sleep ?? Thread.Sleep;
    }

    /// <summary>Whether vsync holds frames to the display; null until measured.</summary>
    public bool? VsyncHolds { get; private set; }

    /// <summary>The player's choice: 0 display, 1 at most 60 a second, 2 at most 30 (<see cref="Game.Menu.PlayerSettings.FrameRate"/>).</summary>
    public int Choice
    {
        get => _choice;
        set
        {
            if (value != _choice)
            {
                _choice = value;
                _due = 0;
            }
        }
    }

    /// <summary>The frames a second held by sleeping; 0 when nothing is held here (vsync does, or it is not known yet).</summary>
    public double Limit
    {
        get
        {
            var chosen = _choice switch { 1 => 60.0, 2 => 30.0, _ => 0.0 };
            if (VsyncHolds == true)
            {
                // A rate at or above the display's is vsync's own; a limiter beside it would at times
                // miss a refresh and halve the rate.
                return chosen > 0 && chosen < _refreshHz * 0.95 ? chosen : 0;
            }

            return chosen > 0 ? chosen : VsyncHolds == false ? _refreshHz : 0;
        }
    }

    /// <summary>A frame has been presented: measures it, then sleeps until the next is due.</summary>
    public void Presented()
    {
        var now = _clock();
        var limit = Limit;
        if (VsyncHolds is null && limit == 0)
        {
            Measure(now);
        }

        _last = now;
        if (limit <= 0)
        {
            _due = 0;
            return;
        }

        var period = (long)(Stopwatch.Frequency / limit);
        _due = _due == 0 ? now + period : _due + period;
        if (_due <= now)
        {
            // Behind (a slow frame, a wait): start again from now rather than hurry to catch up.
            _due = now;
            return;
        }

        // Whole milliseconds, rounded down: a frame woken a little early is only early, and the
        // schedule keeps the rate.
        var ms = (_due - now) * 1000 / Stopwatch.Frequency;
        if (ms > 0)
        {
            _sleep(TimeSpan.FromMilliseconds(ms));
        }
    }

    /// <summary>The frames stopped for a while (the window idled): the next one is not late, and its interval says nothing of vsync.</summary>
    public void Paused()
    {
        _due = 0;
        _last = 0;
    }

    private void Measure(long now)
    {
        _seen++;
        if (_last == 0 || _seen <= SettleFrames)
        {
            return;
        }

        _intervals[_measured++] = (now - _last) * 1000.0 / Stopwatch.Frequency;
        if (_measured < MeasuredFrames)
        {
            return;
        }

        Array.Sort(_intervals);
        var median = _intervals[MeasuredFrames / 2];
        var period = 1000.0 / _refreshHz;
        VsyncHolds = median >= period * HeldShare;
        var figures = string.Create(CultureInfo.InvariantCulture, $"median frame {median:0.0} ms against {period:0.0} ms at {_refreshHz:0} Hz");
        Log.Info(VsyncHolds == true
            ? $"Vsync holds frames to the display ({figures})."
            : $"Vsync does not hold frames here ({figures}): they are held to the display's rate by sleeping.");
    }
}

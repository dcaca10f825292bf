using System.Diagnostics;
using Undertow.Platform;

namespace Undertow.Desktop.Window;

/// <summary>
/// What the window says of its frames: the start-up steps up to the first frame on screen (printed
/// with <c>--startup-report</c>), the log's line of when it showed, and the frame report's times
/// (<c>--frame-report</c>), kept until the window closes.
/// </summary>
internal sealed class FrameReporting
{
    private readonly StartupReport _startup;
    private readonly bool _printStartup;
    private readonly FrameReport? _report;
    private long _lastShown;

    public FrameReporting(PlayOptions options, StartupReport? startup)
    {
        _startup = startup ?? new StartupReport();
        _printStartup = options.StartupReport;
        if (options.FrameReportPath is { } path)
        {
            _report = new FrameReport(path, options.Frames ?? 0);
        }
    }

    /// <summary>The end of one start-up step.</summary>
    public void Mark(string step) => _startup.Mark(step);

    /// <summary>Frame <paramref name="frame"/> is on screen at <paramref name="now"/> (a <see cref="Stopwatch"/> timestamp).</summary>
    public void Shown(int frame, long now)
    {
        if (frame == 1)
        {
            _startup.Mark("first frame presented");
            var sinceStart = _startup.Total;
            _report?.Add(sinceStart);
            Log.Info($"First frame on screen {sinceStart:0} ms after start.");
            if (_printStartup)
            {
                Console.Out.Write(_startup.Text());
                Console.Out.Flush();
            }
        }
        else
        {
            _report?.Add(Stopwatch.GetElapsedTime(_lastShown, now).TotalMilliseconds);
        }

        _lastShown = now;
    }

    /// <summary>Writes the frame report, if one was asked for; a failure is logged, naming the file.</summary>
    public void Save()
    {
        if (_report is not null && !_report.Save(out var error))
        {
            Log.Error(error);
        }
    }
}

/*
 * Launches the program as a separate process for a few frames and checks the timing figures it
 * leaves behind. The test passes the report path on the command line, waits for exit code 0 and
 * only then reads the file, or stdout for the start-up steps. Steps turns the start-up text into
 * tuples that can be checked for order and added up.
 */
using System.Globalization;

namespace Undertow.Desktop.Tests;

/// <summary>The window's frame report and start-up report, each in a run of the program of its own.</summary>
public sealed class WindowRunTests : IDisposable
{
    private readonly string _dir = GameProcess.TempFolder();

    public void Dispose() => GameProcess.DeleteFolder(_dir);

    [WindowFact]
    public void The_frame_report_has_a_line_per_frame()
    {
        var report = Path.Combine(_dir, "frames.txt");
        // The frame limit is what ends the run, and the report must then hold that same number of
        // lines, 12 here.
        var (code, _, err) = GameProcess.Run([.. WindowLevels.Write(_dir), "--mute", "--data-dir", Path.Combine(_dir, "data"), "--frames", "12", "--frame-report", report]);
        Assert.True(code == 0, err);
        var lines = File.ReadAllLines(report);
        Assert.Equal(12, lines.Length);
        Assert.All(lines, l => Assert.True(double.TryParse(l, CultureInfo.InvariantCulture, out var ms) && ms >= 0, l));
    }

    [WindowFact]
    public void The_startup_report_times_every_step_in_order_and_they_add_up_to_the_first_frame()
    {
        var report = Path.Combine(_dir, "frames.txt");
        var (code, stdout, err) = GameProcess.Run([.. WindowLevels.Write(_dir), "--mute", "--data-dir", Path.Combine(_dir, "data"), "--frames", "3", "--frame-report", report, "--startup-report"]);
        Assert.True(code == 0, err);

        // The heading splits the text into the main lane before it and the side lane after it; two
        // pieces mean it was printed exactly once.
        var lanes = stdout.Split("beside them, on a thread of its own:");
        Assert.Equal(2, lanes.Length);
        // Steps takes the last two fields as numbers and the rest as the name: "font 3.0 120.5"
        // gives font, 3.0, 120.5. Lines that do not end in two numbers, such as headings, drop
        // out.
        var main = Steps(lanes[0]);
        var beside = Steps(lanes[1]);
        string[] mainOrder =
        [
            "runtime to Main", "window and GL context", "shaders", "font", "waiting for the game",
            "clip synthesis (deferred)", "first scene tick", "first frame drawn", "first frame presented",
        ];
        // Names outside mainOrder are filtered out, so an extra step may stand between these, but
        // a missing, repeated or swapped one fails.
        Assert.Equal(mainOrder, main.Select(s => s.name).Where(mainOrder.Contains));
        Assert.Equal("first frame presented", main[^1].name);
        Assert.Equal(["progress file", "content load and checks", "world and scene"], beside.Select(s => s.name));
        Assert.All(main.Concat(beside), s => Assert.True(s.ms >= 0, s.name));

        // The main lane adds up to the first frame, the frame report's first line; the game was built before it was waited for.
        Assert.Equal(main.Sum(s => s.ms), main[^1].at, 0.1 * main.Count);
        Assert.Equal(main[^1].at, double.Parse(File.ReadLines(report).First(), CultureInfo.InvariantCulture), 0.1);
        var waited = main.Single(s => s.name == "waiting for the game").at;
        Assert.All(beside, s => Assert.True(s.at <= waited + 0.1, $"{s.name} ended at {s.at} ms, after the game was waited for at {waited} ms"));
    }

    /// <summary>Each step's line: its name, its milliseconds, and the milliseconds since the process started when it ended.</summary>
    private static List<(string name, double ms, double at)> Steps(string lines) =>
        lines.Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(line => line.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            .Where(parts => parts.Length >= 3 && double.TryParse(parts[^1], CultureInfo.InvariantCulture, out _) && double.TryParse(parts[^2], CultureInfo.InvariantCulture, out _))
            .Select(parts => (string.Join(' ', parts[..^2]), double.Parse(parts[^2], CultureInfo.InvariantCulture), double.Parse(parts[^1], CultureInfo.InvariantCulture)))
            .ToList();
}

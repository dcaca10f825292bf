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
        var (code, _, err) = GameProcess.Run([.. WindowLevels.Write(_dir), "--mute", "--data-dir", Path.Combine(_dir, "data"), "--frames", "12", "--frame-report", report]);
        Assert.True(code == 0, err);
        var lines = File.ReadAllLines(report);
        Assert.Equal(12, lines.Length);
        Assert.All(lines, l => Assert.True(double.TryParse(l, System.Globalization.CultureInfo.InvariantCulture, out var ms) && ms >= 0, l));
    }

    [WindowFact]
    public void The_startup_report_times_every_step_in_order_and_they_add_up_to_the_first_frame()
    {
        var report = Path.Combine(_dir, "frames.txt");
        var (code, stdout, err) = GameProcess.Run([.. WindowLevels.Write(_dir), "--mute", "--data-dir", Path.Combine(_dir, "data"), "--frames", "3", "--frame-report", report, "--startup-report"]);
        Assert.True(code == 0, err);

        // Each step's line: its name, its milliseconds, the milliseconds since the process started.
        var steps = stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(line => line.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            .Where(parts => parts.Length >= 3 && double.TryParse(parts[^1], System.Globalization.CultureInfo.InvariantCulture, out _))
            .Select(parts => (name: string.Join(' ', parts[..^2]), ms: double.Parse(parts[^2], System.Globalization.CultureInfo.InvariantCulture), since: double.Parse(parts[^1], System.Globalization.CultureInfo.InvariantCulture)))
            .ToList();
        string[] expected =
        [
            "runtime to Main", "content load and checks", "world and scene", "window and GL context", "shaders", "font",
            "clip synthesis (deferred)", "first scene tick", "first frame drawn", "first frame presented",
        ];
        var names = steps.Select(s => s.name).ToList();
        Assert.Equal(expected, names.Where(expected.Contains));
        Assert.Equal("first frame presented", names[^1]);
        Assert.All(steps, s => Assert.True(s.ms >= 0, s.name));
        Assert.Equal(steps.Sum(s => s.ms), steps[^1].since, 0.1 * steps.Count);
        Assert.Equal(steps[^1].since, double.Parse(File.ReadLines(report).First(), System.Globalization.CultureInfo.InvariantCulture), 0.1);
    }
}

namespace Undertow.Desktop.Tests;

/// <summary>The window's frame report and its sound, each in a run of the program of its own.</summary>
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
}

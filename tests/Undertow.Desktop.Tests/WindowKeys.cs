using System.Diagnostics;
using System.Text;

namespace Undertow.Desktop.Tests;

/// <summary>
/// The program in a window of its own, sent real key events: each goes to this window alone (not
/// to whichever window has the focus), so window tests running side by side do not steal each
/// other's keys. Needs the X tools xdotool (keys) and ImageMagick's import (screenshots).
/// </summary>
internal sealed class WindowKeys : IDisposable
{
    private readonly Process _process;
    private readonly StringBuilder _output;
    private readonly string _window;

    private WindowKeys(Process process, StringBuilder output, string window)
    {
        _process = process;
        _output = output;
        _window = window;
    }

    /// <summary>What the program has printed so far.</summary>
    public string Output
    {
        get
        {
            lock (_output)
            {
                return _output.ToString();
            }
        }
    }

    /// <summary>Starts the program with <paramref name="args"/> and waits for its first frame on screen and its window.</summary>
    public static WindowKeys Start(string[] args)
    {
        var psi = GameProcess.StartInfo(GameProcess.Program);
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }

        var process = Process.Start(psi)!;
        var output = new StringBuilder();
        var shown = new ManualResetEventSlim();
        void Read(string? line)
        {
            if (line is null)
            {
                return;
            }

            lock (output)
            {
                output.AppendLine(line);
            }

            if (line.Contains("First frame on screen", StringComparison.Ordinal))
            {
                shown.Set();
            }
        }

        process.OutputDataReceived += (_, e) => Read(e.Data);
        process.ErrorDataReceived += (_, e) => Read(e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        try
        {
            if (!shown.Wait(TimeSpan.FromSeconds(60)))
            {
                throw new TimeoutException($"undertow {string.Join(' ', args)} showed no frame within 60 s: {output}");
            }

            // The search walks every window of the display, and one of another test may go away
            // under it (a BadWindow error): it is tried again until it finds this one.
            var clock = Stopwatch.StartNew();
            string? id = null;
            var why = "";
            while (id is null && clock.Elapsed < TimeSpan.FromSeconds(30))
            {
                var (code, window, err) = Tool("xdotool", "search", "--onlyvisible", "--pid", process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture));
                id = code == 0 ? window.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).FirstOrDefault() : null;
                why = $"({code}) {err}";
                if (id is null)
                {
                    Thread.Sleep(200);
                }
            }

            Assert.True(id is not null, $"the window of undertow was not found by xdotool within 30 s: {why}");
            return new WindowKeys(process, output, id!);
        }
        catch
        {
            process.Kill(entireProcessTree: true);
            process.Dispose();
            throw;
        }
    }

    /// <summary>Presses and releases one key (an X key name: Right, z, Return).</summary>
    public void Key(string key)
    {
        var (code, _, err) = Tool("xdotool", "key", "--window", _window, key);
        Assert.True(code == 0, $"xdotool could not send {key}: {err}");
    }

    public void Screenshot(string png) => Tool("import", "-window", _window, png);

    /// <summary>
    /// Moves the display's pointer to (<paramref name="x"/>, <paramref name="y"/>) in the window and
    /// clicks the left button there, press and release sent together (quicker than a frame). The
    /// pointer is the display's own: a test that clicks runs alone (the collection "Pointer").
    /// </summary>
    public void Click(int x, int y)
    {
        Tool("xdotool", "windowfocus", "--sync", _window);
        var (code, _, err) = Tool("xdotool", "mousemove", "--window", _window, x.ToString(System.Globalization.CultureInfo.InvariantCulture), y.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.True(code == 0, $"xdotool could not move the pointer: {err}");
        Thread.Sleep(300);
        (code, _, err) = Tool("xdotool", "click", "1");
        Assert.True(code == 0, $"xdotool could not click: {err}");
    }

    /// <summary>Waits for the program to end by itself; false when it has not within <paramref name="milliseconds"/>.</summary>
    public bool WaitForExit(int milliseconds) => _process.WaitForExit(milliseconds);

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit(10_000);
        }

        _process.Dispose();
    }

    private static (int code, string stdout, string stderr) Tool(string tool, params string[] args)
    {
        var psi = new ProcessStartInfo(tool) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }

        Process p;
        try
        {
            p = Process.Start(psi)!;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            throw new InvalidOperationException($"{tool} is needed by the window tests that send keys and could not be run: {e.Message}", e);
        }

        using (p)
        {
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(20_000))
            {
                p.Kill(entireProcessTree: true);
                return (-1, "", $"{tool} did not finish within 20 s");
            }

            return (p.ExitCode, stdout.Result, stderr.Result);
        }
    }
}

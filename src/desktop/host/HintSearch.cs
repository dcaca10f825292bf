using System.Diagnostics;
using System.Text;
using Undertow.Platform;

namespace Undertow.Desktop;

/// <summary>
/// Asks a second copy of the program for the shortest win from the board in play, without
/// stopping the window: the game keeps one set of single instances and events per process, so
/// the search cannot run beside it. Polled once a frame; the answer is the first swipe of the win.
/// </summary>
internal sealed class HintSearch : IDisposable
{
    private readonly Process _process;
    private readonly StringBuilder _output = new();

    private HintSearch(Process process)
    {
        _process = process;
        _process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is not null)
            {
                lock (_output)
                {
                    _output.AppendLine(e.Data);
                }
            }
        };
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    /// <summary>Starts a search of level <paramref name="level"/> (1 is the first) after the swipes <paramref name="played"/>; null when the program cannot be started.</summary>
    public static HintSearch? Start(string levelsFolder, int level, string played, string? program = null)
    {
        var info = new ProcessStartInfo
        {
            FileName = program ?? Environment.ProcessPath ?? "dotnet",
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            CreateNoWindow = true,
        };
        // Run through the dotnet host, the program is its assembly; run as itself, it is the file.
        if (Path.GetFileNameWithoutExtension(info.FileName).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
        {
            info.ArgumentList.Add(typeof(HintSearch).Assembly.Location);
        }

        foreach (var arg in new[] { "solve", "--levels", levelsFolder, "--level", level.ToString(System.Globalization.CultureInfo.InvariantCulture), "--after", played })
        {
            info.ArgumentList.Add(arg);
        }

        try
        {
            var process = Process.Start(info);
            return process is null ? null : new HintSearch(process);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Warning($"No hint: the solver could not be started ({e.Message}).");
            return null;
        }
    }

    /// <summary>True once the search has ended.</summary>
    public bool IsDone => _process.HasExited;

    /// <summary>The first swipe of the shortest win (0 up, 1 down, 2 left, 3 right), or -1 when there is none from here.</summary>
    public int FirstSwipe()
    {
        _process.WaitForExit();
        string text;
        lock (_output)
        {
            text = _output.ToString();
        }

        const string marker = "shortest win: ";
        var at = text.IndexOf(marker, StringComparison.Ordinal);
        if (at < 0 || at + marker.Length >= text.Length)
        {
            return -1;
        }

        return text[at + marker.Length] switch
        {
            'U' => 0,
            'D' => 1,
            'L' => 2,
            'R' => 3,
            _ => -1,
        };
    }

    public void Dispose()
    {
        try
        {
            if (!_process.HasExited)
            {
                _process.Kill();
            }
        }
        catch (InvalidOperationException)
        {
        }

        _process.Dispose();
    }
}

using System.Diagnostics;

namespace Undertow.Desktop.Tests;

/// <summary>
/// A test that opens a real window. It waits for the X server to answer; on a machine with no
/// display it is skipped, with the reason shown, unless <see cref="RequiredVariable"/> says a
/// display is provided (CI): then it runs, and fails on the display it cannot reach.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    /// <summary>Set to 1 where a display is always provided (.ci/run), so that a window test cannot pass by being skipped.</summary>
    public const string RequiredVariable = "UNDERTOW_DISPLAY_REQUIRED";

    // Asked once for every window test of the run.
    private static readonly Lazy<string?> s_missing = new(FindDisplay);

    public WindowFactAttribute()
    {
        if (s_missing.Value is { } why && !Required)
        {
            Skip = $"no display to open a window on ({why}); run the tests under a virtual X server to include it";
        }
    }

    private static bool Required => Environment.GetEnvironmentVariable(RequiredVariable) == "1";

    private static string? FindDisplay()
    {
        // A display that is provided may still be starting: give it a few seconds to answer.
        var clock = Stopwatch.StartNew();
        while (true)
        {
            if (DisplayCheck.HasDisplay(out var why))
            {
                return null;
            }

            if (!Required || clock.Elapsed > TimeSpan.FromSeconds(10))
            {
                return why;
            }

            Thread.Sleep(250);
        }
    }
}

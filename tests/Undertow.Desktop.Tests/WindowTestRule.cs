using System.Diagnostics;

namespace Undertow.Desktop.Tests;

/// <summary>
/// The one rule for every test that opens a real window (<see cref="WindowFactAttribute"/>,
/// <see cref="WindowTheoryAttribute"/>): on a machine with no display it is skipped, with the
/// reason shown; where <see cref="RequiredVariable"/> says a display is provided (CI), it runs, and
/// fails on the display it cannot reach, so that it cannot pass by being skipped.
/// </summary>
internal static class WindowTestRule
{
    /// <summary>Set to 1 where a display is always provided (.ci/run).</summary>
    public const string RequiredVariable = "UNDERTOW_DISPLAY_REQUIRED";

    // Asked once for every window test of the run.
    private static readonly Lazy<string?> s_skip = new(() =>
    {
        var required = Environment.GetEnvironmentVariable(RequiredVariable);
        return SkipReason(FindDisplay(IsRequired(required)), required);
    });

    /// <summary>Why this run skips the window tests; null when it runs them.</summary>
    public static string? Skip => s_skip.Value;

    /// <summary>
    /// The rule itself: a window test is skipped when there is no display (<paramref name="missing"/>
    /// says why) and none is required; the reason says what is missing and how to include the test.
    /// </summary>
    public static string? SkipReason(string? missing, string? required) =>
        missing is null || IsRequired(required)
            ? null
            : $"no display to open a window on ({missing}); run the tests under a virtual X server to include it";

    private static bool IsRequired(string? value) => value == "1";

    /// <summary>Null when a display answers, else why not.</summary>
    private static string? FindDisplay(bool required)
    {
        // A display that is provided may still be starting: give it a few seconds to answer.
        var clock = Stopwatch.StartNew();
        while (true)
        {
            if (DisplayCheck.HasDisplay(out var why))
            {
                return null;
            }

            if (!required || clock.Elapsed > TimeSpan.FromSeconds(10))
            {
                return why;
            }

            Thread.Sleep(250);
        }
    }
}

namespace Undertow.Desktop.Tests;

/// <summary>A table of cases that open a real window: skipped, with the reason shown, on a machine with no display.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (!DisplayCheck.HasDisplay(out var why))
        {
            Skip = $"no display to open a window on ({why}); run the tests under a virtual X server to include it";
        }
    }
}

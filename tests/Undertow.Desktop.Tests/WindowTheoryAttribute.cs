namespace Undertow.Desktop.Tests;

/// <summary>A table of cases that open a real window: run or skipped, all together, by <see cref="WindowTestRule"/>.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        Skip = WindowTestRule.Skip;
    }
}

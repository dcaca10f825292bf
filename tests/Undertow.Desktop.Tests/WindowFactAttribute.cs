namespace Undertow.Desktop.Tests;

/// <summary>A test that opens a real window: run or skipped by <see cref="WindowTestRule"/>.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        Skip = WindowTestRule.Skip;
    }
}

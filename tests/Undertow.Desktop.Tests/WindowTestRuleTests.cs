namespace Undertow.Desktop.Tests;

public sealed class WindowTestRuleTests
{
    private const string Unset = "neither DISPLAY nor WAYLAND_DISPLAY is set";
    private const string Unreachable = "the X display ':4711' cannot be reached";

    // Skipped only where there is no display and none is required; required means exactly "1", as
    // .ci/run sets it, so that a display CI provides and loses fails the window tests there.
    [Theory]
    [InlineData(null, null, false)]
    [InlineData(null, "1", false)]
    [InlineData(Unset, null, true)]
    [InlineData(Unset, "", true)]
    [InlineData(Unset, "0", true)]
    [InlineData(Unset, "1", false)]
    [InlineData(Unreachable, null, true)]
    [InlineData(Unreachable, "1", false)]
    public void A_window_test_is_skipped_without_a_display_unless_one_is_required(string? missing, string? required, bool skipped)
    {
        var reason = WindowTestRule.SkipReason(missing, required);
        Assert.Equal(skipped, reason is not null);
        if (reason is not null)
        {
            // The reason names what is missing and how to run the test after all.
            Assert.Contains(missing!, reason, StringComparison.Ordinal);
            Assert.Contains("virtual X server", reason, StringComparison.Ordinal);
        }
    }
}

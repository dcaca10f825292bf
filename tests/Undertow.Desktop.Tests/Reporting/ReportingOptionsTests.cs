/*
 * Checks that a command-line flag or an environment variable can each switch off its own part,
 * analytics or haptics, without touching the other. Parse receives a lookup function, so the cases
 * do not depend on the machine's real environment.
 */
using Undertow.Desktop.Reporting;

namespace Undertow.Desktop.Tests.Reporting;

public sealed class ReportingOptionsTests
{
    /// <summary>
    /// "off" counts in any case and with spaces around it, and so does "0"; "offline" or a longer
    /// flag name does not match.
    /// </summary>
    [Theory]
    [InlineData("", null, null, true, true)]
    [InlineData("--no-analytics", null, null, false, true)]
    [InlineData("simulate --no-haptics --levels x", null, null, true, false)]
    [InlineData("--no-haptics --no-analytics", null, null, false, false)]
    [InlineData("", "off", null, false, true)]
    [InlineData("", " OFF ", "Off", false, false)]
    [InlineData("", "on", "yes", true, true)]
    [InlineData("", "", "0", true, false)]
    [InlineData("--no-analytics-please", "offline", null, true, true)]
    public void Flags_and_environment_each_turn_their_part_off(string args, string? analyticsVar, string? hapticsVar, bool analytics, bool haptics)
    {
        var environment = new Dictionary<string, string?>
        {
            [ReportingOptions.AnalyticsVariable] = analyticsVar,
            [ReportingOptions.HapticsVariable] = hapticsVar,
        };
        // Dropping empty entries turns "" into no arguments instead of one empty argument.
        var options = ReportingOptions.Parse(args.Split(' ', StringSplitOptions.RemoveEmptyEntries), name => environment.GetValueOrDefault(name));
        Assert.Equal(new ReportingOptions(analytics, haptics), options);
    }
}

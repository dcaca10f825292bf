using Undertow.Platform.Services;

namespace Undertow.Desktop.Reporting;

/// <summary>The game-analytics SDK on the desktop: every call it receives becomes an outbox row.</summary>
public sealed class LocalGameAnalytics(AnalyticsOutbox outbox) : IGameAnalytics
{
    public const string ServiceName = "game-analytics";

    /// <summary>The start-up call: an "initialize" row.</summary>
    public void Initialize() => outbox.Write(ServiceName, "initialize");

    /// <summary>A "progression" row with the status ("start", "complete", "fail") and the one progression name.</summary>
    public void AddProgressionEvent(ProgressionStatus status, string progression01) =>
        outbox.Write(ServiceName, "progression", new Dictionary<string, object?>(2)
        {
            ["status"] = StatusWord(status),
            ["progression01"] = progression01,
        });

    private static string StatusWord(ProgressionStatus status) => status switch
    {
        ProgressionStatus.Start => "start",
        ProgressionStatus.Complete => "complete",
        ProgressionStatus.Fail => "fail",
        _ => ((int)status).ToString(System.Globalization.CultureInfo.InvariantCulture),
    };
}

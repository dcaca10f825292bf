using Undertow.Game.Progress;
using Undertow.Platform.Services;
namespace Undertow.Desktop.Reporting;

/// <summary>
/// The desktop's stand-ins for every outside service, sharing one outbox in the data folder.
/// <see cref="Open"/> makes them; the game in the window is given <see cref="Set"/>; disposing
/// closes the outbox.
/// </summary>
public sealed class LocalServices : IDisposable
{
    private bool _disposed;

    private LocalServices(AnalyticsOutbox outbox, ReportingOptions options, string levelSet)
    {
        Options = options;
        Outbox = outbox;
        Haptics = new DesktopHaptics(options.HapticsEnabled);
        GameAnalytics = new LocalGameAnalytics(outbox);
        Kit = new LocalVarrowKit(outbox);
        Attribution = new LocalAttributionSdk(outbox);
        Social = new LocalSocialSdk(outbox);
        CrashAnalytics = new LocalCrashAnalytics();
        DesignAnalytics = new LocalDesignAnalytics(outbox, levelSet);
        Set = new ServiceSet
        {
            Haptics = Haptics,
            GameAnalytics = GameAnalytics,
            VarrowKit = Kit,
            Attribution = Attribution,
            Social = Social,
            CrashAnalytics = CrashAnalytics,
            DesignAnalytics = DesignAnalytics,
        };
    }

    public ReportingOptions Options { get; }

    public AnalyticsOutbox Outbox { get; }

    public DesktopHaptics Haptics { get; }

    public LocalGameAnalytics GameAnalytics { get; }

    public LocalVarrowKit Kit { get; }

    public LocalAttributionSdk Attribution { get; }

    public LocalSocialSdk Social { get; }

    public LocalCrashAnalytics CrashAnalytics { get; }

    public LocalDesignAnalytics DesignAnalytics { get; }

    /// <summary>These services as the set a game session reports to.</summary>
    public ServiceSet Set { get; }

    /// <summary>
    /// Called once at start-up, before the game starts: opens the outbox in
    /// <paramref name="dataFolder"/> (none with analytics off; paused, with no file yet, while the
    /// player does not share play data) and makes every local service; design events name
    /// <paramref name="levelSet"/> (the progress's identity of the set in play).
    /// </summary>
    public static LocalServices Open(string dataFolder, ReportingOptions options, string levelSet = ProgressStore.ShippedSet, bool sharing = true)
    {
        var outbox = options.AnalyticsEnabled ? AnalyticsOutbox.Open(dataFolder, sharing) : AnalyticsOutbox.Disabled();
        return new LocalServices(outbox, options, levelSet);
    }

    /// <summary>Closes the outbox.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        Outbox.Dispose();
    }
}

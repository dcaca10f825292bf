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

    private LocalServices(AnalyticsOutbox outbox, ReportingOptions options)
    {
        Options = options;
        Outbox = outbox;
        Haptics = new DesktopHaptics(options.HapticsEnabled);
        GameAnalytics = new LocalGameAnalytics(outbox);
        Kit = new LocalVarrowKit(outbox);
        Attribution = new LocalAttributionSdk(outbox);
        Social = new LocalSocialSdk(outbox);
        CrashAnalytics = new LocalCrashAnalytics();
        Set = new ServiceSet
        {
            Haptics = Haptics,
            GameAnalytics = GameAnalytics,
            VarrowKit = Kit,
            Attribution = Attribution,
            Social = Social,
            CrashAnalytics = CrashAnalytics,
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

    /// <summary>These services as the set a game session reports to.</summary>
    public ServiceSet Set { get; }

    /// <summary>
    /// Called once at start-up, before the game starts: opens the outbox in
    /// <paramref name="dataFolder"/> (none with analytics off) and makes every local service.
    /// </summary>
    public static LocalServices Open(string dataFolder, ReportingOptions options)
    {
        var outbox = options.AnalyticsEnabled ? AnalyticsOutbox.Open(dataFolder) : AnalyticsOutbox.Disabled();
        return new LocalServices(outbox, options);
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

using Undertow.Platform.Services;
namespace Undertow.Desktop.Reporting;

/// <summary>
/// The desktop's stand-ins for every outside service, sharing one outbox in the data folder.
/// <see cref="Install"/> puts them into <see cref="Services"/>; disposing closes the outbox and
/// puts back what was there before.
/// </summary>
public sealed class LocalServices : IDisposable
{
    private readonly IHaptics _previousHaptics;
    private readonly IGameAnalytics _previousGameAnalytics;
    private readonly IVarrowKit _previousKit;
    private readonly IAttributionSdk _previousAttribution;
    private readonly ISocialSdk _previousSocial;
    private readonly ICrashAnalytics _previousCrash;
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

        _previousHaptics = Services.Haptics;
        _previousGameAnalytics = Services.GameAnalytics;
        _previousKit = Services.VarrowKit;
        _previousAttribution = Services.Attribution;
        _previousSocial = Services.Social;
        _previousCrash = Services.CrashAnalytics;
    }

    public ReportingOptions Options { get; }

    public AnalyticsOutbox Outbox { get; }

    public DesktopHaptics Haptics { get; }

    public LocalGameAnalytics GameAnalytics { get; }

    public LocalVarrowKit Kit { get; }

    public LocalAttributionSdk Attribution { get; }

    public LocalSocialSdk Social { get; }

    public LocalCrashAnalytics CrashAnalytics { get; }

    /// <summary>
    /// Called once at start-up, before the start-up steps run: opens the outbox in
    /// <paramref name="dataFolder"/> (none with analytics off) and installs every local service.
    /// </summary>
    public static LocalServices Install(string dataFolder, ReportingOptions options)
    {
        var outbox = options.AnalyticsEnabled ? AnalyticsOutbox.Open(dataFolder) : AnalyticsOutbox.Disabled();
        var local = new LocalServices(outbox, options);
        Services.Haptics = local.Haptics;
        Services.GameAnalytics = local.GameAnalytics;
        Services.VarrowKit = local.Kit;
        Services.Attribution = local.Attribution;
        Services.Social = local.Social;
        Services.CrashAnalytics = local.CrashAnalytics;
        return local;
    }

    /// <summary>Same as <see cref="Dispose"/>.</summary>
    public void Uninstall() => Dispose();

    /// <summary>Closes the outbox and puts back, slot by slot, what these services replaced (a slot set anew since is left alone).</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        if (ReferenceEquals(Services.Haptics, Haptics))
        {
            Services.Haptics = _previousHaptics;
        }

        if (ReferenceEquals(Services.GameAnalytics, GameAnalytics))
        {
            Services.GameAnalytics = _previousGameAnalytics;
        }

        if (ReferenceEquals(Services.VarrowKit, Kit))
        {
            Services.VarrowKit = _previousKit;
        }

        if (ReferenceEquals(Services.Attribution, Attribution))
        {
            Services.Attribution = _previousAttribution;
        }

        if (ReferenceEquals(Services.Social, Social))
        {
            Services.Social = _previousSocial;
        }

        if (ReferenceEquals(Services.CrashAnalytics, CrashAnalytics))
        {
            Services.CrashAnalytics = _previousCrash;
        }

        Outbox.Dispose();
    }
}

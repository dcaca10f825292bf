namespace Undertow.Platform.Services;

/// <summary>The outside services one world reports to; each starts as a silent stand-in.</summary>
public sealed class ServiceSet
{
    public IHaptics Haptics { get; set; } = SilentServices.Instance;

    public IGameAnalytics GameAnalytics { get; set; } = SilentServices.Instance;

    public IVarrowKit VarrowKit { get; set; } = new SilentKit();

    public IAttributionSdk Attribution { get; set; } = SilentServices.Instance;

    public ISocialSdk Social { get; set; } = SilentServices.Instance;

    public ICrashAnalytics CrashAnalytics { get; set; } = SilentServices.Instance;

    public IDesignAnalytics DesignAnalytics { get; set; } = SilentServices.Instance;
}

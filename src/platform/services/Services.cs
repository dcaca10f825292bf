namespace Undertow.Platform.Services;

/// <summary>
/// The outside services of the world current on this thread (see <see cref="World.Services"/>);
/// silent stand-ins when no world is current or the program gave none.
/// </summary>
public static class Services
{
    private static readonly ServiceSet s_silent = new();

    private static ServiceSet Set => World.Current?.Services ?? s_silent;

    private static ServiceSet Writable => World.RequireCurrent("install a service").Services;

    public static IHaptics Haptics { get => Set.Haptics; set => Writable.Haptics = value; }

    public static IGameAnalytics GameAnalytics { get => Set.GameAnalytics; set => Writable.GameAnalytics = value; }

    public static IVarrowKit VarrowKit { get => Set.VarrowKit; set => Writable.VarrowKit = value; }

    public static IAttributionSdk Attribution { get => Set.Attribution; set => Writable.Attribution = value; }

    public static ISocialSdk Social { get => Set.Social; set => Writable.Social = value; }

    public static ICrashAnalytics CrashAnalytics { get => Set.CrashAnalytics; set => Writable.CrashAnalytics = value; }

    public static IDesignAnalytics DesignAnalytics { get => Set.DesignAnalytics; set => Writable.DesignAnalytics = value; }
}

using Undertow.Platform;
using Undertow.Platform.Services;

namespace Undertow.Game.Sdk;

/// <summary>Start-up step: starts the attribution SDK with the running platform's app token once the kit is initialised.</summary>
public sealed class InitializeAdjust : InitializationStep
{
    public enum Environment
    {
        Sandbox = 0,
        Production = 1,
    }

    /// <summary>Set, these win over the tokens of the asset, so a build can carry none.</summary>
    public const string AndroidTokenVariable = "UNDERTOW_ADJUST_ANDROID_TOKEN";

    public const string IosTokenVariable = "UNDERTOW_ADJUST_IOS_TOKEN";

    private static readonly WorldLocal<bool> s_initialized = new();
    private static readonly WorldLocal<AttributionEnvironment> s_environment = new();

    public string androidToken = "";
    public string iosToken = "";
    public Environment environment = Environment.Production;

    /// <summary>Kept for the purchase-verification module, which is not part of this build.</summary>
    public bool initAdjustPurchase = true;

    private AttributionEnvironment adjEnvironment;
    private IVarrowKit? _kit;

    /// <summary>True once the kit's initialised event has been handled, whether or not the SDK was started.</summary>
    public static bool Initialized => s_initialized.Value;

    /// <summary>The attribution environment last worked out from a step's <see cref="environment"/>.</summary>
    public static AttributionEnvironment CurrentEnvironment { get => s_environment.Value; private set => s_environment.Value = value; }

    protected override void Execute()
    {
        _kit = Services.VarrowKit;
        _kit.Initialized += Initialize;
    }

    internal void Initialize()
    {
        if (_kit is not null)
        {
            _kit.Initialized -= Initialize;
        }

        if (s_initialized.Value)
        {
            return;
        }

        adjEnvironment = ToAdjEnvironment(environment);
        CurrentEnvironment = adjEnvironment;

        switch (AppPlatform.Current)
        {
            case PlatformKind.Android:
                InitAdjust(TokenFor(AndroidTokenVariable, androidToken));
                break;
            case PlatformKind.IOS:
                InitAdjust(TokenFor(IosTokenVariable, iosToken));
                break;
            default:
                Log.Info($"InitializeAdjust: Preventing initializing adjust on current platform: {AppPlatform.Name}");
                break;
        }

        s_initialized.Value = true;
    }

    // The token is never written to the log: it identifies the app to the attribution service.
    internal void InitAdjust(string? adjustAppToken)
    {
        Log.Info($"AdjustInterface: Initializing Adjust with {adjEnvironment} environment");
        if (string.IsNullOrEmpty(adjustAppToken))
        {
            Log.Error("Initialize Adjust: AppToken is empty, skipping initialization");
            return;
        }

        var config = new AttributionConfig(adjustAppToken, adjEnvironment, allowSuppressLogLevel: true)
        {
            LogLevel = AttributionLogLevel.Info,
            SendInBackground = true,
        };

        var adjust = new SceneObject("Adjust");
        World.Current?.Add(adjust);
        adjust.AddComponent<AttributionSdkBehaviour>();

        Services.Attribution.Start(config);
    }

    internal static AttributionEnvironment ToAdjEnvironment(Environment value) =>
        value == Environment.Production ? AttributionEnvironment.Production : AttributionEnvironment.Sandbox;

    private static string? TokenFor(string variable, string? assetToken)
    {
        var fromSetting = System.Environment.GetEnvironmentVariable(variable);
        return string.IsNullOrEmpty(fromSetting) ? assetToken : fromSetting;
    }
}

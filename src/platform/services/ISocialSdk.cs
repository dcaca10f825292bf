namespace Undertow.Platform.Services;

/// <summary>The social-network SDK.</summary>
public interface ISocialSdk
{
    /// <summary>True once initialisation has completed.</summary>
    bool IsInitialized { get; }

    /// <summary>Asks the SDK to initialise; <paramref name="onInitComplete"/> is called when it has.</summary>
    void Init(Action onInitComplete);

    /// <summary>Reports an app activation.</summary>
    void ActivateApp();

    /// <summary>Logs an app event.</summary>
    void LogAppEvent(string logEvent, float? valueToSum, IReadOnlyDictionary<string, object?>? parameters);
}

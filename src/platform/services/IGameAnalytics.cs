namespace Undertow.Platform.Services;

/// <summary>The game-analytics SDK.</summary>
public interface IGameAnalytics
{
    /// <summary>The SDK's start-up call, made once before the first level is reported.</summary>
    void Initialize();

    /// <summary>One progression event with its status and a single progression name.</summary>
    void AddProgressionEvent(ProgressionStatus status, string progression01);
}

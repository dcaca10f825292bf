namespace Undertow.Platform.Services;

/// <summary>Status of a game-analytics progression event.</summary>
public enum ProgressionStatus
{
    Start,
    Complete,
    Fail,
}

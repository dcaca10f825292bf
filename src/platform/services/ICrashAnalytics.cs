namespace Undertow.Platform.Services;

/// <summary>The crash-and-analytics SDK; the game sends it nothing.</summary>
public interface ICrashAnalytics
{
}

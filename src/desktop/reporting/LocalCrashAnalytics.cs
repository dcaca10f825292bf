using Undertow.Platform.Services;
namespace Undertow.Desktop.Reporting;

/// <summary>The crash-and-analytics SDK on the desktop: the game sends it nothing, so it keeps nothing.</summary>
public sealed class LocalCrashAnalytics : ICrashAnalytics;


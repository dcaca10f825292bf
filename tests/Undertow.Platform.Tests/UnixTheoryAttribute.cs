namespace Undertow.Platform.Tests;

/// <summary>
/// A theory whose cases need what only Linux gives a test (named pipes made with mkfifo,
/// /dev/zero): elsewhere it is skipped with the reason shown, never passed without running.
/// </summary>
public sealed class UnixTheoryAttribute : TheoryAttribute
{
    public UnixTheoryAttribute()
    {
        if (!OperatingSystem.IsLinux())
        {
            Skip = "needs Linux: the case makes a named pipe (mkfifo) or links to /dev/zero";
        }
    }
}

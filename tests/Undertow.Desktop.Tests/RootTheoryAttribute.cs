namespace Undertow.Desktop.Tests;

/// <summary>
/// A table of cases that needs root (mounting a file system of its own). Skipped, with the reason,
/// for anyone else; never on CI, which runs as root and where a skipped test is a failed run.
/// </summary>
public sealed class RootTheoryAttribute : TheoryAttribute
{
    public RootTheoryAttribute()
    {
        if (!IsRoot() && Environment.GetEnvironmentVariable("CI") != "true")
        {
            Skip = "needs root to mount a small tmpfs and fill it; run the tests as root to include it";
        }
    }

    private static bool IsRoot()
    {
        if (!OperatingSystem.IsLinux())
        {
            return false;
        }

        // "Uid:	real	effective	saved	filesystem"
        var uid = File.ReadLines("/proc/self/status").FirstOrDefault(l => l.StartsWith("Uid:", StringComparison.Ordinal));
        return uid?.Split('\t', StringSplitOptions.RemoveEmptyEntries) is [_, _, "0", ..];
    }
}

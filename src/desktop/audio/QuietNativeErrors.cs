using System.Runtime.InteropServices;

namespace Undertow.Desktop.Audio;

/// <summary>
/// Keeps the sound system's own diagnostics off the console while the audio device is probed: on a
/// machine without sound, its library prints a page of errors before the game can say so in one line.
/// </summary>
internal static partial class QuietNativeErrors
{
    /// <summary>Runs <paramref name="action"/> with the process's standard error pointed at nothing (Linux only; elsewhere it just runs).</summary>
    public static void While(Action action)
    {
        if (!OperatingSystem.IsLinux())
        {
            action();
            return;
        }

        var saved = -1;
        var sink = -1;
        try
        {
            saved = Dup(2);
            sink = Open("/dev/null", 1);
            if (saved >= 0 && sink >= 0)
            {
                _ = Dup2(sink, 2);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            saved = -1;
        }

        try
        {
            action();
        }
        finally
        {
            if (saved >= 0)
            {
                _ = Dup2(saved, 2);
                _ = Close(saved);
            }

            if (sink >= 0)
            {
                _ = Close(sink);
            }
        }
    }

    [LibraryImport("libc", EntryPoint = "dup")]
    private static partial int Dup(int fd);

    [LibraryImport("libc", EntryPoint = "dup2")]
    private static partial int Dup2(int fd, int fd2);

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);
}

using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Undertow.Desktop.Window;

/// <summary>
/// Opens the window library's window so that a window that cannot be had is said in one line and
/// ends the program with <see cref="ExitCode.Failed"/>, instead of a crash. The library does not
/// stop when its platform layer fails to start or to make the window: it goes on to draw into the
/// window it does not have and dies of it (an access violation on Windows, a segmentation fault on
/// Linux), so the failure is caught where it is first said, in the library's own log, and the
/// process ends there, before the library can go on.
/// </summary>
internal static unsafe class WindowStart
{
    private const string ErrorLine = "GLFW: Error: ";
    private const string DescriptionMark = " Description: ";

    // Errors of the platform layer that say something is only missing, not that the window failed.
    private static readonly int[] s_harmless =
    [
        0x10003, // an invalid enum: the library asking for a hint this version does not know
        0x10004, // an invalid value
        0x1000B, // a standard cursor the system lacks
        0x1000C, // a feature the platform does not offer (window position on Wayland, ...)
        0x1000D, // a feature not written for the platform
    ];

    /// <summary>Opens the window as <see cref="Raylib.InitWindow(int, int, string)"/> does; returns only when the library got through it.</summary>
    public static void Open(int width, int height, string title)
    {
        Raylib.SetTraceLogCallback(&OnLibraryLog);
        try
        {
            Raylib.InitWindow(width, height, title);
        }
        finally
        {
            // Back to the library's own printing.
            Raylib.SetTraceLogCallback(null);
        }
    }

    /// <summary>
    /// What a line of the library's log says about the window it is opening: null when the window
    /// can still come, else the reason it cannot, in the platform's words.
    /// </summary>
    public static string? FailureIn(string line)
    {
        if (line.StartsWith(ErrorLine, StringComparison.Ordinal))
        {
            var mark = line.IndexOf(DescriptionMark, StringComparison.Ordinal);
            var codeText = mark < 0 ? line[ErrorLine.Length..] : line[ErrorLine.Length..mark];
            if (int.TryParse(codeText, out var code) && Array.IndexOf(s_harmless, code) >= 0)
            {
                return null;
            }

            var description = mark < 0 ? "" : line[(mark + DescriptionMark.Length)..].Trim().TrimEnd('.');
            return description.Length > 0 ? description : line.TrimEnd('.');
        }

        // The library's own word that its platform layer or window failed; it goes on all the same.
        if (line.StartsWith("GLFW: Failed to", StringComparison.Ordinal) || line.StartsWith("PLATFORM: Failed to", StringComparison.Ordinal))
        {
            return line.TrimEnd('.');
        }

        return null;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnLibraryLog(int level, sbyte* format, sbyte* arguments)
    {
        var line = Logging.GetLogMessage((IntPtr)format, (IntPtr)arguments);
        Console.WriteLine($"{Prefix((TraceLogLevel)level)}: {line}");
        if (FailureIn(line) is { } why)
        {
            Console.Error.WriteLine($"undertow: the window could not be opened ({why}).");
            Environment.Exit(ExitCode.Failed);
        }
    }

    // As the library prints its lines when it prints them itself.
    private static string Prefix(TraceLogLevel level) => level switch
    {
        TraceLogLevel.Trace => "TRACE",
        TraceLogLevel.Debug => "DEBUG",
        TraceLogLevel.Info => "INFO",
        TraceLogLevel.Warning => "WARNING",
        TraceLogLevel.Error => "ERROR",
        TraceLogLevel.Fatal => "FATAL",
        _ => "LOG",
    };
}

using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Undertow.Desktop;

/// <summary>
/// Tells, before the window library is touched, whether there is a display to open a window on. The
/// library does not survive being asked for a window it cannot have (it crashes the process), so
/// on X11 the display is actually reached here first, not only named. The connection is then held
/// for the life of the process: a connection opened just after another one of the process closed
/// is now and then refused, and the window library's own must not be.
/// </summary>
internal static partial class DisplayCheck
{
    // A local server that exists may refuse a connection for a moment (see above): it is asked again
    // for this long. One whose socket is not there is given up on at once, after a couple of tries.
    private static readonly TimeSpan s_localPatience = TimeSpan.FromSeconds(3);
    private static readonly TimeSpan s_otherPatience = TimeSpan.FromMilliseconds(300);

    private static readonly Lock s_gate = new();
    private static IntPtr s_display;

    public static bool HasDisplay(out string reason)
    {
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            var x = Environment.GetEnvironmentVariable("DISPLAY");
            var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
            if (string.IsNullOrEmpty(x) && string.IsNullOrEmpty(wayland))
            {
                reason = "neither DISPLAY nor WAYLAND_DISPLAY is set";
                return false;
            }

            if (!string.IsNullOrEmpty(x) && !CanReachX(x, out reason))
            {
                return false;
            }
        }

        reason = "";
        return true;
    }

    /// <summary>
    /// The size in pixels of the screen a window opens on, asked of the X server before the window
    /// library is (it has no monitor to ask until a window exists); false where it cannot be told.
    /// </summary>
    public static bool TryScreenSize(out int width, out int height)
    {
        width = height = 0;
        var x = Environment.GetEnvironmentVariable("DISPLAY");
        if (!(OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD()) || string.IsNullOrEmpty(x) || !CanReachX(x, out _))
        {
            return false;
        }

        lock (s_gate)
        {
            var screen = XDefaultScreen(s_display);
            width = XDisplayWidth(s_display, screen);
            height = XDisplayHeight(s_display, screen);
        }

        return width > 0 && height > 0;
    }

    /// <summary>
    /// Runs <paramref name="use"/> with the process's own X connection, held by this class, when
    /// there is one (reached before the window opened); false when there is none.
    /// </summary>
    public static unsafe bool With(delegate*<IntPtr, void> use)
    {
        lock (s_gate)
        {
            if (s_display == IntPtr.Zero)
            {
                return false;
            }

            use(s_display);
            return true;
        }
    }

    private static bool CanReachX(string name, out string reason)
    {
        lock (s_gate)
        {
            if (s_display != IntPtr.Zero)
            {
                reason = "";
                return true;
            }

            try
            {
                var patience = LocalSocketExists(name) ? s_localPatience : s_otherPatience;
                var clock = Stopwatch.StartNew();
                while (true)
                {
                    s_display = XOpenDisplay(IntPtr.Zero);
                    if (s_display != IntPtr.Zero)
                    {
                        reason = "";
                        return true;
                    }

                    if (clock.Elapsed >= patience)
                    {
                        reason = $"the X display '{name}' cannot be reached";
                        return false;
                    }

                    Thread.Sleep(100);
                }
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                reason = "the X11 client library (libX11.so.6) is not installed";
                return false;
            }
        }
    }

    /// <summary>Whether DISPLAY names a server on this machine whose socket is there (":99", "unix:99.0").</summary>
    private static bool LocalSocketExists(string name)
    {
        var colon = name.LastIndexOf(':');
        if (colon < 0 || (colon > 0 && name[..colon] != "unix"))
        {
            return false;
        }

        var number = name[(colon + 1)..];
        var dot = number.IndexOf('.', StringComparison.Ordinal);
        if (dot >= 0)
        {
            number = number[..dot];
        }

        return number.Length > 0 && number.All(char.IsAsciiDigit) && File.Exists($"/tmp/.X11-unix/X{number}");
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XDefaultScreen(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XDisplayWidth(IntPtr display, int screen);

    [LibraryImport("libX11.so.6")]
    private static partial int XDisplayHeight(IntPtr display, int screen);
}

using System.Runtime.InteropServices;

namespace Undertow.Desktop.Input;

/// <summary>
/// Presses and releases of the left mouse button as the X server tells them to every client (its
/// raw input events), read on the process's own X connection. The window library keeps only the
/// button's state at each frame, so a click whose press and release both come between two frames
/// (a quick tap, a touchpad's tap) leaves no trace there; these events keep it. X11 only: where
/// there is no X connection or no input extension, nothing is ever reported.
/// </summary>
internal static unsafe partial class RawClicks
{
    private const int Success = 0;
    private const int GenericEvent = 35;
    private const int RawButtonPress = 15;
    private const int RawButtonRelease = 16;
    private const int AllMasterDevices = 1;
    private const int LeftButton = 1;

    // Offsets in the library's 64-bit event records: a generic event's cookie, and a raw event.
    private const int EventSize = 192;
    private const int CookieExtension = 32;
    private const int CookieEvType = 36;
    private const int CookieData = 48;
    private const int RawDetail = 56;

    private static bool s_open;
    private static int s_opcode;
    private static bool s_down;
    private static int s_clicks;

    /// <summary>Asks the X server for the raw button events of every device; once, after the window has opened.</summary>
    public static void Open()
    {
        if (s_open || !(OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD()))
        {
            return;
        }

        try
        {
            DisplayCheck.With(&Select);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No input extension's library: clicks within a frame are left to the window library.
        }
    }

    /// <summary>
    /// Reads what came since the last call and returns how many whole clicks (a press, then its
    /// release) came; <paramref name="pending"/>: a press has come whose release has not yet.
    /// </summary>
    public static int TakeClicks(out bool pending)
    {
        pending = false;
        if (!s_open)
        {
            return 0;
        }

        DisplayCheck.With(&Drain);
        pending = s_down;
        var clicks = s_clicks;
        s_clicks = 0;
        return clicks;
    }

    private static void Select(IntPtr display)
    {
        if (XQueryExtension(display, "XInputExtension", out var opcode, out _, out _) == 0)
        {
            return;
        }

        // 2.1 or later delivers raw events whatever grabs the pointer (a press grabs it for its window).
        int major = 2, minor = 2;
        if (XIQueryVersion(display, ref major, ref minor) != Success || (major == 2 && minor < 1))
        {
            return;
        }

        var bits = stackalloc byte[4];
        bits[0] = bits[1] = bits[2] = bits[3] = 0;
        bits[RawButtonPress >> 3] |= (byte)(1 << (RawButtonPress & 7));
        bits[RawButtonRelease >> 3] |= (byte)(1 << (RawButtonRelease & 7));
        var mask = new EventMask { DeviceId = AllMasterDevices, Length = 4, Bits = bits };
        if (XISelectEvents(display, XDefaultRootWindow(display), &mask, 1) != Success)
        {
            return;
        }

        _ = XFlush(display);
        s_opcode = opcode;
        s_open = true;
    }

    private static void Drain(IntPtr display)
    {
        var e = stackalloc byte[EventSize];
        while (XPending(display) > 0)
        {
            _ = XNextEvent(display, e);
            if (*(int*)e != GenericEvent || *(int*)(e + CookieExtension) != s_opcode || XGetEventData(display, e) == 0)
            {
                continue;
            }

            var type = *(int*)(e + CookieEvType);
            var data = *(byte**)(e + CookieData);
            if (data is not null && *(int*)(data + RawDetail) == LeftButton)
            {
                if (type == RawButtonPress)
                {
                    s_down = true;
                }
                else if (type == RawButtonRelease && s_down)
                {
                    s_down = false;
                    s_clicks++;
                }
            }

            XFreeEventData(display, e);
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct EventMask
    {
        public int DeviceId;
        public int Length;
        public byte* Bits;
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);

    [LibraryImport("libX11.so.6")]
    private static partial nuint XDefaultRootWindow(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XPending(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XNextEvent(IntPtr display, byte* e);

    [LibraryImport("libX11.so.6")]
    private static partial int XGetEventData(IntPtr display, byte* cookie);

    [LibraryImport("libX11.so.6")]
    private static partial void XFreeEventData(IntPtr display, byte* cookie);

    [LibraryImport("libX11.so.6")]
    private static partial int XFlush(IntPtr display);

    [LibraryImport("libXi.so.6")]
    private static partial int XIQueryVersion(IntPtr display, ref int major, ref int minor);

    [LibraryImport("libXi.so.6")]
    private static partial int XISelectEvents(IntPtr display, nuint window, EventMask* masks, int count);
}

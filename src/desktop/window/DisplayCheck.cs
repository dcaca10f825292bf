namespace Undertow.Desktop;

/// <summary>Tells, before the window library is touched, whether there is a display to open a window on.</summary>
internal static class DisplayCheck
{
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
        }

        reason = "";
        return true;
    }
}

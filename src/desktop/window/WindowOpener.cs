using Raylib_cs;
using Undertow.Platform;

namespace Undertow.Desktop.Window;

/// <summary>
/// Opens the window with anti-aliasing as the player chose it. Auto can only be settled once the
/// driver names itself, after the window is open: it opens as auto came out last time, and in the
/// rare start where that guess was wrong (another machine, another driver) opens once more, unseen:
/// the window is still hidden then.
/// </summary>
internal static class WindowOpener
{
    /// <summary>The window opened: the driver's renderer string (empty when unread) and whether it has 4x MSAA.</summary>
    public readonly record struct Opened(string Renderer, bool Msaa);

    /// <summary>Opens the window with <paramref name="flags"/> at <paramref name="wanted"/>'s size; false, with the reason, when it cannot be had.</summary>
    public static bool Open(ConfigFlags flags, WindowSettings wanted, MsaaMode? asked, SettingsStore settings, out Opened opened, out string error)
    {
        var graphics = asked is { } chosen ? new GraphicsSettings(chosen) : GraphicsSettings.Read(settings);
        var msaa = graphics.OpenWithMsaa(settings);
        var renderer = "";
        for (var attempt = 0; ; attempt++)
        {
            Raylib.SetConfigFlags(msaa ? flags | ConfigFlags.Msaa4xHint : flags);
            WindowStart.Open(wanted.Width, wanted.Height, "Undertow");
            if (!Raylib.IsWindowReady())
            {
                opened = default;
                error = "the window could not be opened (no usable display or OpenGL 3.3)";
                return false;
            }

            renderer = GlRenderer.Read();
            var wantMsaa = GraphicsSettings.MsaaOn(graphics.Msaa, renderer);
            if (wantMsaa == msaa || attempt > 0)
            {
                break;
            }

            Raylib.CloseWindow();
            msaa = wantMsaa;
        }

        if (graphics.Msaa == MsaaMode.Auto)
        {
            settings.SetInt(GraphicsSettings.AutoMsaaKey, msaa ? 1 : 2);
        }

        var why = graphics.Msaa switch
        {
            MsaaMode.Auto when GraphicsSettings.IsSoftwareRenderer(renderer) => "auto, and the renderer draws in software",
            MsaaMode.Auto => "auto, and the renderer is not a software one",
            _ => asked is not null ? "as asked on the command line" : "as set",
        };
        Log.Info($"Anti-aliasing (4x MSAA) {(msaa ? "on" : "off")}: {why}; renderer \"{(renderer.Length > 0 ? renderer : "unknown")}\".");
        opened = new Opened(renderer, msaa);
        error = "";
        return true;
    }
}

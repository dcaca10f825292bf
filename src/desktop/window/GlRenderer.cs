using System.Runtime.InteropServices;

namespace Undertow.Desktop.Window;

/// <summary>The graphics driver's name for itself: the GL renderer string of the window's context.</summary>
internal static unsafe class GlRenderer
{
    private const uint GlRendererName = 0x1F01;

    /// <summary>The renderer string of the context current on this thread; empty when the GL library or the string cannot be had.</summary>
    public static string Read()
    {
        foreach (var name in Libraries())
        {
            if (!NativeLibrary.TryLoad(name, out var library))
            {
                continue;
            }

            if (NativeLibrary.TryGetExport(library, "glGetString", out var export))
            {
                var text = ((delegate* unmanaged<uint, byte*>)export)(GlRendererName);
                if (text is not null)
                {
                    return Marshal.PtrToStringUTF8((nint)text) ?? "";
                }
            }
        }

        return "";
    }

    private static string[] Libraries() =>
        OperatingSystem.IsWindows() ? ["opengl32.dll"]
        : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
        : ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];
}

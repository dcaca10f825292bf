using Undertow.Game.Menu;
using Undertow.Platform;

namespace Undertow.Desktop.Window;

/// <summary>
/// The player's graphics choices as the window reads them when it opens (the settings page changes
/// them through <see cref="PlayerSettings"/>). The library fixes anti-aliasing when it opens the
/// window: a change of <see cref="Msaa"/> shows from the next start of the window, not at once.
/// </summary>
internal readonly record struct GraphicsSettings(MsaaMode Msaa)
{
    /// <summary>0 auto, 1 on, 2 off (see <see cref="MsaaMode"/>).</summary>
    public const string MsaaKey = PlayerSettings.AntiAliasingKey;

    /// <summary>What auto came to on the last start (1 on, 2 off): the guess the window opens with, so it opens once, not twice, on the same machine.</summary>
    public const string AutoMsaaKey = "MsaaAutoLast";

    // Mesa's renderers that draw on the processor; their names lead the renderer string.
    private static readonly string[] s_software = ["llvmpipe", "softpipe", "swrast"];

    /// <summary>The stored choice; auto when none is stored or the stored number means nothing.</summary>
    public static GraphicsSettings Read(SettingsStore store) => new(store.GetInt(MsaaKey, 0) switch
    {
        1 => MsaaMode.On,
        2 => MsaaMode.Off,
        _ => MsaaMode.Auto,
    });

    /// <summary>Stores the choice; it takes effect the next time the window opens.</summary>
    public void Write(SettingsStore store) => store.SetInt(MsaaKey, (int)Msaa);

    /// <summary>True when the graphics driver's renderer string names one of Mesa's software renderers.</summary>
    public static bool IsSoftwareRenderer(string renderer)
    {
        foreach (var name in s_software)
        {
            if (renderer.Contains(name, StringComparison.OrdinalIgnoreCase))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Whether <paramref name="mode"/> means anti-aliasing on a machine whose renderer string is <paramref name="renderer"/>.</summary>
    public static bool MsaaOn(MsaaMode mode, string renderer) => mode switch
    {
        MsaaMode.On => true,
        MsaaMode.Off => false,
        _ => !IsSoftwareRenderer(renderer),
    };

    /// <summary>The guess to open the window with before the renderer is known: the choice itself, or for auto what it came to last time (off, the first time).</summary>
    public bool OpenWithMsaa(SettingsStore store) => Msaa switch
    {
        MsaaMode.On => true,
        MsaaMode.Off => false,
        _ => store.GetInt(AutoMsaaKey, 2) == 1,
    };
}

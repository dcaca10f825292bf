namespace Undertow.Desktop.Window;

/// <summary>Whether the board is drawn with 4x multisample anti-aliasing; stored as its number.</summary>
internal enum MsaaMode
{
    /// <summary>On, unless the graphics are drawn in software, where it costs more than it gives.</summary>
    Auto = 0,
    On = 1,
    Off = 2,
}

namespace Undertow.Game.Screen;

/// <summary>How a button is drawn this frame.</summary>
public enum ButtonLook
{
    Normal = 0,
    Hovered,
    Pressed,

    /// <summary>It would do nothing now (nothing to take back, a hint on its way).</summary>
    Idle,
}

namespace Undertow.Game.Controls;

/// <summary>One frame's reading of a gamepad: the buttons held and the left stick (x right, y up, each -1 to 1).</summary>
public readonly record struct GamepadState(PadButtons Held, float StickX, float StickY)
{
    /// <summary>No gamepad, or one at rest.</summary>
    public static GamepadState Idle => default;
}

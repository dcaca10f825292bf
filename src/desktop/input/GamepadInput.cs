using Raylib_cs;
using Undertow.Game.Controls;

namespace Undertow.Desktop.Input;

/// <summary>The first gamepad the library knows of, read into the game's terms once a frame; the game maps it to commands.</summary>
internal static class GamepadInput
{
    private const int Pads = 4;

    private static readonly (GamepadButton button, PadButtons pad)[] s_buttons =
    [
        (GamepadButton.LeftFaceUp, PadButtons.DpadUp),
        (GamepadButton.LeftFaceDown, PadButtons.DpadDown),
        (GamepadButton.LeftFaceLeft, PadButtons.DpadLeft),
        (GamepadButton.LeftFaceRight, PadButtons.DpadRight),
        (GamepadButton.RightFaceDown, PadButtons.South),
        (GamepadButton.RightFaceRight, PadButtons.East),
        (GamepadButton.RightFaceLeft, PadButtons.West),
        (GamepadButton.RightFaceUp, PadButtons.North),
        (GamepadButton.LeftTrigger1, PadButtons.LeftShoulder),
        (GamepadButton.RightTrigger1, PadButtons.RightShoulder),
        (GamepadButton.MiddleLeft, PadButtons.Select),
        (GamepadButton.MiddleRight, PadButtons.Start),
    ];

    /// <summary>The buttons held and the left stick (y up) of the first pad plugged in; idle with none. <paramref name="pad"/> says which it was (-1: none).</summary>
    public static GamepadState Read(out int pad)
    {
        for (pad = 0; pad < Pads; pad++)
        {
            if (!Raylib.IsGamepadAvailable(pad))
            {
                continue;
            }

            var held = PadButtons.None;
            foreach (var (button, mapped) in s_buttons)
            {
                if (Raylib.IsGamepadButtonDown(pad, button))
                {
                    held |= mapped;
                }
            }

            // The library's stick counts down the screen; the game's counts up.
            return new GamepadState(held, Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY));
        }

        pad = -1;
        return GamepadState.Idle;
    }
}

namespace Undertow.Game.Controls;

/// <summary>
/// Turns gamepad readings into the player's commands, one reading a frame. A button counts when it
/// goes down; the D-pad and the left stick swipe, the stick once per push: past the push threshold
/// it gives the direction it leans most, and gives no other until it has come back inside the dead zone.
/// </summary>
public sealed class GamepadMapper
{
    /// <summary>How far the stick must lean for a push.</summary>
    public const float PushThreshold = 0.6f;

    /// <summary>Within this the stick is at rest, and a new push may come.</summary>
    public const float DeadZone = 0.25f;

    private static readonly (PadButtons button, PlayerCommand command)[] s_buttons =
    [
        (PadButtons.DpadUp, PlayerCommand.Up),
        (PadButtons.DpadDown, PlayerCommand.Down),
        (PadButtons.DpadLeft, PlayerCommand.Left),
        (PadButtons.DpadRight, PlayerCommand.Right),
        (PadButtons.South, PlayerCommand.Confirm),
        (PadButtons.East, PlayerCommand.Undo),
        (PadButtons.LeftShoulder, PlayerCommand.Undo),
        (PadButtons.West, PlayerCommand.Hint),
        (PadButtons.North, PlayerCommand.Restart),
        (PadButtons.Start, PlayerCommand.Menu),
        (PadButtons.Select, PlayerCommand.Levels),
        (PadButtons.RightShoulder, PlayerCommand.Overview),
    ];

    private PadButtons _held;
    private bool _stickArmed = true;

    /// <summary>The commands of this frame's reading, in a fixed order, written into <paramref name="into"/>; returns how many.</summary>
    public int Read(in GamepadState state, Span<PlayerCommand> into)
    {
        var count = 0;
        var pressed = state.Held & ~_held;
        _held = state.Held;
        foreach (var (button, command) in s_buttons)
        {
            if ((pressed & button) != 0 && count < into.Length)
            {
                into[count++] = command;
            }
        }

        var x = state.StickX;
        var y = state.StickY;
        var lean = MathF.Max(MathF.Abs(x), MathF.Abs(y));
        if (lean <= DeadZone)
        {
            _stickArmed = true;
        }
        else if (_stickArmed && lean >= PushThreshold && count < into.Length)
        {
            _stickArmed = false;
            into[count++] = MathF.Abs(x) > MathF.Abs(y)
                ? (x > 0f ? PlayerCommand.Right : PlayerCommand.Left)
                : (y > 0f ? PlayerCommand.Up : PlayerCommand.Down);
        }

        return count;
    }

    /// <summary>The pad was unplugged (or another took its place): nothing held, the stick at rest.</summary>
    public void Reset()
    {
        _held = PadButtons.None;
        _stickArmed = true;
    }
}

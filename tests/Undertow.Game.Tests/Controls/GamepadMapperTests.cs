/*
 * Feeds GamepadMapper a series of pad states and checks which commands each reading gives. The
 * mapper remembers the previous reading, so every test makes its own and the order of the readings
 * matters. Read hides the span-filling call and returns the commands as an array.
 */
using Undertow.Game.Controls;

namespace Undertow.Game.Tests.Controls;

public sealed class GamepadMapperTests
{
    // Each button counts as it goes down, through the same commands as the keys.
    [Theory]
    [InlineData(PadButtons.DpadUp, PlayerCommand.Up)]
    [InlineData(PadButtons.DpadDown, PlayerCommand.Down)]
    [InlineData(PadButtons.DpadLeft, PlayerCommand.Left)]
    [InlineData(PadButtons.DpadRight, PlayerCommand.Right)]
    [InlineData(PadButtons.South, PlayerCommand.Confirm)]
    [InlineData(PadButtons.East, PlayerCommand.Undo)]
    [InlineData(PadButtons.LeftShoulder, PlayerCommand.Undo)]
    [InlineData(PadButtons.West, PlayerCommand.Hint)]
    [InlineData(PadButtons.North, PlayerCommand.Restart)]
    [InlineData(PadButtons.Start, PlayerCommand.Menu)]
    [InlineData(PadButtons.Select, PlayerCommand.Levels)]
    [InlineData(PadButtons.RightShoulder, PlayerCommand.Overview)]
    public void A_button_gives_its_command_once_as_it_goes_down(PadButtons button, PlayerCommand command)
    {
        var pad = new GamepadMapper();
        Assert.Equal([command], Read(pad, new GamepadState(button, 0f, 0f)));
        // The same state again is a held button and gives nothing; only the idle reading after it
        // lets the next press count.
        Assert.Empty(Read(pad, new GamepadState(button, 0f, 0f)));
        Assert.Empty(Read(pad, GamepadState.Idle));
        Assert.Equal([command], Read(pad, new GamepadState(button, 0f, 0f)));
    }

    // A push of the stick is one swipe, the way it leans most; it must come back inside the dead
    // zone before it swipes again, and a lean short of the threshold swipes nothing.
    [Theory]
    [InlineData(0f, 1f, PlayerCommand.Up)]
    [InlineData(0.3f, -0.9f, PlayerCommand.Down)]
    [InlineData(-0.8f, 0.5f, PlayerCommand.Left)]
    [InlineData(0.7f, 0f, PlayerCommand.Right)]
    public void A_push_of_the_stick_swipes_once_until_the_stick_is_back_at_rest(float x, float y, PlayerCommand swipe)
    {
        var pad = new GamepadMapper();
        // Half a push leans 0.5 at most and stays short of the threshold, while the weakest full
        // push, 0.7 to the right, passes it.
        Assert.Empty(Read(pad, new GamepadState(PadButtons.None, x * 0.5f, y * 0.5f)));
        Assert.Equal([swipe], Read(pad, new GamepadState(PadButtons.None, x, y)));
        Assert.Empty(Read(pad, new GamepadState(PadButtons.None, x, y)));
        // Easing back to 0.45 of the push is still outside the dead zone, even at 0.7 * 0.45 =
        // 0.315, so the full push that follows gives nothing. The lean of 0.1 is inside and frees
        // the next swipe.
        Assert.Empty(Read(pad, new GamepadState(PadButtons.None, x * 0.45f, y * 0.45f)));
        Assert.Empty(Read(pad, new GamepadState(PadButtons.None, x, y)));
        Assert.Empty(Read(pad, new GamepadState(PadButtons.None, 0.1f, -0.1f)));
        Assert.Equal([swipe], Read(pad, new GamepadState(PadButtons.None, x, y)));
    }

    private static PlayerCommand[] Read(GamepadMapper pad, GamepadState state)
    {
        Span<PlayerCommand> into = stackalloc PlayerCommand[8];
        // The mapper returns how many commands it wrote, and only that part is kept. The copy is
        // needed because stack memory cannot leave the method.
        return into[..pad.Read(state, into)].ToArray();
    }
}

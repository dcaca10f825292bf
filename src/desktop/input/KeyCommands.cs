using System.Collections.Immutable;
using Raylib_cs;
using Undertow.Game.Controls;
using Undertow.Game.Screen;

namespace Undertow.Desktop.Input;

/// <summary>
/// What the keyboard asked for this frame. The game's window reads the keys as the player's
/// commands (<see cref="ReadCommands"/>); the editor's play-test reads them as these flags.
/// </summary>
internal struct KeyCommands
{
    /// <summary>The keys the legend shows (F11 and F12 are the window's own, listed in the README).</summary>
    public static readonly ImmutableArray<LegendEntry> Legend =
    [
        new("\u2190\u2191\u2192\u2193 / WASD", "move"),
        new("H", "hint"),
        new("Z", "undo"),
        new("R", "restart"),
        new("L", "levels"),
        new("Tab", "overview", FollowOnly: true),
        new("M", "sound"),
        new("Esc", "menu"),
    ];

    /// <summary>0 up, 1 down, 2 left, 3 right; -1 for none. Of several swipes in one frame the last counts, as the buffer keeps one.</summary>
    public int Swipe;
    public bool Restart;
    public bool ToggleSound;
    public bool Hint;
    public bool Undo;
    public bool ToggleFullscreen;
    public bool Screenshot;

    /// <summary>Esc, for a window that takes it as its own key (the editor's play-test leaves with it).</summary>
    public bool Escape;

    /// <summary>
    /// Reads this frame's key presses (Esc is the library's own close key). The library's queue of
    /// presses is read rather than the keys' state, so a tap pressed and let go within one frame still counts.
    /// </summary>
    public static KeyCommands Read()
    {
        var k = new KeyCommands { Swipe = -1 };
        for (var key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed())
        {
            switch ((KeyboardKey)key)
            {
                case KeyboardKey.Up or KeyboardKey.W: k.Swipe = 0; break;
                case KeyboardKey.Down or KeyboardKey.S: k.Swipe = 1; break;
                case KeyboardKey.Left or KeyboardKey.A: k.Swipe = 2; break;
                case KeyboardKey.Right or KeyboardKey.D: k.Swipe = 3; break;
                case KeyboardKey.R: k.Restart = true; break;
                case KeyboardKey.M: k.ToggleSound = true; break;
                case KeyboardKey.H: k.Hint = true; break;
                case KeyboardKey.Backspace or KeyboardKey.Z: k.Undo = true; break;
                case KeyboardKey.F11: k.ToggleFullscreen = true; break;
                case KeyboardKey.F12: k.Screenshot = true; break;
                case KeyboardKey.Escape: k.Escape = true; break;
            }
        }

        return k;
    }

    /// <summary>
    /// Reads this frame's key presses into <paramref name="into"/> as the player's commands, in the
    /// order they came, and returns how many; F11 and F12, which are the window's, come out as flags.
    /// From the same queue of presses as <see cref="Read"/>, so a tap within one frame counts.
    /// </summary>
    public static int ReadCommands(Span<PlayerCommand> into, out bool toggleFullscreen, out bool screenshot)
    {
        toggleFullscreen = false;
        screenshot = false;
        var count = 0;
        for (var key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed())
        {
            switch ((KeyboardKey)key)
            {
                case KeyboardKey.F11:
                    toggleFullscreen = true;
                    break;
                case KeyboardKey.F12:
                    screenshot = true;
                    break;
            }

            var command = Map((KeyboardKey)key);
            if (command != PlayerCommand.None && count < into.Length)
            {
                into[count++] = command;
            }
        }

        return count;
    }

    /// <summary>The command of one key; none for a key the game does not read.</summary>
    public static PlayerCommand Map(KeyboardKey key) => key switch
    {
        KeyboardKey.Up or KeyboardKey.W => PlayerCommand.Up,
        KeyboardKey.Down or KeyboardKey.S => PlayerCommand.Down,
        KeyboardKey.Left or KeyboardKey.A => PlayerCommand.Left,
        KeyboardKey.Right or KeyboardKey.D => PlayerCommand.Right,
        KeyboardKey.R => PlayerCommand.Restart,
        KeyboardKey.M => PlayerCommand.Sound,
        KeyboardKey.H => PlayerCommand.Hint,
        KeyboardKey.Backspace or KeyboardKey.Z => PlayerCommand.Undo,
        KeyboardKey.L => PlayerCommand.Levels,
        KeyboardKey.Tab => PlayerCommand.Overview,
        KeyboardKey.Escape => PlayerCommand.Menu,
        KeyboardKey.Enter or KeyboardKey.KpEnter or KeyboardKey.Space => PlayerCommand.Confirm,
        _ => PlayerCommand.None,
    };
}

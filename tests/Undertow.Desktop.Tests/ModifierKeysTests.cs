using Raylib_cs;
using Undertow.Desktop.Editor;

namespace Undertow.Desktop.Tests;

/// <summary>
/// A shortcut typed quickly reaches the editor in pieces: the modifier in one frame, the key (and both
/// releases) in the next. Each case is a list of frames: the time, whether Ctrl is held or let go that
/// frame, and the keys queued; the answer is whether the last key was read with Ctrl.
/// </summary>
public class ModifierKeysTests
{
    public static TheoryData<string, (double Now, bool Held, KeyboardKey[] Keys)[], bool> Cases => new()
    {
        { "held through the key", [(0, true, [KeyboardKey.LeftControl, KeyboardKey.S])], true },
        { "down and up within the key's frame", [(0, false, [KeyboardKey.LeftControl, KeyboardKey.S])], true },
        { "let go before the key's frame", [(0, true, [KeyboardKey.LeftControl]), (0.016, false, [KeyboardKey.S])], true },
        { "let go a while before", [(0, true, [KeyboardKey.LeftControl]), (1.0, false, [KeyboardKey.S])], false },
        { "spent on the key before", [(0, false, [KeyboardKey.LeftControl, KeyboardKey.S]), (0.016, false, [KeyboardKey.S])], false },
        { "never pressed", [(0, false, [KeyboardKey.S])], false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_modifier_counts_for_the_key_it_was_pressed_for(string what, (double Now, bool Held, KeyboardKey[] Keys)[] frames, bool withCtrl)
    {
        var modifiers = new ModifierKeys();
        var last = false;
        foreach (var (now, held, keys) in frames)
        {
            modifiers.BeginFrame(now, held, shiftHeld: false);
            foreach (var key in keys)
            {
                if (!modifiers.Take(key))
                {
                    last = modifiers.Ctrl;
                }
            }
        }

        Assert.True(last == withCtrl, what);
    }
}

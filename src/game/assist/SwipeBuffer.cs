using Undertow.Game.Input;

namespace Undertow.Game.Assist;

/// <summary>
/// Swipes from keys, buttons and scripts wait for the board: one pressed while the board is not
/// ready is kept, one deep (a later one replaces it), and played on the first frame the board is
/// ready. A script of moves (`--moves`) is played the same way, one move each time the board is
/// ready. A drag of the pointer never comes here: the swipe reader takes it or drops it itself.
/// </summary>
public sealed class SwipeBuffer
{
    private readonly InputController.MoveDirection[] _script;
    private int _scriptNext;
    private InputController.MoveDirection? _pending;

    public SwipeBuffer(IReadOnlyList<InputController.MoveDirection>? script = null) => _script = script is null ? [] : [.. script];

    /// <summary>The pressed swipe waiting for the board, if any.</summary>
    public InputController.MoveDirection? Pending => _pending;

    /// <summary>Scripted moves not played yet.</summary>
    public int ScriptLeft => _script.Length - _scriptNext;

    /// <summary>A swipe pressed now; it replaces one still waiting.</summary>
    public void Press(InputController.MoveDirection direction) => _pending = direction;

    /// <summary>Forgets a pressed swipe (the board it was meant for is gone); the script goes on.</summary>
    public void DropPending() => _pending = null;

    /// <summary>The swipe to play this frame: the pressed one first, else the next scripted one; none unless the board is ready.</summary>
    public InputController.MoveDirection? Take(bool boardReady)
    {
        if (!boardReady)
        {
            return null;
        }

        if (_pending is { } pressed)
        {
            _pending = null;
            return pressed;
        }

        return _scriptNext < _script.Length ? _script[_scriptNext++] : null;
    }
}

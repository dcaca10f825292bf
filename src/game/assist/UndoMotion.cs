using System.Numerics;
using Undertow.Game.Content;
using Undertow.Game.Moves;
using Undertow.Game.Solver;

namespace Undertow.Game.Assist;

/// <summary>
/// The last undo as the drawing needs it: where each doll stood before the board was put back and
/// where the board at rest puts it, so the dolls can be drawn easing back while the game itself is
/// at rest already (a swipe then plays at once). Kept until the next undo.
/// </summary>
public sealed class UndoMotion
{
    private readonly Vector3[] _from = new Vector3[ContentLimits.MaxDolls];
    private readonly Vector3[] _to = new Vector3[ContentLimits.MaxDolls];
    private readonly bool[] _moved = new bool[ContentLimits.MaxDolls];

    /// <summary>Undos so far: a drawing that has seen this many has seen the last.</summary>
    public int Count { get; private set; }

    /// <summary>The world's time of the last undo.</summary>
    public double Time { get; private set; }

    /// <summary>The board copy the last undo put in play, numbered as the one before it.</summary>
    public BoardCopy? Copy { get; private set; }

    /// <summary>
    /// Where <paramref name="doll"/> of the copy put back stood before the undo, and where the undo put
    /// it; false for a doll of another copy or one that was not on the board before (an eaten character).
    /// </summary>
    public bool TryGet(Subject doll, out Vector3 from, out Vector3 to)
    {
        var id = Copy?.IndexOf(doll) ?? -1;
        if (id < 0 || id >= _moved.Length || !_moved[id])
        {
            from = default;
            to = default;
            return false;
        }

        from = _from[id];
        to = _to[id];
        return true;
    }

    /// <summary>Called just before the board is put back: where the dolls of <paramref name="before"/> stand now.</summary>
    internal void Leave(BoardCopy? before)
    {
        Array.Clear(_moved);
        if (before is null)
        {
            return;
        }

        var dolls = before.Dolls;
        for (var i = 0; i < dolls.Count && i < _from.Length; i++)
        {
            if (!dolls[i].SceneObject.IsDestroyed && dolls[i].SceneObject.ActiveInHierarchy)
            {
                _from[i] = dolls[i].Transform.Position;
                _moved[i] = true;
            }
        }
    }

    /// <summary>Called once the board is put back as <paramref name="after"/> at <paramref name="time"/>.</summary>
    internal void Arrive(BoardCopy after, double time)
    {
        var dolls = after.Dolls;
        for (var i = 0; i < _moved.Length; i++)
        {
            if (i >= dolls.Count || dolls[i].SceneObject.IsDestroyed || !dolls[i].SceneObject.ActiveSelf)
            {
                _moved[i] = false;
                continue;
            }

            _to[i] = dolls[i].Transform.Position;
        }

        Copy = after;
        Time = time;
        Count++;
    }
}

using Undertow.Game.Solver;

namespace Undertow.Game.Assist;

/// <summary>The board as it stood before each swipe of the board copy in play, newest last.</summary>
public sealed class UndoHistory
{
    private readonly List<BoardState> _before = new();

    /// <summary>Swipes that can be taken back.</summary>
    public int Count => _before.Count;

    /// <summary>Called just before a swipe changes the board, with the board as it stands.</summary>
    public void Push(BoardState before) => _before.Add(before);

    /// <summary>The board before the last swipe, forgotten here; null when there is none.</summary>
    public BoardState? Pop()
    {
        if (_before.Count == 0)
        {
            return null;
        }

        var last = _before[^1];
        _before.RemoveAt(_before.Count - 1);
        return last;
    }

    /// <summary>Takes every board of <paramref name="other"/>, in order, in place of this one's; <paramref name="other"/> is left empty.</summary>
    public void TakeFrom(UndoHistory other)
    {
        _before.Clear();
        _before.AddRange(other._before);
        other._before.Clear();
    }

    /// <summary>A new board copy in play starts the history afresh.</summary>
    public void Clear() => _before.Clear();
}

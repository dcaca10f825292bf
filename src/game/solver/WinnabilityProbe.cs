using System.Runtime.CompilerServices;
using Undertow.Game.Input;

namespace Undertow.Game.Solver;

/// <summary>
/// Tells whether boards of one level can still be won, remembering every verdict: a board from
/// which a search found a win, or met a board known to be winnable, is winnable; a board whose
/// every continuation was played out without a win is a dead end, and so is every board after
/// it. Boards along a known win are marked winnable before asking, so most searches from a
/// swipe next to the win stop within a few boards, and a dead end's boards are searched once
/// however many swipes lead into them. Not thread-safe; one per thread.
/// </summary>
internal sealed class WinnabilityProbe
{
    private const long Winnable = 1;
    private const long Dead = 2;

    private readonly RulesModel _model;
    private readonly StateTable _known = new();
    private readonly StateTable _search = new();
    private readonly ulong[] _key;
    private readonly ulong[] _probe;
    private readonly int _maxStates;

    public WinnabilityProbe(ModelBoard board, int maxStates)
    {
        _model = new RulesModel(board);
        _key = new ulong[_model.KeyWords];
        _probe = new ulong[_model.KeyWords];
        _maxStates = maxStates;
        _known.Clear(_model.KeyWords);
    }

    internal RulesModel Model => _model;

    /// <summary>Boards played out by the searches so far (those remembered as winnable or dead cost nothing the second time).</summary>
    public long Searched { get; private set; }

    /// <summary>Marks the board the model holds as winnable.</summary>
    public void MarkWinnable()
    {
        _model.Pack(_key);
        Remember(_key, Winnable);
    }

    /// <summary>What a swipe from <paramref name="state"/> does: won, lost, nothing, or a board that keeps the level winnable, cannot be won, or could not be told within the bound.</summary>
    /// <exception cref="OperationCanceledException"><paramref name="cancel"/> asked the search to stop.</exception>
    public SwipeVerdict Judge(BoardState state, InputController.MoveDirection move, CancellationToken cancel = default)
    {
        _model.Load(state);
        return JudgeLoaded(move, cancel);
    }

    /// <summary>As <see cref="Judge"/>, from the board the model holds (which it no longer holds after).</summary>
    internal SwipeVerdict JudgeLoaded(InputController.MoveDirection move, CancellationToken cancel)
    {
        switch (_model.Swipe(move))
        {
            case SwipeOutcome.Won:
                return SwipeVerdict.Wins;
            case SwipeOutcome.Lost:
                return SwipeVerdict.LosesAtOnce;
            case SwipeOutcome.Unchanged:
                return SwipeVerdict.DoesNothing;
        }

        _model.Pack(_key);
        return Verdict(cancel) switch
        {
            Winnable => SwipeVerdict.KeepsWinnable,
            Dead => SwipeVerdict.DeadEnd,
            _ => SwipeVerdict.Unknown,
        };
    }

    /// <summary>The verdict on the board in <see cref="_key"/>: searched breadth-first until a win or a winnable board is met, or everything after it has been played out.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private long Verdict(CancellationToken cancel)
    {
        var known = _known.Find(_key, out _);
        if (known >= 0)
        {
            return _known.PathsTo(known);
        }

        if (Held())
        {
            Remember(_key, Dead);
            return Dead;
        }

        _search.Clear(_model.KeyWords);
        _search.Find(_key, out var slot);
        _search.Add(_key, slot, parent: -1, move: 0, paths: 0);
        for (var head = 0; head < _search.Count; head++)
        {
            if ((head & 1023) == 0)
            {
                cancel.ThrowIfCancellationRequested();
            }

            Searched++;
            _model.Unpack(_search.KeyOf(head));
            for (var move = 0; move < 4; move++)
            {
                if (move > 0)
                {
                    _model.Undo();
                }

                var outcome = _model.Swipe((InputController.MoveDirection)move);
                if (outcome == SwipeOutcome.Won)
                {
                    return RememberWinnable(head);
                }

                if (outcome != SwipeOutcome.Moved)
                {
                    continue;
                }

                if (Held())
                {
                    continue;
                }

                _model.Pack(_probe);
                var seen = _known.Find(_probe, out _);
                if (seen >= 0)
                {
                    if (_known.PathsTo(seen) == Winnable)
                    {
                        return RememberWinnable(head);
                    }

                    // A dead end's continuations are dead ends too, and already known.
                    continue;
                }

                if (_search.Find(_probe, out slot) >= 0)
                {
                    continue;
                }

                if (_search.Count >= _maxStates)
                {
                    return 0;
                }

                _search.Add(_probe, slot, head, move, paths: 0);
            }
        }

        for (var i = 0; i < _search.Count; i++)
        {
            Remember(_search.KeyOf(i), Dead);
        }

        return Dead;
    }

    /// <summary>
    /// The character of the board the model holds stands in a net: held there for good, since the
    /// one swipe that frees it, up into a shark off the nets, loses. No search need look further.
    /// </summary>
    private bool Held() => _model.Board.KindOf(_model.CharacterSquare) == Content.SquareKind.Fishnet;

    /// <summary>The boards from the one asked about to <paramref name="index"/>, which is a swipe from a win, are all winnable.</summary>
    private long RememberWinnable(int index)
    {
        for (var i = index; i >= 0; i = _search.ParentOf(i))
        {
            Remember(_search.KeyOf(i), Winnable);
        }

        return Winnable;
    }

    private void Remember(ReadOnlySpan<ulong> key, long verdict)
    {
        var found = _known.Find(key, out var slot);
        if (found >= 0)
        {
            _known.SetPaths(found, verdict);
            return;
        }

        _known.Add(key, slot, parent: -1, move: 0, paths: verdict);
    }
}

using System.Runtime.CompilerServices;
using Undertow.Game.Content;
using Undertow.Game.Input;
using Undertow.Game.Moves;
using Undertow.Game.Simulation;

namespace Undertow.Game.Solver;

/// <summary>
/// The rules of one swipe without the engine: given a board at rest, where every doll stands once
/// everything the swipe set off has settled, exactly as the game leaves it (ids, the sharks left
/// behind and the flags included). Read off the move resolution, the cells' arrival checks and
/// the merge:
/// <list type="bullet">
/// <item>Each column (Up, Down) or line (Left, Right) is resolved on its own, its dolls taken from
/// the far end back. Placeholders cut a list into stretches; cells out of the grid are not in it,
/// so the cells either side of one are neighbours. A doll goes to the farthest cell of its
/// stretch that will take it: a shark any cell but one a shark holds on a net; the character the
/// same on Up, and on the other swipes the far end of its stretch whatever holds it.</item>
/// <item>A character on a net does not move, except up into a shark off the nets when nothing
/// below it in the column is a placeholder.</item>
/// <item>A doll booked into a cell its kind does not share begins a merge there. The merge waits
/// for the doll that stood there; when that doll was itself booked there by this swipe and the
/// cell is a net, the shark is caught first and the merge is called off; any other merge eats the
/// character and the level is lost.</item>
/// <item>A shark booked into a net is caught, and the net leaves the grid with it; a character
/// that followed it in (or was followed in) stays there, out of the grid, for good. A shark
/// booked into another shark's cell takes it over: the one left behind is no cell's doll and
/// never moves again.</item>
/// <item>The character booked into an exit no merge reached climbs out: the level is won.</item>
/// </list>
/// Not thread-safe: it works in arrays of its own.
/// </summary>
public sealed class RulesModel
{
    private const int Placeholder = (int)SquareKind.Placeholder;
    private const int Exit = (int)SquareKind.Exit;
    private const int Fishnet = (int)SquareKind.Fishnet;

    private readonly int[] _kind;
    private readonly bool[] _clearBelow;
    private readonly int[][] _lists;
    private readonly int[] _netSquares;
    private readonly int[] _cellOf;
    private readonly int[] _squareOf;
    private readonly bool[] _shark;
    private readonly int[] _sharks;
    private readonly int _character;
    private readonly int _width;
    private readonly int _height;
    private readonly int _cellBits;
    private readonly int _slotBits;

    // The board being worked on: per doll its square and caught flag, per square the doll it
    // holds (id + 1, 0 for none), whether it has left the grid and whether a merge began there.
    private readonly int[] _square;
    private readonly bool[] _grabbed;
    private readonly int[] _holder;
    private readonly bool[] _removed;
    private readonly bool[] _attacked;

    // Swipe number a doll was last booked in; a doll booked by the swipe under way is still sliding.
    private readonly int[] _booked;
    private int _swipe;
    private readonly int[] _stretch;
    private readonly int[] _holders;

    // Per square its column and its line: a division per doll per swipe is a good share of a swipe.
    private readonly int[] _columnOf;
    private readonly int[] _rowOf;

    // What the last swipe changed, to take it back: per doll moved, in order, the doll, the square
    // it left and what its target held before; and how many of the caught sharks it marked.
    private readonly int[] _undoMover;
    private readonly int[] _undoFrom;
    private readonly int[] _undoHolder;
    private readonly bool[] _undoAttacked;
    private int _undoMoves;
    private int _undoCaught;
    private readonly int[] _caught;
    private readonly int[] _slots;

    public RulesModel(ModelBoard board)
    {
        Board = board;
        var squares = board.SquareCount;
        _kind = new int[squares];
        _cellOf = new int[squares];
        for (var s = 0; s < squares; s++)
        {
            _kind[s] = (int)board.KindOf(s);
            _cellOf[s] = board.CellOf(s);
        }

        _squareOf = new int[board.CellCount];
        for (var c = 0; c < _squareOf.Length; c++)
        {
            _squareOf[c] = board.SquareOf(c);
        }

        _width = board.Width;
        _height = board.Height;
        _clearBelow = board.ClearBelow;
        _lists = board.Lists;
        _netSquares = board.NetSquares;
        var dolls = board.DollCount;
        _shark = new bool[dolls];
        var sharks = new List<int>();
        for (var id = 0; id < dolls; id++)
        {
            _shark[id] = board.DollKinds[id] == Subject.SubjectType.Shark;
            if (_shark[id])
            {
                sharks.Add(id);
            }
        }

        _sharks = sharks.ToArray();
        _character = board.Character;
        _cellBits = Math.Max(1, 32 - int.LeadingZeroCount(Math.Max(board.CellCount - 1, 1)));
        _slotBits = _cellBits + 2;
        KeyWords = Math.Max(1, (dolls * _slotBits + _netSquares.Length * 2 + 63) / 64);

        _square = new int[dolls];
        _grabbed = new bool[dolls];
        _booked = new int[dolls];
        _holder = new int[squares];
        _removed = new bool[squares];
        _attacked = new bool[squares];
        _stretch = new int[Math.Max(board.Width, board.Height)];
        _holders = new int[Math.Max(board.Width, board.Height)];
        _columnOf = new int[squares];
        _rowOf = new int[squares];
        for (var square = 0; square < squares; square++)
        {
            _columnOf[square] = square % board.Width;
            _rowOf[square] = square / board.Width;
        }
        _undoMover = new int[dolls];
        _undoFrom = new int[dolls];
        _undoHolder = new int[dolls];
        _undoAttacked = new bool[dolls];
        _caught = new int[dolls];
        _slots = new int[dolls];
        for (var id = 0; id < dolls; id++)
        {
            _square[id] = board.DollStarts[id];
        }
    }

    public ModelBoard Board { get; }

    /// <summary>
    /// Words of the packed key of a board (<see cref="Pack"/>): per doll its cell, caught flag and
    /// whether it holds its cell, the character first and the sharks in order of those bits, then
    /// per net whether it has left the grid and whether a merge began there.
    /// </summary>
    internal int KeyWords { get; }

    /// <summary>The square the character stands on in the board worked on.</summary>
    internal int CharacterSquare => _square[_character];

    /// <summary>Plays one swipe from a board at rest; the state is the one the swipe left, or <paramref name="from"/> when nothing moved or the level ended.</summary>
    /// <exception cref="ArgumentException">The state is not of this board, or not a board at rest with the level in play.</exception>
    public SwipeResult Play(BoardState from, InputController.MoveDirection direction)
    {
        Load(from);
        return Swipe(direction) switch
        {
            SwipeOutcome.Unchanged => new SwipeResult(LevelOutcome.None, from, Moved: false),
            SwipeOutcome.Won => new SwipeResult(LevelOutcome.Won, from, Moved: true),
            SwipeOutcome.Lost => new SwipeResult(LevelOutcome.Lost, from, Moved: true),
            _ => new SwipeResult(LevelOutcome.None, Store(), Moved: true),
        };
    }

    /// <summary>Takes <paramref name="state"/> as the board to work on, dolls by their ids.</summary>
    /// <exception cref="ArgumentException">The state is not of this board, or not a board at rest with the level in play.</exception>
    internal void Load(BoardState state)
    {
        if (!Board.Fits(state))
        {
            throw new ArgumentException($"the state has {state.DollCount} dolls and {state.CellCount} cells, not the {Board.DollCount} and {Board.CellCount} of this board", nameof(state));
        }

        for (var id = 0; id < _square.Length; id++)
        {
            var flags = state.DollFlags(id);
            if ((flags & (BoardState.InPlay | BoardState.Ready | BoardState.Attacking)) != (BoardState.InPlay | BoardState.Ready) || state.CellOf(id) < 0)
            {
                throw NotAtRest(state, $"doll {id} is out of play, on its way, attacking or in no cell");
            }
        }

        for (var cell = 0; cell < state.CellCount; cell++)
        {
            var holder = state.HolderOf(cell);
            var flags = state.CellFlags(cell);
            var square = Board.SquareOf(cell);
            if (holder >= 0 && state.CellOf(holder) != cell)
            {
                throw NotAtRest(state, $"cell {cell} holds doll {holder}, which stands elsewhere");
            }

            var removed = (flags & BoardState.Removed) != 0;
            if (removed != ((flags & BoardState.Inactive) != 0) || (flags != 0 && _kind[square] != Fishnet))
            {
                // Only a net that caught a shark leaves the grid in play; an exit left it only
                // when the level was won, and a merge anywhere else ended it.
                throw NotAtRest(state, $"cell {cell} has flags {flags}, which only a level that has ended leaves");
            }
        }

        Clear();
        for (var id = 0; id < _square.Length; id++)
        {
            _square[id] = Board.SquareOf(state.CellOf(id));
            _grabbed[id] = (state.DollFlags(id) & BoardState.Grabbed) != 0;
        }

        for (var cell = 0; cell < state.CellCount; cell++)
        {
            var square = Board.SquareOf(cell);
            _holder[square] = state.HolderOf(cell) + 1;
            var flags = state.CellFlags(cell);
            _removed[square] = (flags & BoardState.Removed) != 0;
            _attacked[square] = (flags & BoardState.Attacked) != 0;
        }
    }

    /// <summary>The board worked on as a state, dolls by their ids, as the game would capture it.</summary>
    internal BoardState Store()
    {
        var dolls = _square.Length;
        var data = new byte[dolls * 3 + Board.CellCount * 2];
        for (var id = 0; id < dolls; id++)
        {
            var cell = _cellOf[_square[id]] + 1;
            data[id * 3] = (byte)cell;
            data[id * 3 + 1] = (byte)(cell >> 8);
            data[id * 3 + 2] = (byte)(BoardState.InPlay | BoardState.Ready | (_grabbed[id] ? BoardState.Grabbed : 0));
        }

        for (var cell = 0; cell < Board.CellCount; cell++)
        {
            var square = Board.SquareOf(cell);
            data[dolls * 3 + cell * 2] = (byte)_holder[square];
            data[dolls * 3 + cell * 2 + 1] = (byte)((_attacked[square] ? BoardState.Attacked : 0)
                | (_removed[square] ? BoardState.Inactive | BoardState.Removed : 0));
        }

        return BoardState.FromBytes(data, Board.DollKinds);
    }

    /// <summary>Plays one swipe on the board worked on. Once the level has ended the board is left half done; load another before the next swipe.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal SwipeOutcome Swipe(InputController.MoveDirection direction)
    {
        var swipe = ++_swipe;
        _undoMoves = 0;
        _undoCaught = 0;
        var up = direction == InputController.MoveDirection.Up;
        var lists = _lists[(int)direction];
        var vertical = direction is InputController.MoveDirection.Up or InputController.MoveDirection.Down;
        var length = vertical ? _height : _width;
        var count = vertical ? _width : _height;
        var moved = false;
        var caught = 0;
        var characterTo = -1;

        // Only the lists a doll holds a cell in have anything to resolve, and a list only as far
        // back as its last such doll.
        var holders = _holders;
        var listOf = vertical ? _columnOf : _rowOf;
        Array.Clear(holders, 0, count);
        for (var id = 0; id < _square.Length; id++)
        {
            var at = _square[id];
            if (_holder[at] == id + 1)
            {
                holders[listOf[at]]++;
            }
        }

        for (var list = 0; list < count; list++)
        {
            var left = holders[list];
            if (left == 0)
            {
                continue;
            }

            var end = (list + 1) * length;
            var stretch = 0;
            for (var at = list * length; at < end; at++)
            {
                var square = lists[at];
                if (_kind[square] == Placeholder)
                {
                    stretch = 0;
                    continue;
                }

                if (_removed[square])
                {
                    continue;
                }

                // The cells ahead of a doll in its list are settled before it: every doll nearer
                // the far end has been booked, and none goes back past this one.
                var mover = _holder[square] - 1;
                if (mover >= 0 && stretch > 0)
                {
                    var target = Target(mover, square, stretch, up);
                    if (target >= 0)
                    {
                        var occupant = _holder[target] - 1;
                        if (occupant >= 0 && _shark[occupant] != _shark[mover])
                        {
                            // The merge waits for the doll that stood there; only one still
                            // sliding into a net gives the net time to catch the shark first.
                            if (_kind[target] != Fishnet || _booked[occupant] != swipe)
                            {
                                return SwipeOutcome.Lost;
                            }
                        }

                        _undoMover[_undoMoves] = mover;
                        _undoFrom[_undoMoves] = square;
                        _undoHolder[_undoMoves] = _holder[target];
                        _undoAttacked[_undoMoves++] = _attacked[target];
                        if (occupant >= 0 && _shark[occupant] != _shark[mover])
                        {
                            _attacked[target] = true;
                        }

                        _holder[square] = 0;
                        _holder[target] = mover + 1;
                        _square[mover] = target;
                        _booked[mover] = swipe;
                        moved = true;
                        if (!_shark[mover])
                        {
                            characterTo = target;
                        }
                        else if (_kind[target] == Fishnet)
                        {
                            _caught[caught++] = mover;
                        }
                    }
                }

                if (mover >= 0 && --left == 0)
                {
                    break;
                }

                _stretch[stretch++] = square;
            }
        }

        if (!moved)
        {
            return SwipeOutcome.Unchanged;
        }

        if (characterTo >= 0 && _kind[characterTo] == Exit)
        {
            return SwipeOutcome.Won;
        }

        for (var i = 0; i < caught; i++)
        {
            var shark = _caught[i];
            _grabbed[shark] = true;
            _removed[_square[shark]] = true;
        }

        _undoCaught = caught;
        return SwipeOutcome.Moved;
    }

    /// <summary>
    /// Takes back the last <see cref="Swipe"/>, whatever it came to, leaving the board worked on as
    /// it was before it: cheaper than unpacking the board again for the next swipe from it.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void Undo()
    {
        // A shark caught was sliding in the grid, on a net that had not left it.
        for (var i = _undoCaught - 1; i >= 0; i--)
        {
            var shark = _caught[i];
            _grabbed[shark] = false;
            _removed[_square[shark]] = false;
        }

        for (var i = _undoMoves - 1; i >= 0; i--)
        {
            var mover = _undoMover[i];
            var target = _square[mover];
            _square[mover] = _undoFrom[i];
            _holder[target] = _undoHolder[i];
            _holder[_undoFrom[i]] = mover + 1;
            _attacked[target] = _undoAttacked[i];
        }

        _undoMoves = 0;
        _undoCaught = 0;
    }

    /// <summary>Writes the board worked on as its packed key: equal for boards that differ only in which shark is which.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void Pack(Span<ulong> key)
    {
        key.Clear();
        var bit = 0;
        if (_character >= 0)
        {
            Write(key, ref bit, Slot(_character), _slotBits);
        }

        var sharks = _sharks.Length;
        for (var i = 0; i < sharks; i++)
        {
            var value = Slot(_sharks[i]);
            var j = i;
            while (j > 0 && _slots[j - 1] > value)
            {
                _slots[j] = _slots[j - 1];
                j--;
            }

            _slots[j] = value;
        }

        for (var i = 0; i < sharks; i++)
        {
            Write(key, ref bit, _slots[i], _slotBits);
        }

        for (var i = 0; i < _netSquares.Length; i++)
        {
            var square = _netSquares[i];
            Write(key, ref bit, (_removed[square] ? 1 : 0) | (_attacked[square] ? 2 : 0), 2);
        }
    }

    /// <summary>Takes a packed key as the board to work on; the sharks get their ids in key order.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void Unpack(ReadOnlySpan<ulong> key)
    {
        Clear();
        var bit = 0;
        if (_character >= 0)
        {
            Place(_character, Read(key, ref bit, _slotBits));
        }

        for (var i = 0; i < _sharks.Length; i++)
        {
            Place(_sharks[i], Read(key, ref bit, _slotBits));
        }

        for (var i = 0; i < _netSquares.Length; i++)
        {
            var flags = Read(key, ref bit, 2);
            _removed[_netSquares[i]] = (flags & 1) != 0;
            _attacked[_netSquares[i]] = (flags & 2) != 0;
        }
    }

    private static ArgumentException NotAtRest(BoardState state, string fault) =>
        new($"not a board at rest with the level in play: {fault}", nameof(state));

    private static void Write(Span<ulong> key, ref int bit, int value, int width)
    {
        var word = bit >> 6;
        var offset = bit & 63;
        key[word] |= (ulong)value << offset;
        if (offset + width > 64)
        {
            key[word + 1] |= (ulong)value >> (64 - offset);
        }

        bit += width;
    }

    private static int Read(ReadOnlySpan<ulong> key, ref int bit, int width)
    {
        var word = bit >> 6;
        var offset = bit & 63;
        var value = key[word] >> offset;
        if (offset + width > 64)
        {
            value |= key[word + 1] << (64 - offset);
        }

        bit += width;
        return (int)(value & ((1UL << width) - 1));
    }

    /// <summary>
    /// The cell a doll is booked into, from the cells ahead of it in its stretch (far end first),
    /// or -1 when it stays. Each case is what the move resolution's cell and path checks come to.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int Target(int mover, int square, int ahead, bool up)
    {
        if (_shark[mover] || (up && _kind[square] != Fishnet))
        {
            for (var i = 0; i < ahead; i++)
            {
                var target = _stretch[i];
                var occupant = _holder[target] - 1;
                if (occupant < 0 || !_shark[occupant] || _kind[target] != Fishnet)
                {
                    return target;
                }
            }

            return -1;
        }

        if (_kind[square] != Fishnet)
        {
            // Refused by the cell check only where a shark holds a net, and then let in by the
            // merge rule, which asks for nothing more than the path.
            return _stretch[0];
        }

        // Held in a net: only the Up rule, which tests for placeholders from the bottom of the
        // column and the net on the target rather than on the doll, lets the character out.
        if (!up || !_clearBelow[square])
        {
            return -1;
        }

        for (var i = 0; i < ahead; i++)
        {
            var target = _stretch[i];
            var occupant = _holder[target] - 1;
            if (occupant >= 0 && _shark[occupant] && _kind[target] != Fishnet)
            {
                return target;
            }
        }

        return -1;
    }

    private int Slot(int id)
    {
        var square = _square[id];
        return _cellOf[square] | (_grabbed[id] ? 1 << _cellBits : 0) | (_holder[square] == id + 1 ? 2 << _cellBits : 0);
    }

    private void Place(int id, int slot)
    {
        var square = _squareOf[slot & ((1 << _cellBits) - 1)];
        _square[id] = square;
        _grabbed[id] = (slot & (1 << _cellBits)) != 0;
        if ((slot & (2 << _cellBits)) != 0)
        {
            _holder[square] = id + 1;
        }
    }

    /// <summary>Empties the working board: holders stand only where dolls do, flags only on nets.</summary>
    private void Clear()
    {
        for (var id = 0; id < _square.Length; id++)
        {
            _holder[_square[id]] = 0;
        }

        for (var i = 0; i < _netSquares.Length; i++)
        {
            _removed[_netSquares[i]] = false;
            _attacked[_netSquares[i]] = false;
        }
    }
}

using Undertow.Game.Content;
using Undertow.Game.Input;
using Undertow.Game.Moves;

namespace Undertow.Game.Solver;

/// <summary>
/// What never changes on one level's board, laid out for <see cref="RulesModel"/>: the square
/// kinds, the cells and dolls numbered as a <see cref="BoardCopy"/> numbers them (reading order:
/// top row first, left to right), and for each swipe direction the columns or lines the move
/// resolution walks, far end first. A square is numbered z * width + x.
/// </summary>
public sealed class ModelBoard
{
    // By direction number: Up, Down, Left, Right.
    private static readonly (int Dx, int Dz)[] s_steps = [(0, 1), (0, -1), (-1, 0), (1, 0)];

    private readonly SquareKind[] _kinds;
    private readonly int[] _cellOfSquare;
    private readonly int[] _squareOfCell;
    private readonly int[] _netOfSquare;
    private readonly Lazy<int[]> _fewestToExit;

    private ModelBoard(LevelDefinition level)
    {
        Width = level.Width;
        Height = level.Height;
        var squares = Width * Height;
        _kinds = new SquareKind[squares];
        _cellOfSquare = new int[squares];
        _netOfSquare = new int[squares];
        var cells = new List<int>();
        var nets = new List<int>();
        var dolls = new List<(Subject.SubjectType Kind, int Square)>();
        foreach (var square in level.Squares)
        {
            var at = square.Z * Width + square.X;
            _kinds[at] = square.Kind;
            _cellOfSquare[at] = square.Kind == SquareKind.Placeholder ? -1 : cells.Count;
            _netOfSquare[at] = square.Kind == SquareKind.Fishnet ? nets.Count : -1;
            if (square.Kind != SquareKind.Placeholder)
            {
                cells.Add(at);
            }

            if (square.Kind == SquareKind.Fishnet)
            {
                nets.Add(at);
            }
        }

        // The template builds the dolls after the squares, in the same reading order.
        foreach (var square in level.Squares)
        {
            if (square.Doll != DollKind.None)
            {
                dolls.Add((square.Doll == DollKind.Character ? Subject.SubjectType.Character : Subject.SubjectType.Shark, square.Z * Width + square.X));
            }
        }

        _squareOfCell = cells.ToArray();
        NetSquares = nets.ToArray();
        DollKinds = new Subject.SubjectType[dolls.Count];
        DollStarts = new int[dolls.Count];
        Character = -1;
        for (var i = 0; i < dolls.Count; i++)
        {
            DollKinds[i] = dolls[i].Kind;
            DollStarts[i] = dolls[i].Square;
            if (dolls[i].Kind == Subject.SubjectType.Character && Character < 0)
            {
                Character = i;
            }
        }

        if (DollKinds.Length > 254 || _squareOfCell.Length > 65534)
        {
            throw new ArgumentException($"a board of {_squareOfCell.Length} cells and {DollKinds.Length} dolls is too large for a board state", nameof(level));
        }

        Lists = new int[4][];
        for (var d = 0; d < 4; d++)
        {
            Lists[d] = BuildLists((InputController.MoveDirection)d);
        }

        ClearBelow = new bool[squares];
        for (var x = 0; x < Width; x++)
        {
            var clear = true;
            for (var z = 0; z < Height; z++)
            {
                ClearBelow[z * Width + x] = clear;
                clear &= _kinds[z * Width + x] != SquareKind.Placeholder;
            }
        }

        Initial = BuildInitial();
        _fewestToExit = new Lazy<int[]>(FewestToExit);
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Squares that are cells (every one but the placeholders).</summary>
    public int CellCount => _squareOfCell.Length;

    public int DollCount => DollKinds.Length;

    /// <summary>The level's board as a fresh copy stands once every doll has found its cell.</summary>
    public BoardState Initial { get; }

    internal int SquareCount => _kinds.Length;

    /// <summary>The kind of each doll, by id; shared by every state of this board.</summary>
    internal Subject.SubjectType[] DollKinds { get; }

    /// <summary>The square each doll starts on, by id.</summary>
    internal int[] DollStarts { get; }

    /// <summary>The character's id, -1 when the board has none.</summary>
    internal int Character { get; }

    /// <summary>The squares of the fish nets, numbered in reading order.</summary>
    internal int[] NetSquares { get; }

    /// <summary>
    /// Per direction (by its number), every column (Up, Down) or line (Left, Right) one after
    /// another, each of <see cref="ListLength"/> squares from the far end of the swipe back:
    /// column x or line z starts at x or z times that length.
    /// </summary>
    internal int[][] Lists { get; }

    /// <summary>Per square: no placeholder below it in its column (what a netted character's swim up asks).</summary>
    internal bool[] ClearBelow { get; }

    /// <summary>
    /// Per square, a lower bound on the swipes the character needs from there to climb out,
    /// whatever the sharks do: a swipe takes it to the far end of its stretch (placeholders cut a
    /// column or line) or, where nets stand at that end, no nearer than the first cell that is not
    /// one. A net holds it for good (the one swipe that frees it, up into a shark off the nets,
    /// loses). <see cref="int.MaxValue"/> where no exit can be reached at all.
    /// </summary>
    internal int[] FewestSwipesToExit => _fewestToExit.Value;

    public static ModelBoard Of(LevelDefinition level) => new(level);

    /// <summary>Squares in each list of a direction: the height for Up and Down, the width for Left and Right.</summary>
    internal int ListLength(InputController.MoveDirection direction) =>
        direction is InputController.MoveDirection.Up or InputController.MoveDirection.Down ? Height : Width;

    public SquareKind KindAt(int x, int z) => _kinds[z * Width + x];

    internal SquareKind KindOf(int square) => _kinds[square];

    /// <summary>The cell number of a square, -1 for a placeholder.</summary>
    internal int CellOf(int square) => _cellOfSquare[square];

    internal int SquareOf(int cell) => _squareOfCell[cell];

    /// <summary>The grid position of cell <paramref name="cell"/>.</summary>
    public (int X, int Z) PositionOf(int cell) => (_squareOfCell[cell] % Width, _squareOfCell[cell] / Width);

    /// <summary>Whether <paramref name="state"/> has this board's cells and dolls (it may still not be at rest).</summary>
    public bool Fits(BoardState state)
    {
        if (state.DollCount != DollCount || state.CellCount != CellCount)
        {
            return false;
        }

        for (var i = 0; i < DollKinds.Length; i++)
        {
            if (state.KindOf(i) != DollKinds[i])
            {
                return false;
            }
        }

        return true;
    }

    private int[] FewestToExit()
    {
        // Where one swipe can take the character from each square: to the far end of its
        // stretch, or nearer only past nets at the far end (the only cells that leave the grid or
        // are held against it); from a net nowhere it could still win from.
        var reach = new List<int>[SquareCount];
        var ahead = new List<int>();
        for (var square = 0; square < SquareCount; square++)
        {
            reach[square] = [];
            if (_kinds[square] == SquareKind.Placeholder)
            {
                continue;
            }

            for (var d = 0; d < 4; d++)
            {
                var (dx, dz) = s_steps[d];
                ahead.Clear();
                for (var (x, z) = (square % Width + dx, square / Width + dz); x >= 0 && z >= 0 && x < Width && z < Height && _kinds[z * Width + x] != SquareKind.Placeholder; x += dx, z += dz)
                {
                    ahead.Add(z * Width + x);
                }

                if (ahead.Count == 0)
                {
                    continue;
                }

                if (_kinds[square] == SquareKind.Fishnet)
                {
                    // Held: its one way out, up into a shark off the nets, is into its jaws.
                    continue;
                }

                for (var k = ahead.Count - 1; k >= 0; k--)
                {
                    reach[square].Add(ahead[k]);
                    if (_kinds[ahead[k]] != SquareKind.Fishnet)
                    {
                        break;
                    }
                }
            }
        }

        var fewest = new int[SquareCount];
        Array.Fill(fewest, int.MaxValue);
        // Rounds of relaxation: a round settles the squares one swipe farther out.
        for (var changed = true; changed;)
        {
            changed = false;
            for (var square = 0; square < SquareCount; square++)
            {
                var best = fewest[square];
                foreach (var to in reach[square])
                {
                    var via = _kinds[to] == SquareKind.Exit ? 1 : fewest[to] == int.MaxValue ? int.MaxValue : fewest[to] + 1;
                    best = Math.Min(best, via);
                }

                if (best < fewest[square])
                {
                    fewest[square] = best;
                    changed = true;
                }
            }
        }

        return fewest;
    }

    private int[] BuildLists(InputController.MoveDirection direction)
    {
        var vertical = direction is InputController.MoveDirection.Up or InputController.MoveDirection.Down;
        var farFirst = direction is InputController.MoveDirection.Up or InputController.MoveDirection.Right;
        var lists = vertical ? Width : Height;
        var length = ListLength(direction);
        var flat = new int[lists * length];
        for (var l = 0; l < lists; l++)
        {
            for (var k = 0; k < length; k++)
            {
                var along = farFirst ? length - 1 - k : k;
                flat[l * length + k] = vertical ? along * Width + l : l * Width + along;
            }
        }

        return flat;
    }

    private BoardState BuildInitial()
    {
        var dolls = DollKinds.Length;
        var data = new byte[dolls * 3 + CellCount * 2];
        for (var id = 0; id < dolls; id++)
        {
            var cell = _cellOfSquare[DollStarts[id]] + 1;
            data[id * 3] = (byte)cell;
            data[id * 3 + 1] = (byte)(cell >> 8);
            data[id * 3 + 2] = BoardState.InPlay | BoardState.Ready;
            data[dolls * 3 + (cell - 1) * 2] = (byte)(id + 1);
        }

        return BoardState.FromBytes(data, DollKinds);
    }
}

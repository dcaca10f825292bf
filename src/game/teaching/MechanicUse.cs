using Undertow.Game.Content;
using Undertow.Game.Input;
using Undertow.Game.Simulation;
using Undertow.Game.Solver;

namespace Undertow.Game.Teaching;

/// <summary>
/// Which mechanics a way through a level leans on, read off the rules model swipe by swipe: a
/// shark on the board; a shark caught; the character kept on a net by a swipe that would have
/// moved it; a shark taking another's square; a shark left behind standing alone once its taker
/// has moved on. Cheap enough for `check` to run along every level's shortest win.
/// </summary>
public static class MechanicUse
{
    /// <summary>The mechanics met while playing <paramref name="moves"/> from the start of <paramref name="level"/> (up to a win or a loss).</summary>
    public static IReadOnlySet<Mechanic> Along(LevelDefinition level, IReadOnlyList<InputController.MoveDirection> moves)
    {
        var used = new HashSet<Mechanic>();
        var board = ModelBoard.Of(level);
        var model = new RulesModel(board);
        var state = board.Initial;
        for (var id = 0; id < state.DollCount; id++)
        {
            if (state.KindOf(id) == Moves.Subject.SubjectType.Shark)
            {
                used.Add(Mechanic.Sharks);
            }
        }

        foreach (var move in moves)
        {
            var result = model.Play(state, move);
            if (result.Outcome != LevelOutcome.None)
            {
                break;
            }

            Compare(board, state, result.State, move, used);
            state = result.State;
        }

        return used;
    }

    /// <summary>
    /// The mechanics some play of <paramref name="level"/> can meet: every board the swipes reach
    /// from its start, breadth first, up to <paramref name="maxBoards"/> boards. Where a mechanic
    /// is first possible, for a level whose shortest win does not need it. <paramref name="complete"/>
    /// says whether every board was reached within the bound (else a mechanic missing may still be possible).
    /// </summary>
    public static IReadOnlySet<Mechanic> Anywhere(LevelDefinition level, int maxBoards, out bool complete)
    {
        var used = new HashSet<Mechanic>(Along(level, []));
        var board = ModelBoard.Of(level);
        var model = new RulesModel(board);
        var seen = new HashSet<BoardState> { board.Initial };
        var queue = new Queue<BoardState>();
        queue.Enqueue(board.Initial);
        while (queue.Count > 0 && seen.Count < maxBoards)
        {
            var state = queue.Dequeue();
            for (var d = 0; d < 4; d++)
            {
                var move = (InputController.MoveDirection)d;
                var result = model.Play(state, move);
                if (result.Outcome != LevelOutcome.None || !result.Moved)
                {
                    continue;
                }

                Compare(board, state, result.State, move, used);
                if (seen.Add(result.State))
                {
                    queue.Enqueue(result.State);
                }
            }
        }

        complete = queue.Count == 0;
        return used;
    }

    private static void Compare(ModelBoard board, BoardState before, BoardState after, InputController.MoveDirection move, HashSet<Mechanic> used)
    {
        for (var id = 0; id < after.DollCount; id++)
        {
            var cell = after.CellOf(id);
            if (after.KindOf(id) == Moves.Subject.SubjectType.Character)
            {
                if (cell == before.CellOf(id) && OnNet(board, before, cell) && WouldMove(board, before, cell, move))
                {
                    used.Add(Mechanic.NetHoldsCharacter);
                }

                continue;
            }

            if (after.IsCaught(id) && !before.IsCaught(id))
            {
                used.Add(Mechanic.NetCatchesShark);
            }

            var leftBehind = cell >= 0 && after.HolderOf(cell) != id && !after.IsCaught(id);
            if (!leftBehind)
            {
                continue;
            }

            if (before.HolderOf(before.CellOf(id)) == id)
            {
                used.Add(Mechanic.SharksMeet);
            }
            else if (after.HolderOf(cell) is var holder && (holder < 0 || after.KindOf(holder) != Moves.Subject.SubjectType.Shark))
            {
                used.Add(Mechanic.SharkLeftBehind);
            }
        }
    }

    private static bool OnNet(ModelBoard board, BoardState state, int cell)
    {
        var (x, z) = board.PositionOf(cell);
        return board.KindAt(x, z) == SquareKind.Fishnet && !state.IsRemoved(cell);
    }

    /// <summary>Whether a doll in <paramref name="cell"/> has anywhere to slide on <paramref name="move"/>: a cell of the grid before the next placeholder or the edge.</summary>
    private static bool WouldMove(ModelBoard board, BoardState state, int cell, InputController.MoveDirection move)
    {
        var (dx, dz) = move switch
        {
            InputController.MoveDirection.Up => (0, 1),
            InputController.MoveDirection.Down => (0, -1),
            InputController.MoveDirection.Left => (-1, 0),
            _ => (1, 0),
        };
        var (x, z) = board.PositionOf(cell);
        for (x += dx, z += dz; x >= 0 && z >= 0 && x < board.Width && z < board.Height; x += dx, z += dz)
        {
            var next = board.CellOf(z * board.Width + x);
            if (next < 0)
            {
                return false;
            }

            if (!state.IsRemoved(next))
            {
                return true;
            }
        }

        return false;
    }
}

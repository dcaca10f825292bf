using Undertow.Game.Content;
using Undertow.Game.Solver;

namespace Undertow.Game.Workshop;

/// <summary>
/// Makes random boards of one shape and judges them. Candidate i of seed s is the same board on
/// every machine and thread: its randomness is drawn from (s, i) alone.
/// </summary>
public static class LevelGenerator
{
    /// <summary>Candidate <paramref name="index"/> of <paramref name="seed"/>: the shape's squares and dolls on distinct, randomly chosen squares.</summary>
    public static BoardGrid Candidate(GeneratorShape shape, int seed, long index)
    {
        var random = new Random(Mix(seed, index));
        if (shape.IsVaried)
        {
            return BoardPlan.Lay(shape, random);
        }

        var squares = shape.Squares;
        var order = new int[squares];
        for (var i = 0; i < squares; i++)
        {
            order[i] = i;
        }

        // Only as much of a shuffle as the shape takes squares.
        var taken = shape.Placeholders + shape.Nets + shape.Exits + 1 + shape.Sharks;
        for (var i = 0; i < taken; i++)
        {
            var j = i + random.Next(squares - i);
            (order[i], order[j]) = (order[j], order[i]);
        }

        var kinds = new SquareKind[squares];
        var dolls = new DollKind[squares];
        var next = 0;
        for (var k = 0; k < shape.Placeholders; k++)
        {
            kinds[order[next++]] = SquareKind.Placeholder;
        }

        for (var k = 0; k < shape.Nets; k++)
        {
            kinds[order[next++]] = SquareKind.Fishnet;
        }

        for (var k = 0; k < shape.Exits; k++)
        {
            kinds[order[next++]] = SquareKind.Exit;
        }

        dolls[order[next++]] = DollKind.Character;
        for (var k = 0; k < shape.Sharks; k++)
        {
            dolls[order[next++]] = DollKind.Shark;
        }

        return BoardGrid.From(shape.Width, shape.Height, kinds, dolls);
    }

    /// <summary>
    /// Searches a candidate as `check` would, but no deeper than the bounds want; the result, and
    /// whether the board is kept. A kept board's search is exactly what `check` finds.
    /// </summary>
    public static (bool kept, SolveResult result) Judge(BoardGrid board, GeneratorBounds bounds, CancellationToken cancel = default)
    {
        var level = board.ToLevel("candidate.json", "candidate");
        var solver = BoardSolver.For(level);
        var result = solver.Solve(SolverLimits.Default with { MaxDepth = bounds.MaxPar }, cancel: cancel);
        var kept = result.Status == SolveStatus.Won
            && result.Moves.Count >= bounds.MinPar
            && (!bounds.Unique || result.ShortestWins == 1);
        if (kept && bounds.Tight)
        {
            kept = LevelAnalysis.EveryPieceMatters(level, result, SolverLimits.Default, cancel);
        }

        if (kept && bounds.AsksSteps)
        {
            var steps = LevelAnalysis.StepsOf(solver.Board, result.Moves, SolverLimits.Default, cancel);
            var forced = steps.Count(s => s.Choices.IsForced);
            var traps = steps.Sum(s => s.Choices.LosesAtOnce);
            kept = forced >= (bounds.MinForced ?? 0)
                && traps >= (bounds.MinTraps ?? 0)
                && steps[0].Choices.KeepsWinnable <= (bounds.MaxFirstWins ?? 4);
        }

        return (kept, result);
    }

    /// <summary>SplitMix64 over the seed and the index: neighbouring candidates get unrelated boards.</summary>
    private static int Mix(int seed, long index)
    {
        var z = unchecked(((ulong)(uint)seed << 32) ^ (ulong)index) + 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        z ^= z >> 31;
        return (int)(z & 0x7FFFFFFF);
    }
}

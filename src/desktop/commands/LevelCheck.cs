using Undertow.Game.Content;
using Undertow.Game.Input;
using Undertow.Game.Solver;
using Undertow.Game.Teaching;

namespace Undertow.Desktop;

/// <summary>
/// Checks one level file after another of <paramref name="folder"/>, the first of them being level
/// <paramref name="first"/> of the set: it loads, its game loads, it can be won (and its par is
/// right), and every shark and net matters.
/// </summary>
internal sealed class LevelCheck(string folder, string content, SolverLimits limits, int first, bool writePar, bool analyse, bool climb)
{
    /// <summary>Checks <paramref name="file"/>, the one at <paramref name="position"/> of those checked; safe to call side by side.</summary>
    /// <exception cref="SceneFault">scene.json cannot be read with this level.</exception>
    public CheckRow Check(int position, string file)
    {
        var row = Solve(position, file);
        if (row.Level is null || row.Result is null)
        {
            return row;
        }

        // The levels are checked side by side already; the pieces of the heavy ones, which
        // come last, are spread over the cores the light ones have left.
        var analysis = analyse ? LevelAnalysis.Of(row.Level, limits, Environment.ProcessorCount, row.Result) : null;
        row = row with { Analysis = analysis };
        if (climb && row.Result.Status == SolveStatus.Won)
        {
            row = row with { Difficulty = (analysis ?? LevelAnalysis.AlongTheWin(row.Level, limits, row.Result)).Difficulty };
        }

        if (row.Result.Status != SolveStatus.Won)
        {
            return row;
        }

        var pieces = analysis?.Pieces ?? LevelAnalysis.SharksAndNets(row.Level, row.Result, limits, Environment.ProcessorCount);
        return SlackFault(row.Level, pieces) is { } slack ? row.WithProblem(slack) : row;
    }

    /// <summary>
    /// The sharks and nets that change nothing a player must find, by square, unless declared a
    /// decoy that sets a trap; null when every one matters.
    /// </summary>
    internal static string? SlackFault(LevelDefinition level, IEnumerable<PieceAnalysis> pieces)
    {
        var slack = new List<string>();
        var idle = new List<string>();
        foreach (var piece in pieces)
        {
            if (piece.Kind == PieceKind.Placeholder || piece.Matters)
            {
                continue;
            }

            var what = $"the {(piece.Kind == PieceKind.Shark ? "shark" : "net")} at {piece.X},{piece.Z}";
            if (!level.Decoys.Contains((piece.X, piece.Z)))
            {
                slack.Add(what);
            }
            else if (!piece.RemovesTrap)
            {
                idle.Add(what);
            }
        }

        var faults = new List<string>();
        if (slack.Count > 0)
        {
            faults.Add($"{string.Join(", ", slack)} {(slack.Count == 1 ? "changes" : "change")} nothing: taken off, the level is won in as many swipes and as many ways; take {(slack.Count == 1 ? "it" : "them")} off, or name {(slack.Count == 1 ? "it" : "them")} in \"decoys\" if {(slack.Count == 1 ? "it sets" : "they set")} a trap");
        }

        if (idle.Count > 0)
        {
            faults.Add($"{string.Join(", ", idle)}, named in \"decoys\", {(idle.Count == 1 ? "changes" : "change")} nothing and {(idle.Count == 1 ? "sets" : "set")} no trap: no swipe along the shortest win loses because of {(idle.Count == 1 ? "it" : "them")}");
        }

        return faults.Count == 0 ? null : $"{level.FileName}: {string.Join("; ", faults)}";
    }

    /// <summary>"FILE: line N: FAULT", or "FILE: FAULT" for a fault of the file as a whole.</summary>
    internal static string Describe(ContentException e)
    {
        var file = Path.GetFileName(e.File);
        return e.Line > 0 ? $"{file}: line {e.Line}: {e.Fault}" : $"{file}: {e.Fault}";
    }

    private CheckRow Solve(int position, string file)
    {
        var index = first + position;
        var name = Path.GetFileName(file);
        LevelDefinition level;
        try
        {
            // Each check reads its own tutorials: the levels are checked side by side.
            level = LevelLoader.Load(file, Path.Combine(content, "tutorials"), new Dictionary<string, Tutorial>(StringComparer.Ordinal));
        }
        catch (ContentException e)
        {
            return new CheckRow(index, name, null, null, Describe(e));
        }

        try
        {
            // The level is solved on the rules model, but the game it is played in must load too.
            _ = GameContent.WithLevels([level], folder, content);
        }
        catch (ContentException e)
        {
            throw new SceneFault(e);
        }

        var result = BoardSolver.For(level).Solve(limits);
        var uses = result.Status == SolveStatus.Won ? MechanicUse.Along(level, result.Moves) : null;
        var row = new CheckRow(index, name, level, result, result.Status switch
        {
            SolveStatus.Won => null,
            SolveStatus.NoWin => $"{name}: cannot be won: none of the boards the swipes reach wins",
            _ => $"{name}: no win within {limits.MaxStates} boards and {limits.MaxDepth} swipes",
        })
        { Uses = uses };
        return row.Problem is null ? ParCheck.Of(row, file, result, writePar) : row;
    }
}

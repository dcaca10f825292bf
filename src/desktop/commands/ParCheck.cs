using Undertow.Game.Content;
using Undertow.Game.Solver;

namespace Undertow.Desktop;

/// <summary>A level's stored par against its shortest win: said to be wrong, or written into the file with `--write-par`.</summary>
internal static class ParCheck
{
    /// <summary>
    /// The row of a level that can be won: a stored par that is not <paramref name="result"/>'s
    /// length is a fault, or with <paramref name="writePar"/> the par is put right in the file
    /// (which is also done for a level that stores none).
    /// </summary>
    public static CheckRow Of(CheckRow won, string file, SolveResult result, bool writePar)
    {
        var level = won.Level!;
        var par = result.Moves.Count;
        if (level.Par == par)
        {
            return won;
        }

        if (!writePar)
        {
            return level.Par is { } stored
                ? won with { Problem = $"{won.File}: stores par {stored}, but the shortest win is {par} swipes ({result.Letters}); `check --write-par` puts it right" }
                : won;
        }

        try
        {
            ParWriter.Write(file, par);
            return won with { ParWritten = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ContentException)
        {
            return won with { Problem = $"{won.File}: the par cannot be written: {e.Message}" };
        }
    }
}

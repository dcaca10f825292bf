using System.Diagnostics;
using Undertow.Game.Content;
using Undertow.Game.Input;
using Undertow.Game.Solver;

namespace Undertow.Game.Workshop;

/// <summary>
/// Checks a board as `check` would check its file: through the loader (the first fault it reports),
/// then the search with the same bounds. Runs on any thread; nothing of it touches a world.
/// </summary>
public static class LevelCheck
{
    /// <summary>The status of a level file's bytes, as they would be saved to <paramref name="file"/>.</summary>
    /// <exception cref="OperationCanceledException"><paramref name="cancel"/> asked the search to stop.</exception>
    public static LevelStatus Of(int version, string file, byte[] bytes, string tutorialsFolder, SolverLimits? limits = null, CancellationToken cancel = default)
    {
        var clock = Stopwatch.StartNew();
        LevelDefinition level;
        try
        {
            level = LevelLoader.Parse(file, bytes, tutorialsFolder, new Dictionary<string, Tutorial>(StringComparer.Ordinal));
        }
        catch (ContentException e)
        {
            return new LevelStatus(version, e.Message, null, clock.Elapsed);
        }

        var result = BoardSolver.For(level).Solve(limits ?? SolverLimits.Default, cancel: cancel);
        return new LevelStatus(version, null, result, clock.Elapsed);
    }
}

using Undertow.Game.Content;
using Undertow.Game.Solver;

namespace Undertow.Desktop;

/// <summary>What `check` found of one level file: the level as loaded, its shortest win, and what is wrong with it.</summary>
internal sealed record CheckRow(int Index, string File, LevelDefinition? Level, SolveResult? Result, string? Problem, bool ParWritten = false)
{
    public LevelAnalysis? Analysis { get; init; }

    /// <summary>The difficulty estimate, when the climb is checked.</summary>
    public double? Difficulty { get; init; }

    /// <summary>The mechanics the shortest win uses; null when the level has none.</summary>
    public IReadOnlySet<Mechanic>? Uses { get; init; }

    /// <summary>This row with <paramref name="fault"/> added to whatever was wrong already.</summary>
    public CheckRow WithProblem(string fault) => this with { Problem = Problem is null ? fault : $"{Problem}; {fault}" };
}

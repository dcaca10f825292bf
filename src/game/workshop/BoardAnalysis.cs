using Undertow.Game.Solver;

namespace Undertow.Game.Workshop;

/// <summary>The analysis of one version of the board being edited (see <see cref="LevelAnalysis"/>), or the loader's fault, and how long it took.</summary>
public sealed record BoardAnalysis(int Version, LevelAnalysis? Analysis, string? Fault, TimeSpan Elapsed);

using Undertow.Game.Solver;

namespace Undertow.Game.Workshop;

/// <summary>The analysis of one version of the board being edited (see <see cref="LevelAnalysis"/>) with the squares its file declares decoys, or the loader's fault, and how long it took.</summary>
public sealed record BoardAnalysis(int Version, LevelAnalysis? Analysis, IReadOnlyList<(int X, int Z)> Decoys, string? Fault, TimeSpan Elapsed);

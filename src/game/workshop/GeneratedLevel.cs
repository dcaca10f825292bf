using Undertow.Game.Solver;

namespace Undertow.Game.Workshop;

/// <summary>A board `generate` kept: its number among those kept (from 1), the candidate it was, and its search.</summary>
public sealed record GeneratedLevel(int Number, long Candidate, BoardGrid Board, SolveResult Result);

namespace Undertow.Game.Simulation;

/// <summary>One move of a simulation and what the board looked like once it had settled.</summary>
public sealed record SimulationStep(char Move, LevelOutcome Outcome, IReadOnlyList<DollState> Dolls);

using Undertow.Game.Simulation;
namespace Undertow.Game.Solver;

/// <summary>
/// One swipe played by the solver: how the level stands after it and, while it is still in play,
/// the board the swipe left at rest (the one it started from when nothing moved). Once the level
/// is won or lost, <see cref="State"/> is the board the swipe started from.
/// </summary>
public readonly record struct SwipeResult(LevelOutcome Outcome, BoardState State, bool Moved);

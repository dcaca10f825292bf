using Undertow.Game.Moves;

namespace Undertow.Game.Simulation;

/// <summary>
/// Where one doll is: its id (its place in the level file's reading order), its type, the grid
/// position of its current cell (null when it has none, or has been eaten) and whether a net holds it.
/// </summary>
public readonly record struct DollState(int Id, Subject.SubjectType Type, int? X, int? Z, bool Caught);

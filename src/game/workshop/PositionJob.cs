using Undertow.Game.Solver;

namespace Undertow.Game.Workshop;

/// <summary>
/// A board's bytes as they would be saved (<see cref="Version"/> of the document) and a position
/// on it to judge: <see cref="State"/>, or the board's start when null.
/// </summary>
public readonly record struct PositionJob(int Version, byte[] Bytes, int Position, BoardState? State);

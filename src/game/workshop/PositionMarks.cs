using Undertow.Game.Solver;

namespace Undertow.Game.Workshop;

/// <summary>
/// What the four swipes do from one position of a board, for the marks the editor draws beside
/// it: the analyzer's verdicts, or the loader's fault when the board does not load.
/// <see cref="Version"/> is the document's version and <see cref="Position"/> the number the editor
/// gave the position when it asked.
/// </summary>
public sealed record PositionMarks(int Version, int Position, PositionAnalysis? Choices, string? Fault, TimeSpan Elapsed);

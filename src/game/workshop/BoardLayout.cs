namespace Undertow.Game.Workshop;

/// <summary>How `generate` lays the placeholders (open water) of a board out.</summary>
public enum BoardLayout
{
    /// <summary>Each on a square of its own, anywhere: the boards the first generator made.</summary>
    Scatter,

    /// <summary>In straight walls along rows and columns, leaving lanes between them.</summary>
    Corridors,

    /// <summary>In a few clumps, each grown square by square from a random start.</summary>
    Islands,

    /// <summary>Mirrored left to right, top to bottom, or turned half round the centre (the nets too).</summary>
    Symmetric,

    /// <summary>Each board one of the others, chosen at random.</summary>
    Mixed,
}

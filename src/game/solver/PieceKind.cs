namespace Undertow.Game.Solver;

/// <summary>A piece of a board the analysis takes off in turn to see what it does.</summary>
public enum PieceKind
{
    /// <summary>A shark: taken off, its square stays as it was (a net stays a net).</summary>
    Shark,

    /// <summary>A fish net: taken off, its square is a plain cell (a doll on it stays).</summary>
    Net,

    /// <summary>A placeholder, open water: taken off, its square is a plain cell.</summary>
    Placeholder,
}

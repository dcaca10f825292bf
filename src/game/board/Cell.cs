using Undertow.Platform;

namespace Undertow.Game.Board;

/// <summary>One square of a board: takes a doll, slides it in, and checks for the exit or a fish net.</summary>
public partial class Cell : Behaviour
{
    /// <summary>Raised 0.8 s after the character walked out through an exit cell.</summary>
    public static event Action? LevelComplete;

    /// <summary>Raised at the end of every slide of every doll.</summary>
    public static event Action? PointComplete;

    internal static void RaiseLevelComplete() => LevelComplete?.Invoke();

    internal static void RaisePointComplete() => PointComplete?.Invoke();
}

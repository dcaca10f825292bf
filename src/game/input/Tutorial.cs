using Undertow.Platform;

namespace Undertow.Game.Input;

/// <summary>The tutorial of one level: step k is entry k of both lists.</summary>
public sealed class Tutorial : ScriptableAsset
{
    public enum SwipeDirection
    {
        Vertical = 0,
        Horizontal = 1,
    }

    /// <summary>Clockwise from up; not the order of the move directions.</summary>
    public enum ArrowSide
    {
        Up = 0,
        Right = 1,
        Down = 2,
        Left = 3,
    }

    public List<SwipeDirection> swipeDirections = new();
    public List<ArrowSide> arrowSides = new();

    public List<SwipeDirection> SwipeDirections => swipeDirections;

    public List<ArrowSide> ArrowSides => arrowSides;
}

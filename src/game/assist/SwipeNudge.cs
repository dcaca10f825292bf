using Undertow.Game.Input;

namespace Undertow.Game.Assist;

/// <summary>
/// The last swipe that moved nothing, as the drawing needs it: the board is drawn giving a short
/// nudge that way so the player sees the swipe was heard. Only the drawing moves; no doll of the
/// rules ever does. Kept until the next such swipe.
/// </summary>
public sealed class SwipeNudge
{
    /// <summary>How long the drawing's nudge lasts, in seconds of the world's time.</summary>
    public const float Seconds = 0.18f;

    /// <summary>Swipes that moved nothing so far: a drawing that has seen this many has seen the last.</summary>
    public int Count { get; private set; }

    /// <summary>The world's time of the last one.</summary>
    public double Time { get; private set; }

    public InputController.MoveDirection Direction { get; private set; }

    internal void Heard(InputController.MoveDirection direction, double time)
    {
        Direction = direction;
        Time = time;
        Count++;
    }
}

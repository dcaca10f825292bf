using Undertow.Game.Input;

namespace Undertow.Game.Assist;

/// <summary>What a hint's search found: the first swipe of a shortest win, no way out, or a fault that kept it from searching.</summary>
public sealed record HintAnswer(InputController.MoveDirection? FirstMove, int WinLength, string? Fault)
{
    /// <summary>The board can no longer be won (a restart is the way on).</summary>
    public bool NoWayOut => FirstMove is null && Fault is null;
}

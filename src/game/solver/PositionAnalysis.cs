using Undertow.Game.Input;

namespace Undertow.Game.Solver;

/// <summary>What each of the four swipes does from one board at rest, and how many of them do what.</summary>
public sealed class PositionAnalysis
{
    private readonly SwipeVerdict[] _verdicts;

    internal PositionAnalysis(SwipeVerdict[] verdicts)
    {
        _verdicts = verdicts;
        foreach (var verdict in verdicts)
        {
            switch (verdict)
            {
                case SwipeVerdict.Wins or SwipeVerdict.KeepsWinnable:
                    KeepsWinnable++;
                    break;
                case SwipeVerdict.LosesAtOnce:
                    LosesAtOnce++;
                    break;
                case SwipeVerdict.DoesNothing:
                    DoesNothing++;
                    break;
                case SwipeVerdict.DeadEnd:
                    DeadEnds++;
                    break;
                default:
                    Unknown++;
                    break;
            }
        }
    }

    /// <summary>The verdicts by direction (Up, Down, Left, Right, as <see cref="InputController.MoveDirection"/> numbers them).</summary>
    public IReadOnlyList<SwipeVerdict> Verdicts => _verdicts;

    /// <summary>Swipes that win at once or lead to a board that can still be won.</summary>
    public int KeepsWinnable { get; }

    /// <summary>Swipes that lose at once: traps.</summary>
    public int LosesAtOnce { get; }

    /// <summary>Swipes that move nothing.</summary>
    public int DoesNothing { get; }

    /// <summary>Swipes that lead to a board that can no longer be won.</summary>
    public int DeadEnds { get; }

    /// <summary>Swipes whose board could not be told winnable or not within the bound.</summary>
    public int Unknown { get; }

    /// <summary>Exactly one swipe keeps the level winnable.</summary>
    public bool IsForced => KeepsWinnable == 1;

    public SwipeVerdict VerdictOf(InputController.MoveDirection direction) => _verdicts[(int)direction];
}

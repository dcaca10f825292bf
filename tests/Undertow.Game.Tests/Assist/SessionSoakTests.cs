using Undertow.Game.Assist;
using Undertow.Game.Content;

namespace Undertow.Game.Tests.Assist;

/// <summary>The player's input path soaked with random input at random moments over the shipped levels: no board stops taking swipes, undo is exact, nothing fails.</summary>
public sealed class SessionSoakTests
{
    private static readonly GameContent s_content = GameContent.Load();

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Random_input_at_random_moments_never_leaves_a_board_stuck_or_an_undo_inexact(int seed)
    {
        var report = SessionSoak.Run(s_content, seed, inputs: 1500);

        Assert.True(report.FaultCount == 0, string.Join(Environment.NewLine, report.Faults));
        Assert.Equal(0, report.StuckBoards);
        // Every ending came up, so the checks had cards, bites and undos to look at.
        Assert.True(report.Wins > 0 && report.Losses > 0 && report.CardsAnswered > 0 && report.Undos > 0 && report.Nudges > 0,
            $"wins {report.Wins}, losses {report.Losses}, cards answered {report.CardsAnswered}, undos {report.Undos}, nudges {report.Nudges}");
    }
}

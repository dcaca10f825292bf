/*
 * Calls the caption and panel methods of Interface directly in a one-doll session, and checks that
 * each changes only its own part of the screen.
 */
using Undertow.Game.Flow;
using Undertow.Game.Tests.Support;

namespace Undertow.Game.Tests.Flow;

public sealed class PanelTests
{
    [Theory]
    [InlineData(0, "Level 1")]
    [InlineData(9, "Level 10")]
    [InlineData(122, "Level 123")]
    public void The_caption_counts_levels_from_one(int level, string caption)
    {
        using var puzzle = Puzzle.Start("C");
        // The level is an index from 0 and the caption adds one, so 9 reads "Level 10".
        Interface.instance.ChangeLevelInfo(level);
        Assert.Equal(caption, Interface.instance.gamePanelInfo!.levelText!.Text);
    }

    [Fact]
    public void Opening_a_panel_hides_no_other_and_closing_the_hint_touches_nothing_else()
    {
        using var puzzle = Puzzle.Start("C");
        var ui = Interface.instance;
        // A started session already has panels open, so all are closed first to give a known
        // state.
        ui.CloseAllPanels();
        ui.OpenPanel(PanelType.GamePanel);
        ui.OpenPanel(PanelType.StartPanel);
        // The value 4 must neither throw nor change any of the four panels.
        ui.OpenPanel((PanelType)4);
        Assert.True(ui.gamePanel!.ActiveSelf && ui.startPanel!.ActiveSelf);
        Assert.False(ui.winPanel!.ActiveSelf || ui.losePanel!.ActiveSelf);

        ui.CloseSwipeToMove();
        // Closing a hint that is already closed must do no harm.
        ui.CloseSwipeToMove();
        Assert.False(ui.startPanel.ActiveSelf);
        Assert.True(ui.gamePanel.ActiveSelf);
    }
}

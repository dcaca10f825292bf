namespace Undertow.Desktop.Tests;

/// <summary>The window end to end: a small level is started, swiped and photographed in a real window.</summary>
public sealed class WindowSwipeTests : IDisposable
{
    private readonly string _dir = GameProcess.TempFolder();

    public void Dispose() => GameProcess.DeleteFolder(_dir);

    [WindowFact]
    public async Task In_the_game_itself_a_swipe_moves_the_character_the_way_it_was_swiped()
    {
        var game = WindowLevels.Write(_dir);

        // Input comes on 0.4 s after start; each swipe has settled well within a second. The three
        // runs are independent, so they run side by side.
        var shots = await Task.WhenAll(
            Task.Run(() => WindowShots.Shoot(_dir, "game-before", 15, "", game)),
            Task.Run(() => WindowShots.Shoot(_dir, "game-right", 90, "R", game)),
            Task.Run(() => WindowShots.Shoot(_dir, "game-up", 90, "U", game)));
        var start = WindowShots.CharacterCentre(shots[0]);
        var afterRight = WindowShots.CharacterCentre(shots[1]);
        var afterUp = WindowShots.CharacterCentre(shots[2]);
        Assert.True(afterRight.X - start.X > 60, $"a swipe right should move the character right on screen: {start} -> {afterRight}");
        // The model turns to face its swim, so its vest shifts a little on screen: mostly right is right.
        Assert.True(MathF.Abs(afterRight.Y - start.Y) < (afterRight.X - start.X) / 4, $"a swipe right should not move the character up or down: {start} -> {afterRight}");
        Assert.True(start.Y - afterUp.Y > 40, $"a swipe up should move the character up the screen: {start} -> {afterUp}");
    }
}

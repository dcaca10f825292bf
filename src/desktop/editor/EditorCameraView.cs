using Undertow.Desktop.Input;
using Undertow.Desktop.Rendering;
using Undertow.Game.Assist;
using Undertow.Game.Content;
using Undertow.Game.Menu;
using Undertow.Game.Screen;
using Undertow.Game.Session;
using Undertow.Platform;

namespace Undertow.Desktop.Editor;

/// <summary>
/// The level as the player's window first shows it: the game itself (its screen, HUD and view)
/// built from the bytes a save would write, at the editor window's size, drawn by the game's
/// renderer. Nothing is played: the board stands as it starts. Built again after each edit of the camera.
/// </summary>
internal sealed class EditorCameraView : IDisposable
{
    // The dolls take their cells a little after the board is made: by then the view has settled.
    private const int SettleFrames = 30;

    private readonly PlayerSession _player;
    private readonly PlayerScreen _screen;

    /// <exception cref="ContentException">scene.json is missing or wrong.</exception>
    public EditorCameraView(LevelDefinition level, string levelsFolder, int width, int height)
    {
        _player = new PlayerSession(new GameSessionOptions
        {
            Content = GameContent.WithLevels([level], levelsFolder),
            StartLevel = 0,
            StartupSteps = false,
            Settings = SettingsStore.InMemory(),
            LogsToProcess = false,
        });
        _screen = new PlayerScreen(_player, new PlayerSettings(SettingsStore.InMemory()), KeyCommands.Legend);
        // The camera is what is looked at here: a teaching card would stand over the board.
        _player.ShowsLessons = false;
        _screen.SetWindow(width, height);
        for (var i = 0; i < SettleFrames; i++)
        {
            _screen.Tick(1f / 60f);
        }
    }

    /// <summary>Follows the window's size and paints what of the HUD changed; called before the frame's drawing begins.</summary>
    public void Step(Overlay overlay, int width, int height)
    {
        _player.World.MakeCurrent();
        _screen.SetWindow(width, height);
        _screen.Tick(0f);
        overlay.Prepare(_screen);
    }

    public void Draw(BoardRenderer renderer, Overlay overlay, int width, int height)
    {
        _player.World.MakeCurrent();
        renderer.Draw(_player.World, width, height);
        overlay.Draw(_player.World, renderer.LastCamera, width, height, _screen);
    }

    public void Dispose() => _player.Dispose();
}

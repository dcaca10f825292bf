using Undertow.Game.Assist;
using Undertow.Game.Content;
using Undertow.Game.Input;
using Undertow.Game.Session;
using Undertow.Platform;

namespace Undertow.Desktop.Editor;

/// <summary>
/// The board being edited, played as the game plays it (undo, hint and the key buffer included),
/// in a world of its own with settings kept in memory: nothing of the player's progress is touched.
/// </summary>
internal sealed class PlayTest : IDisposable
{
    private readonly PlayerSession _player;

    /// <exception cref="ContentException">scene.json is missing or wrong.</exception>
    public PlayTest(LevelDefinition level, string levelsFolder, IPointerSource pointer)
    {
        var content = GameContent.WithLevels([level], levelsFolder);
        _player = new PlayerSession(new GameSessionOptions
        {
            Content = content,
            StartLevel = 0,
            StartupSteps = false,
            Settings = SettingsStore.InMemory(),
            Pointer = pointer,
        });
    }

    public World World => _player.World;

    public void Press(int direction)
    {
        if (direction is >= 0 and <= 3)
        {
            _player.Press((InputController.MoveDirection)direction);
        }
    }

    public void Restart() => _player.Restart();

    public void Hint() => _player.Hint();

    public void Undo() => _player.Undo();

    public void Tick(float dt) => _player.Tick(dt);

    public void Dispose() => _player.Dispose();
}

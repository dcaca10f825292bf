using Undertow.Game.Assist;
using Undertow.Game.Input;
using Undertow.Game.Session;
using Undertow.Platform;
using Undertow.Platform.Services;

namespace Undertow.Desktop;

/// <summary>The real game behind the window: the player's session, with the window's commands passed straight on.</summary>
internal sealed class GameHost : IGameHost
{
    private readonly PlayerSession _player;

    /// <exception cref="Game.Content.ContentException">A content file is missing or wrong.</exception>
    /// <exception cref="FormatException">The scripted moves hold something that is not a move.</exception>
    public GameHost(PlayOptions options, SettingsStore settings, ServiceSet? services = null)
    {
        _player = new PlayerSession(
            new GameSessionOptions
            {
                LevelsFolder = options.LevelsDirectory,
                Settings = settings,
                StartLevel = options.Level - 1,
                Services = services,
            },
            MoveLetters.Parse(options.Moves));
    }

    public World World => _player.World;

    public IReadOnlyList<AudioClip> Clips => _player.Game.Clips;

    public PlayerSession Player => _player;

    public int ScriptLeft => _player.ScriptLeft;

    public void Tick(float dt) => _player.Tick(dt);

    public void Press(int direction)
    {
        if (direction is >= 0 and <= 3)
        {
            _player.Press((InputController.MoveDirection)direction);
        }
    }

    public void RestartLevel() => _player.Restart();

    public void ToggleSound() => _player.ToggleSound();

    public void Hint() => _player.Hint();

    public void Undo() => _player.Undo();

    public void Dispose() => _player.Dispose();
}

using Undertow.Desktop.Input;
using Undertow.Game.Assist;
using Undertow.Game.Content;
using Undertow.Game.Input;
using Undertow.Game.Menu;
using Undertow.Game.Progress;
using Undertow.Game.Screen;
using Undertow.Game.Session;
using Undertow.Platform;
using Undertow.Platform.Services;

namespace Undertow.Desktop;

/// <summary>The real game behind the window: the player's session and the screen over it.</summary>
internal sealed class GameHost : IGameHost
{
    private readonly PlayerSession _player;
    private readonly Action<PlayerSettings>? _settingsChanged;
    private int _settingsSeen;

    /// <exception cref="Game.Content.ContentException">A content file is missing or wrong.</exception>
    /// <exception cref="FormatException">The scripted moves hold something that is not a move.</exception>
    /// <param name="stepDone">Told as each start-up step ends (the start-up report's).</param>
    /// <param name="settingsChanged">Told after a frame in which the player changed a setting (the program's own services follow some).</param>
    public GameHost(PlayOptions options, SettingsStore settings, ServiceSet? services = null, ILevelRecords? records = null, Action<string>? stepDone = null, Action<PlayerSettings>? settingsChanged = null)
    {
        _settingsChanged = settingsChanged;
        var content = GameContent.Load(options.LevelsDirectory);
        stepDone?.Invoke("content load and checks");
        _player = new PlayerSession(
            new GameSessionOptions
            {
                Content = content,
                Settings = settings,
                StartLevel = options.Level - 1,
                Services = services,
                Platform = options.Platform,
            },
            MoveLetters.Parse(options.Moves),
            records);
        Screen = new PlayerScreen(_player, new PlayerSettings(settings), KeyCommands.Legend);
        if (options.Screen is { } page)
        {
            Screen.Open(page);
        }

        _settingsSeen = Screen.Settings.Version;
        stepDone?.Invoke("world and scene");
    }

    public World World => _player.World;

    public IReadOnlyList<AudioClip> Clips => _player.Game.Clips;

    public PlayerSession Player => _player;

    public PlayerScreen Screen { get; }

    public int ScriptLeft => _player.ScriptLeft;

    public void Tick(float dt)
    {
        Screen.Tick(dt);
        if (_settingsChanged is not null && Screen.Settings.Version != _settingsSeen)
        {
            _settingsSeen = Screen.Settings.Version;
            _settingsChanged(Screen.Settings);
        }
    }

    public void Dispose() => _player.Dispose();
}

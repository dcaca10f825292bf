using Undertow.Game.Assist;
using Undertow.Game.Content;
using Undertow.Game.Flow;
using Undertow.Game.Input;
using Undertow.Game.Progress;
using Undertow.Game.Session;
using Undertow.Platform;

namespace Undertow.Desktop.Editor;

/// <summary>
/// The board being edited, played as the game plays it (undo, hint and the key buffer included),
/// in a world of its own with settings kept in memory: nothing of the player's progress is touched.
/// It can start from a position reached in the solution view: the swipes that reach it are played
/// first, as the player would have played them, so the count of moves and undo go back to the start.
/// </summary>
internal sealed class PlayTest : IDisposable
{
    private const float Frame = 1f / 60f;

    // A swipe with its slides, catches and arrival checks is over in well under a second of play.
    private const int FramesPerSwipe = 240;

    private readonly PlayerSession _player;

    /// <exception cref="ContentException">scene.json is missing or wrong.</exception>
    /// <exception cref="InvalidOperationException">The swipes from the start did not all play (the board was not the one they were found on).</exception>
    public PlayTest(LevelDefinition level, string levelsFolder, IPointerSource pointer, IReadOnlyList<InputController.MoveDirection>? from = null)
    {
        var content = GameContent.WithLevels([level], levelsFolder);
        from ??= [];
        _player = new PlayerSession(
            new GameSessionOptions
            {
                Content = content,
                StartLevel = 0,
                StartupSteps = false,
                Settings = SettingsStore.InMemory(),
                Pointer = pointer,
            },
            script: from);
        HideLevelNumber();
        if (from.Count == 0)
        {
            return;
        }

        // The way to the position is played out before the first frame is drawn, bounded so that a
        // board that takes no swipe cannot hold the editor.
        for (var frames = 0; frames < FramesPerSwipe * (from.Count + 1) && (_player.ScriptLeft > 0 || !_player.IsBoardReady); frames++)
        {
            _player.Tick(Frame);
        }

        if (_player.Moves != from.Count || _player.IsDecided)
        {
            var played = _player.Moves;
            _player.Dispose();
            throw new InvalidOperationException($"only {played} of the {from.Count} swipes to the position played out");
        }
    }

    public World World => _player.World;

    /// <summary>The level's name, as the game's caption has it.</summary>
    public string Name => _player.Level.Name;

    /// <summary>Swipes made on the board in play (those to the position it started from included).</summary>
    public int Moves => _player.Moves;

    /// <summary>The level's par: stored in the file, else searched beside the play; null while not known.</summary>
    public int? Par => _player.Par;

    public LevelEnding Ending => _player.Ending;

    /// <summary>How long the level has been ending, in the world's seconds.</summary>
    public double EndingFor => _player.World.TimeSeconds - _player.EndingSince;

    /// <summary>The play-test's win, with its stars as the game counts them.</summary>
    public WinReport? LastWin => _player.LastWin;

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

    /// <summary>The flow's "Level 1" over the board: the board is no level of a set here, and the caption names it.</summary>
    private void HideLevelNumber()
    {
        _player.World.MakeCurrent();
        if (Interface.instance?.gamePanel is not { } panel)
        {
            return;
        }

        if (panel.GetComponent<UiPanel>() is { } back)
        {
            back.Enabled = false;
        }

        if (panel.GetComponentInChildren<UiText>() is { } text)
        {
            text.Enabled = false;
        }
    }
}

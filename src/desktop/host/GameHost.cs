using Undertow.Game.Feedback;
using Undertow.Game.Flow;
using Undertow.Game.Input;
using Undertow.Game.Moves;
using Undertow.Game.Scene;
using Undertow.Platform;

namespace Undertow.Desktop;

/// <summary>The real game behind the window: one game session, and the player's keys turned into the game's own calls.</summary>
internal sealed class GameHost : IGameHost
{
    private readonly GameSession _session;

    public GameHost(PlayOptions options, SettingsStore settings)
    {
        _session = GameSession.Start(new GameSessionOptions
        {
            LevelsFolder = options.LevelsDirectory,
            Settings = settings,
            StartLevel = options.Level - 1,
        });
    }

    public World World => _session.World;

    /// <summary>Input is on, the level is not ending, and every doll rests.</summary>
    public bool IsBoardReady =>
        InputController.instance is { inputIsActive: true }
        && CellsManager.instance?.Gameboard is not null
        && !World.Routines.HasRunning(MergeController.instance)
        && CellsManager.instance.IsAllSubjectsReadyToMove();

    public void Tick(float dt) => _session.Tick(dt);

    public void Swipe(int direction)
    {
        if (direction is < 0 or > 3 || InputController.instance is null)
        {
            return;
        }

        InputController.instance.Swipe((InputController.MoveDirection)direction);
    }

    /// <summary>
    /// A fresh copy of the level in play, as a loss would give, but without the loss: no report,
    /// no sound. Refused while a level is ending (its own routine is about to replace the board).
    /// </summary>
    public void RestartLevel()
    {
        var game = GameController.instance;
        if (game is null || InputController.instance is not { inputIsActive: true } || World.Routines.HasRunning(game)
            || World.Routines.HasRunning(MergeController.instance))
        {
            return;
        }

        game.RebuildLevel();
    }

    public void ToggleSound()
    {
        if (SoundPlayer.instance is { } sound)
        {
            sound.SoundsSwitcher(!sound.soundOn);
        }
    }

    public void Hint()
    {
    }

    public void Undo()
    {
    }

    public void Dispose() => _session.Dispose();
}

using System.Text;
using Undertow.Game.Feedback;
using Undertow.Game.Flow;
using Undertow.Game.Input;
using Undertow.Game.Moves;
using Undertow.Game.Session;
using Undertow.Game.Solver;
using Undertow.Platform;
using Undertow.Platform.Services;

namespace Undertow.Desktop;

/// <summary>
/// The real game behind the window: one game session, and the player's keys turned into the
/// game's own calls. It also keeps what the player's helpers need: the boards before each swipe
/// of the level in play (undo) and the swipes themselves (a hint is searched from them).
/// </summary>
internal sealed class GameHost : IGameHost
{
    private static readonly char[] s_letters = ['U', 'D', 'L', 'R'];

    private readonly GameSession _session;
    private readonly List<BoardState> _before = new();
    private readonly StringBuilder _played = new();
    private SceneObject? _board;
    private BoardCopy? _copy;
    private HintSearch? _search;
    private int _hintToShow = -1;
    private bool _hintShown;
    private UiText? _noWayText;
    private string? _startText;

    public GameHost(PlayOptions options, SettingsStore settings, ServiceSet? services = null)
    {
        _session = GameSession.Start(new GameSessionOptions
        {
            LevelsFolder = options.LevelsDirectory,
            Settings = settings,
            StartLevel = options.Level - 1,
            Services = services,
        });
        InputController.SwipeCarriedOut += OnSwipeCarriedOut;
    }

    public World World => _session.World;

    public IReadOnlyList<AudioClip> Clips => _session.Clips;

    /// <summary>Input is on, the level is not ending, and every doll rests.</summary>
    public bool IsBoardReady =>
        InputController.instance is { inputIsActive: true }
        && CellsManager.instance?.Gameboard is not null
        && !World.Routines.HasRunning(MergeController.instance)
        && !World.Routines.HasRunning(GameController.instance)
        && CellsManager.instance.IsAllSubjectsReadyToMove();

    public void Tick(float dt)
    {
        _session.Tick(dt);
        ForgetOldBoard();
        PollHint();
    }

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
        ForgetOldBoard();
    }

    public void ToggleSound()
    {
        if (SoundPlayer.instance is { } sound)
        {
            sound.SoundsSwitcher(!sound.soundOn);
        }
    }

    /// <summary>Searches the shortest win from the board in play and shows its first swipe with the tutorial hand and arrow, until the next swipe.</summary>
    public void Hint()
    {
        if (!IsBoardReady || _search is not null || _hintShown)
        {
            return;
        }

        var level = GameController.instance.currentLevel;
        _search = HintSearch.Start(_session.Content.LevelsFolder, level + 1, _played.ToString());
        if (_search is not null)
        {
            Log.Info($"Looking for the shortest way out of level {level + 1}...");
        }
    }

    /// <summary>Puts back the board as it was before the last swipe of this level, as often as there were swipes.</summary>
    public void Undo()
    {
        if (!IsBoardReady || _before.Count == 0)
        {
            return;
        }

        var state = _before[^1];
        _before.RemoveAt(_before.Count - 1);
        _played.Length--;
        EndHint();
        var game = GameController.instance;
        _copy = state.Restore(game.levelManager, game.currentLevel);
        _board = game.levelManager.currentBoardGO;
    }

    public void Dispose()
    {
        InputController.SwipeCarriedOut -= OnSwipeCarriedOut;
        _search?.Dispose();
        _session.Dispose();
    }

    private void OnSwipeCarriedOut(InputController.MoveDirection direction)
    {
        ForgetOldBoard();
        var board = CellsManager.instance.Gameboard;
        _copy ??= BoardCopy.Of(board);
        _before.Add(BoardState.Capture(_copy));
        _played.Append(s_letters[(int)direction]);
        EndHint();
    }

    /// <summary>A new board in play (a win, a loss, a restart) starts the history afresh.</summary>
    private void ForgetOldBoard()
    {
        var current = GameController.instance?.levelManager.currentBoardGO;
        if (current == _board)
        {
            return;
        }

        _board = current;
        UnsayNoWayOut();
        _copy = null;
        _before.Clear();
        _played.Clear();
        _search?.Dispose();
        _search = null;
        _hintToShow = -1;
        _hintShown = false;
    }

    /// <summary>Shows <paramref name="swipe"/> as the hint at the next frame, as a finished search does.</summary>
    internal void ShowHint(int swipe) => _hintToShow = swipe;

    private void PollHint()
    {
        if (_search is { IsDone: true } search)
        {
            var swipe = search.FirstSwipe();
            search.Dispose();
            _search = null;
            if (swipe < 0)
            {
                Log.Info("No way out from this board: press R to start the level again.");
                SayNoWayOut();
            }
            else
            {
                _hintToShow = swipe;
            }
        }

        if (_hintToShow < 0 || TutorialController.instance is not { } tutorial)
        {
            return;
        }

        // The hand may still be busy with the level's own tutorial: let that stroke end first.
        if (World.Routines.HasRunning(tutorial))
        {
            tutorial.tutorialComplete = true;
            return;
        }

        var vertical = _hintToShow is 0 or 1;
        tutorial.PlayTutorial(new Tutorial
        {
            swipeDirections = [vertical ? Tutorial.SwipeDirection.Vertical : Tutorial.SwipeDirection.Horizontal],
            arrowSides = [_hintToShow switch
            {
                0 => Tutorial.ArrowSide.Up,
                1 => Tutorial.ArrowSide.Down,
                2 => Tutorial.ArrowSide.Left,
                _ => Tutorial.ArrowSide.Right,
            }],
        });
        _hintToShow = -1;
        _hintShown = true;
    }

    internal void SayNoWayOutForTests() => SayNoWayOut();

    /// <summary>Says it on the start panel (the swipe hint's place) until the next swipe or board.</summary>
    private void SayNoWayOut()
    {
        if (Interface.instance?.startPanel is not { } panel || panel.GetComponentInChildren<UiText>() is not { } text)
        {
            return;
        }

        _noWayText = text;
        _startText ??= text.text;
        text.text = "No way out from here: press R";
        panel.SetActive(true);
    }

    private void UnsayNoWayOut()
    {
        if (_noWayText is { } text && _startText is not null)
        {
            // Its panel is the swipe hint's: a swipe closes it and a new board opens it, as ever.
            text.text = _startText;
        }

        _noWayText = null;
    }

    /// <summary>The hint lasts until the next swipe: then the hand goes and the level's own tutorial, if any, takes over again.</summary>
    private void EndHint()
    {
        UnsayNoWayOut();
        _search?.Dispose();
        _search = null;
        _hintToShow = -1;
        if (!_hintShown || TutorialController.instance is not { } tutorial)
        {
            return;
        }

        _hintShown = false;
        tutorial.tutorialComplete = true;
        if (CellsManager.instance?.Gameboard?.Tutorial is { } own)
        {
            tutorial.currentTutorial = own;
            tutorial.tutorialCounter = 0;
        }
        else
        {
            tutorial.TutorialEmpty();
        }
    }
}

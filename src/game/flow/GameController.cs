using Undertow.Game.Board;
using Undertow.Game.Feedback;
using Undertow.Game.Input;
using Undertow.Game.Moves;
using Undertow.Platform;

namespace Undertow.Game.Flow;

/// <summary>
/// Runs the life of a level: builds the stored level's board, and on a win or a loss shows the
/// end panel and, after a delay, builds the next board or the same one afresh.
/// </summary>
public sealed class GameController : Behaviour
{
    private static readonly SingleInstance<GameController> s_instance = new();

    /// <summary>The single instance of the current world (see <see cref="SingleInstance{T}"/>).</summary>
    public static GameController instance { get => s_instance.Value!; set => s_instance.Value = value; }

    public LevelManager levelManager = null!;

    /// <summary>Frames a doll's slide takes before the distance share is added; at least 1.</summary>
    public int subjectsMoveBaseFrameCount = 10;

    /// <summary>The direction of the latest swipe read; the cell turns a sliding character by it.</summary>
    public InputController.MoveDirection currentInputDirection;

    /// <summary>The 0-based index of the level in play.</summary>
    public int currentLevel;

    /// <summary>A level to play in place of the stored one (the tools' --level); nothing is stored for it.</summary>
    internal int? startLevelOverride;

    /// <summary>The longest the win card stays before the next board comes; the player may go on sooner.</summary>
    public const float WinCardSeconds = 2.0f;

    /// <summary>The longest the lose card stays before the board is built again; the player may go back sooner.</summary>
    public const float LoseCardSeconds = 1.0f;

    // Between a loss and the rebuild it brings: the one stretch in which the loss can be called off.
    private bool _losing;

    // Between a win and the next board: the stretch in which the player may go on at once or play the level again.
    private bool _winning;

    public int BaseSubjectsSpeed => subjectsMoveBaseFrameCount;

    protected override void Awake()
    {
        instance = this;
        levelManager = SceneObject.GetComponentInChildren<LevelManager>()!;
        Cell.LevelComplete += LevelComplete;
        MergeController.LoseLevel += LevelLose;
    }

    protected override void OnDestroy()
    {
        Cell.LevelComplete -= LevelComplete;
        MergeController.LoseLevel -= LevelLose;
        s_instance.Release(this);
    }

    protected override void Start()
    {
        currentLevel = startLevelOverride ?? Saver.instance.GetSavedLevelIndex();
        if (!levelManager.IsHaveLevel(currentLevel))
        {
            // The level list may have been shortened since the index was stored.
            Log.Warning($"SavedLevel {currentLevel} names no board (there are {levelManager.gameboards.Count}); playing the first level.", this);
            currentLevel = 0;
        }

        levelManager.ActivateLevel(currentLevel);
        Interface.instance.ChangeLevelInfo(currentLevel);
    }

    /// <summary>Called by the start sequence of the swipe reader: play of the current level begins.</summary>
    public void StartBtnClick()
    {
        InputController.instance.InputEnabler(true);
        AnalyticsSendler.instance.SendEvent(AnalyticsSendler.EventType.StartLevel, currentLevel);
    }

    public void LevelComplete()
    {
        SoundPlayer.instance.Play(SoundPlayer.SoundType.Win);
        StartRoutine(Vibrations.instance.WinVibrationCoroutine());
        AnalyticsSendler.instance.SendEvent(AnalyticsSendler.EventType.Win, currentLevel);
        _winning = true;
        StartRoutine(LevelCompleteCoroutine(WinCardSeconds));
        InputController.instance.InputEnabler(false);
    }

    public void LevelLose()
    {
        // No haptic on a loss: the merge has already given its heavy one.
        SoundPlayer.instance.Play(SoundPlayer.SoundType.Lose);
        AnalyticsSendler.instance.SendEvent(AnalyticsSendler.EventType.Lose, currentLevel);
        _losing = true;
        StartRoutine(LoseLevelCoroutine(LoseCardSeconds));
        InputController.instance.InputEnabler(false);
    }

    /// <summary>
    /// Puts a fresh copy of the level in play in place of the one on the board (the player's way
    /// out of a board with no way forward). Nothing is reported and nothing is stored.
    /// </summary>
    internal void RebuildLevel()
    {
        // A bite or a slide still under way stops with the old board, not a frame later on the new one.
        MergeController.instance.StopAllRoutines();
        levelManager.currentBoardGO?.SetActive(false);
        ReplaceBoard(currentLevel, save: false);
    }

    /// <summary>
    /// The player's choice on the level select: <paramref name="level"/> is played as the end of a
    /// level would bring it, and stored as the level to play. A win or a loss still ending is
    /// called off (what it reported stays reported), and so is whatever the old board was still doing.
    /// </summary>
    internal void PlayLevel(int level)
    {
        StopAllRoutines();
        MergeController.instance.StopAllRoutines();
        // Its routines (a slide, a walk-out) stop now rather than with the frame, so none can end the new level.
        levelManager.currentBoardGO?.SetActive(false);
        ReplaceBoard(level, save: true);
    }

    /// <summary>
    /// Undo on the lose card: the rebuild the loss was about to bring is called off and the card
    /// goes (the loss stays reported); the caller puts back the board from before the fatal swipe.
    /// False, changing nothing, when no loss is ending.
    /// </summary>
    internal bool CallOffLoss()
    {
        if (!_losing)
        {
            return false;
        }

        _losing = false;
        StopAllRoutines();
        Interface.instance.CloseAllPanels();
        Interface.instance.OpenPanel(PanelType.GamePanel);
        return true;
    }

    /// <summary>
    /// The player answers the win card: the next board comes now, as it would at the end of the
    /// card, or with <paramref name="replay"/> the level just won is played again (and stored as
    /// the level to play). False, changing nothing, when no win is ending.
    /// </summary>
    internal bool EndWinNow(bool replay)
    {
        if (!_winning)
        {
            return false;
        }

        StopAllRoutines();
        levelManager.currentBoardGO?.SetActive(false);
        ReplaceBoard(replay ? currentLevel : NextLevel(), save: true);
        return true;
    }

    /// <summary>
    /// The player answers the lose card: the board is built again now, as it would be at the end
    /// of the card. False, changing nothing, when no loss is ending.
    /// </summary>
    internal bool EndLossNow()
    {
        if (!_losing)
        {
            return false;
        }

        StopAllRoutines();
        levelManager.currentBoardGO?.SetActive(false);
        ReplaceBoard(currentLevel, save: true);
        return true;
    }

    public IEnumerator<Wait> LevelCompleteCoroutine(float delay)
    {
        Interface.instance.CloseAllPanels();
        Interface.instance.OpenPanel(PanelType.WinPanel);
        yield return Wait.Seconds(delay);

        ReplaceBoard(NextLevel(), save: true);
    }

    // After the last board the game goes on with the first; there is no end of game.
    private int NextLevel() => levelManager.IsHaveLevel(currentLevel + 1) ? currentLevel + 1 : 0;

    public IEnumerator<Wait> LoseLevelCoroutine(float delay)
    {
        Interface.instance.CloseAllPanels();
        Interface.instance.OpenPanel(PanelType.LosePanel);
        yield return Wait.Seconds(delay);

        ReplaceBoard(currentLevel, save: true);
    }

    /// <summary>The board in play goes and a fresh copy of <paramref name="level"/> comes, with its caption and the swipe card; the end of a level also stores the level to play.</summary>
    private void ReplaceBoard(int level, bool save)
    {
        _losing = false;
        _winning = false;
        levelManager.DeactivateLevel();
        currentLevel = level;
        if (save)
        {
            Saver.instance.Save(currentLevel);
        }

        levelManager.ActivateLevel(currentLevel);
        Interface.instance.ChangeLevelInfo(currentLevel);
        Interface.instance.OpenPanel(PanelType.StartPanel);
    }
}

using Undertow.Game.Board;
using Undertow.Game.Content;
using Undertow.Game.Feedback;
using Undertow.Game.Flow;
using Undertow.Game.Input;
using Undertow.Game.Moves;
using Undertow.Game.Progress;
using Undertow.Game.Session;
using Undertow.Game.Solver;
using Undertow.Game.Teaching;
using Undertow.Platform;

namespace Undertow.Game.Assist;

/// <summary>
/// The game as the player has it: one game session, the swipes that keys, buttons and scripts
/// press (played when the board is ready), and the player's helpers: undo (a lost swipe too), a
/// hint, a restart, a level chosen. It counts the swipes of the board in play, knows the level's
/// par and how the level is ending, and keeps the player's progress. The window maps its input to
/// these calls and draws the world; tests drive them headless.
/// </summary>
public sealed class PlayerSession : IDisposable
{
    /// <summary>Shown on the swipe card while the board in play can no longer be won.</summary>
    public const string NoWayOutText = "No way out from here: press R";

    private readonly SwipeBuffer _buffer;
    private readonly UndoHistory _history = new();
    // The swipes of an attempt just lost, kept through the rebuild so that undo still reaches the
    // board before the fatal swipe; dropped with the first swipe on the new board.
    private readonly UndoHistory _lostRun = new();
    // An answer to a card that is about to show (the win is booked, its card not up yet).
    private CardInput? _kept;
    private readonly PlayRecorder _recorder = new();
    private readonly List<Cell> _exits = new();
    private readonly List<Mechanic> _lessons = new();
    private SceneObject? _board;
    private BoardCopy? _copy;
    private HintSearch? _search;
    private ParSearch? _parSearch;
    private int? _searchedPar;
    private int _searchedParLevel = -1;
    private UiText? _noticeText;
    private string? _noticeWas;
    private bool _halted;
    private int _level;

    /// <summary>
    /// Starts the game (see <see cref="GameSession.Start"/>); <paramref name="script"/> is played one
    /// move each time the board is ready; <paramref name="records"/> keep the player's progress
    /// (null: in memory only).
    /// </summary>
    /// <exception cref="ContentException">A content file is missing or wrong.</exception>
    public PlayerSession(GameSessionOptions options, IReadOnlyList<InputController.MoveDirection>? script = null, ILevelRecords? records = null)
    {
        Game = GameSession.Start(options);
        _buffer = new SwipeBuffer(script);
        Progress = new ProgressBook(Game.Content.Levels, records ?? new MemoryLevelRecords());
        InputController.SwipeCarriedOut += OnSwipeCarriedOut;
        InputController.SwipeMovedNothing += OnSwipeMovedNothing;
        Cell.LevelComplete += OnWon;
        MergeController.LoseLevel += OnLost;
    }

    public GameSession Game { get; }

    public World World => Game.World;

    /// <summary>The player's progress over the level set: solved, best, stars.</summary>
    public ProgressBook Progress { get; }

    /// <summary>
    /// The swipes that can be taken back: those of the board in play, or, on the board a loss built
    /// again until its first swipe, those of the attempt lost (the fatal one included).
    /// </summary>
    public int UndoCount => _history.Count + _lostRun.Count;

    /// <summary>Undo would take a swipe back now: there is one, and the level is not won.</summary>
    public bool CanUndo => UndoCount > 0 && !IsWon;

    /// <summary>The swipes that made the board in play what it is: each swipe counts one, each undo takes one back.</summary>
    public int Moves => _history.Count;

    /// <summary>The 0-based index of the level in play (known once the first frame has run).</summary>
    public int LevelIndex => _level;

    /// <summary>The level in play.</summary>
    public LevelDefinition Level => Game.Content.Levels[_level];

    /// <summary>The level's par: the one its file stores, else the one searched for it since it began; null while not known.</summary>
    public int? Par => Level.Par ?? (_searchedParLevel == _level ? _searchedPar : null);

    /// <summary>How the level in play is ending; back to none with the next board.</summary>
    public LevelEnding Ending { get; private set; }

    /// <summary>The world's time when <see cref="Ending"/> began.</summary>
    public double EndingSince { get; private set; }

    /// <summary>The last win, as recorded in the progress; kept until the next.</summary>
    public WinReport? LastWin { get; private set; }

    /// <summary>The level in play is decided: the winning swipe has been made, or the level is ending.</summary>
    public bool IsDecided => Ending != LevelEnding.None || WinBooked();

    /// <summary>Scripted moves not played yet.</summary>
    public int ScriptLeft => _buffer.ScriptLeft;

    /// <summary>True while a hint is being searched for.</summary>
    public bool IsSearching => _search is not null;

    /// <summary>
    /// Blocks until the hint search in progress has an answer or <paramref name="timeout"/> has
    /// passed (tests and tools); the next tick takes the answer. The window never waits: it polls.
    /// </summary>
    internal void WaitForSearch(TimeSpan timeout) => _search?.Wait(timeout);

    /// <summary>The text shown in place of the swipe card's, if any (<see cref="NoWayOutText"/>).</summary>
    public string? Notice => _noticeText is not null ? NoWayOutText : null;

    /// <summary>Where the dolls stood before the last undo and where it put them, for the drawing to ease them back.</summary>
    public UndoMotion LastUndo { get; } = new();

    /// <summary>The last swipe that moved nothing, for the drawing's nudge.</summary>
    public SwipeNudge LastNudge { get; } = new();

    /// <summary>The last hint's answer until the board changes; null when none was asked or it is not back yet.</summary>
    public HintAnswer? LastHint { get; private set; }

    /// <summary>
    /// The teaching card due: the first mechanic the level in play teaches that the player has not
    /// had a card for. Null once it is put away, or for a level that teaches nothing new.
    /// </summary>
    public TeachingCard? Lesson => _lessons.Count > 0 ? TeachingCards.Of(_lessons[0]) : null;

    /// <summary>
    /// Whether the teaching cards are due at all: set by the player's screen, which shows them. A
    /// session nothing draws (the tools, the editor's play-test, headless tests) has none, so no card
    /// unseen there takes a key.
    /// </summary>
    public bool ShowsLessons { get; set; }

    /// <summary>
    /// Puts the teaching card away (the answer to any input of play while it is up, see
    /// <see cref="AnswerCard"/>), noting in the progress that it was shown, so no later run shows it
    /// again. True when another card of the level follows it.
    /// </summary>
    public bool PutLessonAway()
    {
        if (_lessons.Count == 0)
        {
            return false;
        }

        Progress.MarkTaught(_lessons[0]);
        _lessons.RemoveAt(0);
        return _lessons.Count > 0;
    }

    /// <summary>Whether the level in play brings in <paramref name="mechanic"/> (its file's "teaches").</summary>
    public bool TeachesInPlay(Mechanic mechanic)
    {
        var teaches = Level.Teaches;
        for (var i = 0; i < teaches.Count; i++)
        {
            if (teaches[i] == mechanic)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Input is on, the level is not ending, and the board is at rest: a swipe now plays at once.</summary>
    public bool IsBoardReady
    {
        get
        {
            World.MakeCurrent();
            return InputController.instance is { inputIsActive: true }
                && !World.Routines.HasRunning(GameController.instance)
                && CellsManager.instance.IsBoardAtRest();
        }
    }

    /// <summary>
    /// A swipe from a key, a button or the gamepad: played now if the board is ready, else kept one
    /// deep until it is; on the win or lose card it answers the card (see <see cref="AnswerCard"/>).
    /// </summary>
    public void Press(InputController.MoveDirection direction)
    {
        World.MakeCurrent();
        if (!AnswerCard(CardInput.Swipe))
        {
            _buffer.Press(direction);
        }
    }

    /// <summary>Enter, a click or the pad's A: on the win card the next level, on the lose card back to the board; nothing in play.</summary>
    public bool Confirm()
    {
        World.MakeCurrent();
        return AnswerCard(CardInput.Confirm);
    }

    /// <summary>One frame: a waiting swipe is played if the board is ready, then the game runs <paramref name="dt"/> seconds.</summary>
    public void Tick(float dt)
    {
        if (_buffer.Take(IsBoardReady) is { } swipe)
        {
            InputController.instance.Swipe(swipe);
        }

        Game.Tick(dt);
        FollowBoard();
        AnswerHeldInput();
        PollHint();
        PollPar();
        if (!_halted && IsDecided)
        {
            // The hand has nothing left to teach on this board: it stops with the winning swipe.
            _halted = true;
            TutorialController.instance?.Halt();
        }
    }

    /// <summary>
    /// Puts back the board as it was before the last swipe, as often as there were swipes, even
    /// while that swipe still plays out. From the fatal swipe on (during the bite, on the lose card,
    /// and on the board the loss built again until its first swipe) it puts back the board before
    /// the fatal swipe with its count of moves, as if that swipe had not been played: a loss called
    /// off during the bite never shows its card, one already reported stays reported. False when
    /// there is nothing to take back or the level is won.
    /// </summary>
    public bool Undo()
    {
        World.MakeCurrent();
        var could = UndoCount;
        return AnswerCard(CardInput.Undo) ? UndoCount < could : TakeBack();
    }

    /// <summary>
    /// Plays level <paramref name="level"/> (0-based) through the level flow, as the end of a level
    /// would bring it, and stores it as the level to play; a win or loss still ending is called off.
    /// False for a level that does not exist.
    /// </summary>
    public bool PlayLevel(int level)
    {
        World.MakeCurrent();
        if (level < 0 || level >= Game.Content.Levels.Count || GameController.instance is not { } game)
        {
            return false;
        }

        EndHint();
        _recorder.Leave("level-select", World.TimeSeconds);
        game.PlayLevel(level);
        _buffer.DropPending();
        _kept = null;
        FollowBoard();
        _lostRun.Clear();
        return true;
    }

    /// <summary>
    /// A fresh copy of the level in play, as a loss would give but without one: nothing is
    /// reported or stored. Refused while a level is ending (its own routine is about to replace the board).
    /// </summary>
    public bool Restart()
    {
        World.MakeCurrent();
        if (AnswerCard(CardInput.Restart))
        {
            return true;
        }

        var game = GameController.instance;
        if (InputController.instance is not { inputIsActive: true } || World.Routines.HasRunning(game))
        {
            return false;
        }

        _recorder.Restarted(World.TimeSeconds);
        // A bite under way is called off with the board it happens on, as undo calls it off.
        game.RebuildLevel();
        _buffer.DropPending();
        FollowBoard();
        return true;
    }

    /// <summary>Whether the sound is switched on (M switches it; the sound player keeps it).</summary>
    public bool SoundOn
    {
        get
        {
            World.MakeCurrent();
            return SoundPlayer.instance is not { } sound || sound.soundOn;
        }
    }

    /// <summary>Switches sound on or off (stored with the player's settings).</summary>
    public void ToggleSound()
    {
        World.MakeCurrent();
        if (SoundPlayer.instance is { } sound)
        {
            sound.SoundsSwitcher(!sound.soundOn);
        }
    }

    /// <summary>
    /// Looks for the shortest win from the board in play, beside the game, and shows its first
    /// swipe with the tutorial hand and arrow until the next swipe; on a board that cannot be won
    /// any more it says so on the swipe card. False when the board is not ready or a hint is already on its way or shown.
    /// </summary>
    public bool Hint()
    {
        World.MakeCurrent();
        if (AnswerCard(CardInput.Hint))
        {
            return false;
        }

        if (!IsBoardReady || _search is not null || TutorialController.instance.IsHinting || _noticeText is not null)
        {
            return false;
        }

        var game = GameController.instance;
        _copy ??= BoardCopy.Of(CellsManager.instance.Gameboard);
        LastHint = null;
        _search = HintSearch.Start(Game.Content, game.currentLevel, BoardState.Capture(_copy));
        _recorder.Hinted();
        return true;
    }

    public void Dispose()
    {
        World.MakeCurrent();
        _recorder.Leave("quit", World.TimeSeconds);
        InputController.SwipeCarriedOut -= OnSwipeCarriedOut;
        InputController.SwipeMovedNothing -= OnSwipeMovedNothing;
        Cell.LevelComplete -= OnWon;
        MergeController.LoseLevel -= OnLost;
        _search?.Dispose();
        _parSearch?.Dispose();
        Game.Dispose();
    }

    /// <summary>
    /// The one rule for input while a card is in front of the board. On the win card a swipe or a
    /// confirm goes on to the next level at once, a restart plays the level again, and undo and the
    /// hint have nothing left to do; on the lose card undo takes the fatal swipe back and anything
    /// else goes back to the board at once. Between the winning swipe and its card, an answer is kept
    /// and given the moment the card shows, and a swipe pressed during the bite waits in the key
    /// buffer for the lose card: no key pressed meanwhile is lost. A teaching card takes any of them
    /// as its answer: it is put away (the level's next one comes, if it has another). The menu, the
    /// level select, the sound and the overview never reach here and work as always.
    /// </summary>
    /// <returns>True when a card took the input (it is done with); false when play should have it.</returns>
    private bool AnswerCard(CardInput input)
    {
        if (_lessons.Count > 0)
        {
            PutLessonAway();
            return true;
        }

        var game = GameController.instance;
        switch (Ending)
        {
            case LevelEnding.Won:
                if (input is CardInput.Swipe or CardInput.Confirm or CardInput.Restart)
                {
                    _kept = null;
                    _buffer.DropPending();
                    game.EndWinNow(replay: input == CardInput.Restart);
                    FollowBoard();
                }

                return true;
            case LevelEnding.Lost:
                if (input == CardInput.Undo)
                {
                    TakeBack();
                }
                else
                {
                    _kept = null;
                    _buffer.DropPending();
                    game.EndLossNow();
                    FollowBoard();
                }

                return true;
        }

        if (WinBooked())
        {
            if (input is CardInput.Swipe or CardInput.Confirm or CardInput.Restart)
            {
                _kept = input;
            }

            return true;
        }

        return false;
    }

    /// <summary>Gives the card that has just come up what was pressed while it was on its way.</summary>
    private void AnswerHeldInput()
    {
        if (Ending == LevelEnding.None)
        {
            return;
        }

        if (_kept is { } kept)
        {
            _kept = null;
            AnswerCard(kept);
        }
        else if (_buffer.Pending is not null)
        {
            _buffer.DropPending();
            AnswerCard(CardInput.Swipe);
        }
    }

    private bool TakeBack()
    {
        if (IsWon)
        {
            return false;
        }

        if (_history.Count == 0)
        {
            // The board a loss built again: its way back is the attempt that was lost.
            _history.TakeFrom(_lostRun);
        }

        if (_history.Count == 0)
        {
            return false;
        }

        // The loss's own rebuild is called off with its card; a bite under way goes with the board.
        GameController.instance.CallOffLoss();
        _recorder.Undone();
        PutBack(_history.Pop()!);
        return true;
    }

    /// <summary>The level is won: the winning swipe is made (or its card is up).</summary>
    private bool IsWon => Ending == LevelEnding.Won || WinBooked();

    private void OnSwipeMovedNothing(InputController.MoveDirection direction)
    {
        LastNudge.Heard(direction, World.TimeSeconds);
        SoundPlayer.instance?.PlayNudge();
    }

    private void PutBack(BoardState before)
    {
        EndHint();
        var game = GameController.instance;
        LastUndo.Leave(_copy);
        _copy = before.Restore(game.levelManager, game.currentLevel);
        LastUndo.Arrive(_copy, World.TimeSeconds);
        _board = game.levelManager.currentBoardGO;
        CollectExits();
        _buffer.DropPending();
        _kept = null;
        Ending = LevelEnding.None;
        _halted = false;
    }

    /// <summary>What reaches a card: the inputs of play that a card answers.</summary>
    private enum CardInput
    {
        Swipe,
        Confirm,
        Restart,
        Undo,
        Hint,
    }

    private void OnWon()
    {
        Ending = LevelEnding.Won;
        EndingSince = World.TimeSeconds;
        LastWin = Progress.RecordWin(_level, Moves, Par);
        _recorder.Won(World.TimeSeconds);
    }

    private void OnLost()
    {
        Ending = LevelEnding.Lost;
        EndingSince = World.TimeSeconds;
        _recorder.Lost(World.TimeSeconds);
    }

    /// <summary>The character is booked onto an exit no shark attacks: the level is won, whatever comes next.</summary>
    private bool WinBooked()
    {
        if (CellsManager.instance?.Gameboard?.Character is not { } character)
        {
            return false;
        }

        for (var i = 0; i < _exits.Count; i++)
        {
            if (_exits[i].doll == character.SceneObject && !_exits[i].attackedCell)
            {
                return true;
            }
        }

        return false;
    }

    private void CollectExits()
    {
        _exits.Clear();
        if (CellsManager.instance?.Gameboard is not { } board)
        {
            return;
        }

        var cells = board.AllCells;
        for (var i = 0; i < cells.Count; i++)
        {
            if (cells[i].SceneObject.HasComponent<ExitPoint>())
            {
                _exits.Add(cells[i]);
            }
        }
    }

    private void PollPar()
    {
        if (_parSearch is not { IsDone: true } search)
        {
            return;
        }

        _parSearch = null;
        search.Dispose();
        _searchedPar = search.Par;
        _searchedParLevel = search.Level;
        if (search.Par is { } par && search.Level == _level)
        {
            _recorder.ParKnown(par);
        }
    }

    private void OnSwipeCarriedOut(InputController.MoveDirection direction)
    {
        // Play has begun without an answer to the card (a scripted swipe): it has been on screen until now.
        while (PutLessonAway())
        {
        }

        FollowBoard();
        _copy ??= BoardCopy.Of(CellsManager.instance.Gameboard);
        _history.Push(BoardState.Capture(_copy));
        _lostRun.Clear();
        _recorder.Swiped(direction);
        EndHint();
    }

    /// <summary>A new board copy in play (a win, a loss, a restart) starts the history and the helpers afresh.</summary>
    private void FollowBoard()
    {
        var current = GameController.instance?.levelManager.currentBoardGO;
        if (current == _board)
        {
            return;
        }

        _board = current;
        _copy = null;
        // A loss's rebuild keeps the attempt for undo; any other new board starts with none.
        if (Ending == LevelEnding.Lost && GameController.instance?.currentLevel == _level)
        {
            _lostRun.TakeFrom(_history);
        }
        else
        {
            _lostRun.Clear();
        }

        _history.Clear();
        // A key pressed since the card went is meant for this board, and waits for it.
        StopSearch();
        LastHint = null;
        Unsay();
        Ending = LevelEnding.None;
        _halted = false;
        CollectExits();
        _level = GameController.instance?.currentLevel ?? _level;
        _lessons.Clear();
        foreach (var mechanic in Level.Teaches)
        {
            if (ShowsLessons && !Progress.IsTaught(mechanic))
            {
                _lessons.Add(mechanic);
            }
        }

        if (current is not null)
        {
            _recorder.BoardBegan(_level, Level.FileName, Level.Par, World.TimeSeconds);
        }

        SearchPar();
    }

    /// <summary>A level whose file stores no par gets one searched beside the game, once per level played.</summary>
    private void SearchPar()
    {
        if (Level.Par is not null || _searchedParLevel == _level || _parSearch?.Level == _level)
        {
            return;
        }

        _parSearch?.Dispose();
        _parSearch = ParSearch.Start(Game.Content, _level);
    }

    private void PollHint()
    {
        if (_search is not { IsDone: true } search)
        {
            return;
        }

        _search = null;
        search.Dispose();
        var answer = search.Answer;
        // A board that changed while the search ran has moved on from the answer.
        if (_copy is null || !search.From.Equals(BoardState.Capture(_copy)))
        {
            return;
        }

        LastHint = answer;
        if (answer.Fault is { } fault)
        {
            Log.Warning($"No hint this time: {fault}.");
        }
        else if (answer.FirstMove is { } move)
        {
            TutorialController.instance.PlayHint(move);
        }
        else
        {
            Log.Info("No way out from this board: press R to start the level again.");
            Say();
        }
    }

    private void StopSearch()
    {
        _search?.Dispose();
        _search = null;
    }

    /// <summary>The hint lasts until the next swipe or board: then the hand goes and the level's own tutorial, if any, goes on.</summary>
    private void EndHint()
    {
        StopSearch();
        Unsay();
        TutorialController.instance?.EndHint();
    }

    /// <summary>Says there is no way out on the swipe card (its place), until the next swipe or board.</summary>
    private void Say()
    {
        if (Interface.instance?.startPanel is not { } panel || panel.GetComponentInChildren<UiText>() is not { } text)
        {
            return;
        }

        _noticeText = text;
        _noticeWas = text.Text;
        text.Text = NoWayOutText;
        panel.SetActive(true);
    }

    private void Unsay()
    {
        if (_noticeText is { } text && _noticeWas is not null)
        {
            // Its panel is the swipe card's: a swipe closes it and a new board opens it, as ever.
            text.Text = _noticeWas;
        }

        _noticeText = null;
        _noticeWas = null;
    }
}

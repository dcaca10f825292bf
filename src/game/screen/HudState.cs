using System.Globalization;
using Undertow.Game.Assist;
using Undertow.Game.Flow;
using Undertow.Game.Menu;
using Undertow.Game.Progress;
using Undertow.Game.Teaching;
using Undertow.Platform;

namespace Undertow.Game.Screen;

/// <summary>
/// What the HUD shows this frame, worked out after the game's frame from the session and the level
/// flow: the caption and move counter, the window's title, the one card due (see <see cref="CardKind"/>
/// for the order) with its texts, and how each button looks. A text is made only when what it says
/// changes, never in a steady frame.
/// </summary>
public sealed class HudState
{
    /// <summary>How long into the last level's win the end-of-set card takes over (the flow shows its win for 2 s).</summary>
    public const float EndOfSetAfter = 1f;

    /// <summary>The lose card's line: undo works on it, and any other key goes back to the board at once.</summary>
    public const string UndoLossNote = "Z takes the swipe back \u00b7 any key plays on";

    /// <summary>The win card's line: it waits for nobody, and R plays the level again.</summary>
    public const string WinNote = "Any key goes on \u00b7 R plays again";

    public const string EndOfSetTitle = "End of the set";

    public const string EverySolvedTitle = "Every level done!";

    public const string EndOfSetNote = "On to level 1";

    public const string NewBestText = "New best! \u00b7 R plays again";

    /// <summary>Said when M switches the sound off, and on.</summary>
    public const string SoundOffNote = "Sound off: M turns it on";

    public const string SoundOnNote = "Sound on";

    /// <summary>How long the sound's note stays, in seconds of the screen's time.</summary>
    public const float SoundNoteSeconds = 2f;

    private readonly ButtonLook[] _looks = new ButtonLook[HudLayout.ButtonCount];
    private UiText? _swipeText;
    private UiText? _winText;
    private UiText? _loseText;
    private SceneObject? _swipePanel;
    private int _shownLevel = -1;
    private int _shownMoves = -1;
    private int? _shownPar;
    private WinReport? _shownWin;
    private float _noteLeft;
    private TeachingCard? _shownLesson;

    /// <summary>"Level 12 · Kelp maze".</summary>
    public string Caption { get; private set; } = "";

    /// <summary>"Moves 3 · par 5".</summary>
    public string MovesText { get; private set; } = "";

    /// <summary>The window's title: the game and the level in play.</summary>
    public string Title { get; private set; } = "Undertow";

    public CardKind Card { get; private set; }

    public string CardTitle { get; private set; } = "";

    /// <summary>The card's second line (moves and par, the stars of the set); empty for none.</summary>
    public string CardLine { get; private set; } = "";

    /// <summary>The card's small line (a new best, undo on the lose card); empty for none.</summary>
    public string CardNote { get; private set; } = "";

    /// <summary>The card's small line is news worth a glow (a new best), not just a reminder of the keys.</summary>
    public bool CardNoteGlows { get; private set; }

    /// <summary>Stars drawn on the card: those of the win, or -1 for none.</summary>
    public int CardStars { get; private set; } = -1;

    /// <summary>The teaching card on screen (its picture); null unless <see cref="Card"/> is <see cref="CardKind.Lesson"/>.</summary>
    public TeachingCard? Lesson { get; private set; }

    public ButtonLook Look(HudButton button) => _looks[(int)button];

    /// <summary>The player has switched the sound off (M): the sign by the buttons shows it.</summary>
    public bool SoundOff { get; internal set; }

    /// <summary>A short note in the card's place while no card is due (the sound switched, a shark out of play); empty for none.</summary>
    public string Note { get; private set; } = "";

    /// <summary>Shows <paramref name="note"/> for <paramref name="seconds"/>, in place of any note before it.</summary>
    internal void Say(string note, float seconds)
    {
        Note = note;
        _noteLeft = seconds;
    }

    /// <summary>The note's time runs only while it can be seen: not under a card or a menu.</summary>
    internal void PassTime(float dt, MenuPage page)
    {
        if (_noteLeft <= 0f || page != MenuPage.None || Card != CardKind.None)
        {
            return;
        }

        _noteLeft -= dt;
        if (_noteLeft <= 0f)
        {
            Note = "";
        }
    }

    /// <summary>Called once the flow's panels exist: their texts are the cards' titles, the swipe card's panel says when it is due.</summary>
    public void ReadFlow(Interface ui)
    {
        _swipePanel = ui.startPanel;
        _swipeText = ui.startPanel?.GetComponentInChildren<UiText>();
        _winText = ui.winPanel?.GetComponentInChildren<UiText>();
        _loseText = ui.losePanel?.GetComponentInChildren<UiText>();
    }

    /// <summary>Called after every frame, with the page on screen and the button under the pointer and the one pressed (-1: none).</summary>
    public void Update(PlayerSession session, MenuPage page, int hover, int pressed)
    {
        UpdateTexts(session);
        UpdateCard(session, page);
        UpdateButtons(session, page, hover, pressed);
    }

    private void UpdateTexts(PlayerSession session)
    {
        var level = session.LevelIndex;
        if (level != _shownLevel)
        {
            _shownLevel = level;
            var number = (level + 1).ToString(CultureInfo.InvariantCulture);
            Caption = $"Level {number} \u00b7 {session.Level.Name}";
            Title = $"Undertow \u00b7 Level {number}";
            _shownMoves = -1;
        }

        var moves = session.Moves;
        var par = session.Par;
        if (moves != _shownMoves || par != _shownPar)
        {
            _shownMoves = moves;
            _shownPar = par;
            MovesText = par is { } p ? $"Moves {moves} \u00b7 par {p}" : $"Moves {moves}";
        }
    }

    private void UpdateCard(PlayerSession session, MenuPage page)
    {
        var card = CardKind.None;
        if (page == MenuPage.None)
        {
            card = session.Ending switch
            {
                LevelEnding.Won when session.LastWin is { LastOfSet: true } && session.World.TimeSeconds - session.EndingSince >= EndOfSetAfter - 1e-6 => CardKind.EndOfSet,
                LevelEnding.Won => CardKind.Win,
                LevelEnding.Lost => CardKind.Lose,
                _ when session.Lesson is not null => CardKind.Lesson,
                _ when session.Notice is not null => CardKind.Notice,
                _ when _swipePanel is { ActiveSelf: true } => CardKind.Swipe,
                _ => CardKind.None,
            };
        }

        if (card == Card && (card != CardKind.Win || ReferenceEquals(_shownWin, session.LastWin)) && (card != CardKind.Lesson || ReferenceEquals(_shownLesson, session.Lesson)))
        {
            return;
        }

        Card = card;
        _shownWin = session.LastWin;
        _shownLesson = session.Lesson;
        Lesson = null;
        CardLine = "";
        CardNote = "";
        CardNoteGlows = false;
        CardStars = -1;
        switch (card)
        {
            case CardKind.Swipe or CardKind.Notice:
                CardTitle = _swipeText?.Text ?? "";
                break;
            case CardKind.Win when session.LastWin is { } win:
                CardTitle = _winText?.Text ?? "";
                CardLine = win.Par is { } par ? $"Moves {win.Moves} \u00b7 par {par}" : $"Moves {win.Moves}";
                CardStars = win.Stars;
                CardNote = win.NewBest ? NewBestText : WinNote;
                CardNoteGlows = win.NewBest;
                break;
            case CardKind.Lesson when session.Lesson is { } lesson:
                Lesson = lesson;
                CardTitle = lesson.Title;
                CardLine = lesson.Line;
                CardNote = TeachingCard.DismissNote;
                break;
            case CardKind.Lose:
                CardTitle = _loseText?.Text ?? "";
                CardNote = UndoLossNote;
                break;
            case CardKind.EndOfSet:
                var progress = session.Progress;
                CardTitle = progress.SolvedCount == progress.Count ? EverySolvedTitle : EndOfSetTitle;
                CardLine = $"Stars {progress.TotalStars}/{progress.MostStars} \u00b7 solved {progress.SolvedCount}/{progress.Count}";
                CardNote = EndOfSetNote;
                break;
            default:
                CardTitle = "";
                break;
        }
    }

    private void UpdateButtons(PlayerSession session, MenuPage page, int hover, int pressed)
    {
        var decided = session.IsDecided;
        for (var i = 0; i < _looks.Length; i++)
        {
            var idle = (HudButton)i switch
            {
                HudButton.Hint => decided || session.IsSearching,
                HudButton.Undo => !session.CanUndo,
                // On the win card it plays the level again; on the lose card it goes back to the board.
                HudButton.Restart => false,
                _ => false,
            };
            _looks[i] = page != MenuPage.None ? ButtonLook.Idle
                : pressed == i && hover == i ? ButtonLook.Pressed
                : hover == i ? ButtonLook.Hovered
                : idle ? ButtonLook.Idle
                : ButtonLook.Normal;
        }
    }
}

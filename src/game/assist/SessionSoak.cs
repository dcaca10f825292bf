using System.Diagnostics;
using Undertow.Game.Content;
using Undertow.Game.Flow;
using Undertow.Game.Input;
using Undertow.Game.Moves;
using Undertow.Game.Session;
using Undertow.Game.Solver;
using Undertow.Platform;

namespace Undertow.Game.Assist;

/// <summary>
/// Plays the game headless through the player's one input path, <see cref="PlayerSession"/>, as an
/// impatient player would: swipes, undo, hints, restarts, levels chosen, cards answered, each after
/// 0 to 90 frames of 1/60 s, with wins played along the shortest line now and then so that every
/// ending comes up. After every input and every frame it checks that the game never fights the
/// player: a board ready for a swipe takes one within a frame or two, the game is ready again
/// within a bound however it was left, an undo puts back exactly the board the game had at that
/// count of moves, a card answered is gone, and no routine fails. Seeded: a seed plays the same.
/// </summary>
public sealed class SessionSoak : IDisposable
{
    /// <summary>Frames the game may stay unready with no swipe, undo or new board to explain it: longer than any slide, bite and card together.</summary>
    public const int ReadyWithinFrames = 1200;

    private const float Frame = 1f / 60f;
    private const int MaxGap = 90;
    private const int HurriedGap = 10;
    private const int InputsPerSession = 1000;
    // Frames' times kept in tenths of a microsecond, up to a fifth of a second.
    private const int HistogramSteps = 2_000_000;

    private readonly GameContent _content;
    private readonly System.Random _random;
    private readonly int _seed;
    private readonly SoakReport _report = new();
    private readonly Dictionary<int, BoardState> _seenAt = new();
    private readonly IReadOnlyList<InputController.MoveDirection>?[] _wins;
    private readonly HashSet<int> _played = new();
    private readonly int[] _frameHistogram = new int[HistogramSteps + 1];
    private PlayerSession _session = null!;
    private IReadOnlyList<InputController.MoveDirection>? _line;
    private int _carried;
    private int _nudged;
    private int _unready;
    private int _inputsLeft;
    private string _last = "";
    // A level to choose a few frames after a slide ended, when the tutorial's next step is due.
    private long _chooseAt = -1;

    private SessionSoak(GameContent content, int seed, int inputs)
    {
        _content = content;
        _seed = seed;
        _random = new System.Random(seed);
        _inputsLeft = inputs;
        _wins = new IReadOnlyList<InputController.MoveDirection>?[content.Levels.Count];
    }

    /// <summary>Plays <paramref name="inputs"/> inputs over the levels of <paramref name="content"/> from <paramref name="seed"/>.</summary>
    public static SoakReport Run(GameContent content, int seed, int inputs)
    {
        using var soak = new SessionSoak(content, seed, inputs);
        soak.Play();
        return soak._report;
    }

    // Each run's session is disposed as the run ends, even when it throws; none is left for here.
    public void Dispose() => (_session as IDisposable)?.Dispose();

    private void Play()
    {
        using var log = new LogCapture();
        while (_inputsLeft > 0)
        {
            var start = _random.Next(_content.Levels.Count);
            _session = new PlayerSession(new GameSessionOptions { Content = _content, StartLevel = start, StartupSteps = false });
            try
            {
                PlaySession(log);
            }
            finally
            {
                _session.World.MakeCurrent();
                InputController.SwipeCarriedOut -= OnCarried;
                InputController.SwipeMovedNothing -= OnNudged;
                MergeController.LoseLevel -= OnLost;
                Board.Cell.LevelComplete -= OnWon;
                Board.Cell.PointComplete -= OnSlideEnded;
                _session.Dispose();
                _session = null!;
            }
        }

        _report.LevelsPlayed = _played.Count;
        _report.MedianFrameMicroseconds = Median();
    }

    private void PlaySession(LogCapture log)
    {
        var session = _session;
        session.World.MakeCurrent();
        InputController.SwipeCarriedOut += OnCarried;
        InputController.SwipeMovedNothing += OnNudged;
        MergeController.LoseLevel += OnLost;
        Board.Cell.LevelComplete += OnWon;
        Board.Cell.PointComplete += OnSlideEnded;
        _seenAt.Clear();
        _line = null;
        _unready = 0;
        for (var i = 0; i < 600 && !session.IsBoardReady; i++)
        {
            Tick(log);
        }

        for (var n = 0; n < InputsPerSession && _inputsLeft > 0; n++, _inputsLeft--)
        {
            // Half the inputs come hurried, a few frames after the last; the rest anywhere up to
            // a second and a half later.
            var gap = _random.Next(2) == 0 ? _random.Next(HurriedGap + 1) : _random.Next(MaxGap + 1);
            for (var f = 0; f < gap; f++)
            {
                Tick(log);
                ChooseAfterSlide();
            }

            Input(log);
            _report.Inputs++;
        }
    }

    private void Input(LogCapture log)
    {
        var session = _session;
        var roll = _random.Next(100);
        var ending = session.Ending;
        var start = Stopwatch.GetTimestamp();
        if (roll < 60)
        {
            Swipe(log, NextSwipe());
        }
        else if (roll < 71)
        {
            _last = "undo";
            var could = session.CanUndo;
            var moves = session.Moves;
            var took = session.Undo();
            if (could != took)
            {
                Fault($"undo {(took ? "took a swipe back though none could be" : "was refused though a swipe could be taken back")} (moves {moves})");
            }

            if (took)
            {
                _report.Undos++;
                _line = null;
                _unready = 0;
                if (ending == LevelEnding.None)
                {
                    // The dolls put back join the board's dolls in play at its first frame.
                    Tick(log);
                }

                Answered(log, ending, dismisses: true, start);
                if (!_seenAt.TryGetValue(session.Moves, out var expected))
                {
                    Fault($"undo came to {session.Moves} moves, a count the board never had");
                }
                else if (!expected.Equals(Capture()))
                {
                    Fault($"undo to {session.Moves} moves put back another board than the one before");
                }
            }
        }
        else if (roll < 78)
        {
            _last = "confirm";
            session.Confirm();
            Answered(log, ending, dismisses: true, start);
        }
        else if (roll < 82)
        {
            _last = "restart";
            session.Restart();
            _line = null;
            Answered(log, ending, dismisses: true, start);
        }
        else if (roll < 84)
        {
            _last = "hint";
            session.Hint();
            Answered(log, ending, dismisses: ending == LevelEnding.Lost, start);
        }
        else if (roll < 87)
        {
            // The first levels teach with the hand: a level change while their steps come and go is the one to try.
            var level = _random.Next(2) == 0 ? _random.Next(Math.Min(5, _content.Levels.Count)) : _random.Next(_content.Levels.Count);
            _last = $"level {level + 1} chosen";
            if (session.PlayLevel(level))
            {
                _report.LevelsChosen++;
                _line = null;
                _unready = 0;
            }
        }
        else
        {
            // The shortest win from a fresh board, played on by the next swipes.
            _last = "a win begun";
            if (session.Moves == 0 && session.Ending == LevelEnding.None)
            {
                _line = WinOf(session.LevelIndex);
            }

            Swipe(log, NextSwipe());
        }
    }

    private void Swipe(LogCapture log, InputController.MoveDirection direction)
    {
        var session = _session;
        _last = $"swipe {MoveLetters.ToText([direction])}";
        var ready = session.IsBoardReady && session.Ending == LevelEnding.None;
        var before = _carried + _nudged;
        var ending = session.Ending;
        var start = Stopwatch.GetTimestamp();
        session.Press(direction);
        if (ending != LevelEnding.None)
        {
            Answered(log, ending, dismisses: true, start);
            return;
        }

        if (!ready)
        {
            return;
        }

        for (var i = 0; i < 2 && _carried + _nudged == before; i++)
        {
            Tick(log);
        }

        if (_carried + _nudged == before)
        {
            _report.StuckBoards++;
            Fault("a board ready for a swipe did not take it within two frames");
        }
    }

    private InputController.MoveDirection NextSwipe()
    {
        if (_line is { } line && _session.Moves < line.Count && _session.Ending == LevelEnding.None)
        {
            return line[_session.Moves];
        }

        _line = null;
        return (InputController.MoveDirection)_random.Next(4);
    }

    /// <summary>After an input given while <paramref name="ending"/> showed its card: the frame it went in, timed from the input.</summary>
    private void Answered(LogCapture log, LevelEnding ending, bool dismisses, long start)
    {
        if (ending == LevelEnding.None)
        {
            return;
        }

        Tick(log, timed: false);
        var micros = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
        if (_session.Ending == ending && dismisses)
        {
            Fault($"the {ending} card was still up a frame after it was answered");
        }

        if (_session.Ending == LevelEnding.None)
        {
            _report.CardsAnswered++;
            _report.WorstCardFrameMicroseconds = Math.Max(_report.WorstCardFrameMicroseconds, micros);
            _unready = 0;
        }
    }

    private void Tick(LogCapture log, bool timed = true)
    {
        var session = _session;
        var board = CurrentBoard();
        var ending = session.Ending;
        var start = Stopwatch.GetTimestamp();
        session.Tick(Frame);
        var micros = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
        _report.Frames++;
        _report.TickSeconds += micros / 1e6;
        if (timed)
        {
            _frameHistogram[(int)Math.Min(HistogramSteps, micros * 10)]++;
        }

        if (CurrentBoard() != board)
        {
            _unready = 0;
            if (ending != LevelEnding.None && timed)
            {
                _report.WorstCardTimeoutMicroseconds = Math.Max(_report.WorstCardTimeoutMicroseconds, micros);
            }
        }

        if (session.IsBoardReady)
        {
            _unready = 0;
        }

        else if (++_unready == ReadyWithinFrames)
        {
            _report.StuckBoards++;
            Fault($"the game was not ready for a swipe for {ReadyWithinFrames} frames (ending {session.Ending}, moves {session.Moves})");
        }

        if (log.Entries.Count > 0)
        {
            foreach (var entry in log.Entries)
            {
                if (entry.Level == LogLevel.Error)
                {
                    Fault($"error in the log: {entry.Message}");
                }
            }

            log.Clear();
        }
    }

    private IReadOnlyList<InputController.MoveDirection> WinOf(int level) =>
        _wins[level] ??= BoardSolver.For(_content.Levels[level]).Solve().Moves;

    private SceneObject? CurrentBoard()
    {
        _session.World.MakeCurrent();
        return GameController.instance?.levelManager.currentBoardGO;
    }

    private BoardState Capture() => BoardState.Capture(BoardCopy.Of(CellsManager.instance.Gameboard));

    private void OnCarried(InputController.MoveDirection direction)
    {
        _carried++;
        _report.Swipes++;
        _unready = 0;
        _played.Add(_session.LevelIndex);
        // The session has taken the swipe already (it listens first): the board as it stands is
        // the one before, at one move fewer.
        _seenAt[_session.Moves - 1] = Capture();
    }

    private void OnNudged(InputController.MoveDirection direction)
    {
        _nudged++;
        _report.Nudges++;
    }

    /// <summary>Between the end of a slide and what it sets going (the tutorial's next step): a level chosen from the select.</summary>
    private void ChooseAfterSlide()
    {
        if (_chooseAt < 0 || _report.Frames < _chooseAt)
        {
            return;
        }

        _chooseAt = -1;
        var level = _random.Next(Math.Min(5, _content.Levels.Count));
        _last = $"level {level + 1} chosen as a slide ended";
        if (_session.PlayLevel(level))
        {
            _report.LevelsChosen++;
            _line = null;
            _unready = 0;
        }
    }

    private void OnSlideEnded()
    {
        if (_chooseAt < 0 && _random.Next(20) == 0)
        {
            _chooseAt = _report.Frames + _random.Next(8);
        }
    }

    private void OnWon() => _report.Wins++;

    private void OnLost() => _report.Losses++;

    private void Fault(string text) =>
        _report.Fault($"seed {_seed}, input {_report.Inputs + 1}, level {_session.LevelIndex + 1}, after {_last}: {text}");

    private double Median()
    {
        long total = 0;
        foreach (var n in _frameHistogram)
        {
            total += n;
        }

        long seen = 0;
        for (var i = 0; i < _frameHistogram.Length; i++)
        {
            seen += _frameHistogram[i];
            if (seen * 2 >= total)
            {
                return i / 10.0;
            }
        }

        return 0;
    }
}

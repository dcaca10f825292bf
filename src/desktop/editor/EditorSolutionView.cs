using System.Numerics;
using Raylib_cs;
using Undertow.Desktop.Rendering;
using Undertow.Game.Content;
using Undertow.Game.Input;
using Undertow.Game.Moves;
using Undertow.Game.Simulation;
using Undertow.Game.Solver;
using Undertow.Game.View;
using Undertow.Game.Workshop;
using Undertow.Platform;

namespace Undertow.Desktop.Editor;

/// <summary>
/// The editor's solution and position view. Beside the board it marks what each of the four
/// swipes does from the position shown (wins, keeps the level winnable, loses at once, moves
/// nothing, leads to a dead end), and in the panel it gives the board's analysis, with the sharks,
/// nets and placeholders that change nothing marked on the board. Opened (V), it steps through the
/// shortest win, the next swipe drawn as the tutorial's arrow, or off it by any swipe tried, and P
/// plays the board from the position reached. The judging runs on threads of its own
/// (<see cref="PositionWorker"/>): a step or an edit never waits for it.
/// </summary>
internal sealed class EditorSolutionView : IEditorPanelSection, IDisposable
{
    private static readonly InputController.MoveDirection[] s_directions =
        [InputController.MoveDirection.Up, InputController.MoveDirection.Down, InputController.MoveDirection.Left, InputController.MoveDirection.Right];

    private static readonly string[] s_directionNames = ["Up", "Down", "Left", "Right"];

    private static readonly (string key, string label)[] s_keys =
    [
        ("Space / Backspace", "step on / back"),
        ("Arrows / WASD", "try a swipe"),
        ("Home", "back to the start"),
        ("P", "play from here"),
        ("V / Esc", "back to editing"),
    ];

    private static readonly Color s_text = new(235, 245, 248, 255);
    private static readonly Color s_dim = new(170, 195, 205, 255);
    private static readonly Color s_good = new(120, 220, 140, 255);
    private static readonly Color s_bad = new(255, 120, 110, 255);
    private static readonly Color s_wait = new(240, 210, 120, 255);
    // No orange: the character's vest is the one orange thing on the board.
    private static readonly Color s_slack = new(255, 100, 190, 255);
    private static readonly Color s_decoy = new(120, 190, 255, 255);

    private readonly GameContent _scene;
    private readonly string _tutorials;
    private readonly TextPainter _text;
    private readonly Action<string, bool> _say;
    private readonly List<(string text, Color colour, bool bold, bool header)> _lines = [];
    private PositionWorker _worker;
    private int _version = -1;
    private byte[] _bytes = [];
    private int _position;
    private SolutionWalk? _walk;
    private int? _wanted;
    private BoardGrid? _grid;
    private BoardPreview? _preview;
    private int _previewPosition = -1;
    private int _previewWidth;
    private (PositionMarks?, BoardAnalysis?, int, bool) _shownLines;
    private string? _caption;
    private int _captionPosition = -1;

    /// <param name="scene">The scene that dresses the board.</param>
    /// <param name="file">The file being edited (its name is in the loader's messages).</param>
    /// <param name="tutorials">The tutorials folder a level may name.</param>
    /// <param name="text">The panel's text painter.</param>
    /// <param name="say">Says a line in the panel's toast, bad or not.</param>
    public EditorSolutionView(GameContent scene, string file, string tutorials, TextPainter text, Action<string, bool> say)
    {
        _scene = scene;
        _tutorials = tutorials;
        _text = text;
        _say = say;
        _worker = new PositionWorker(file, tutorials);
    }

    /// <summary>The view is open: the board shows a position of the walk, not the board being edited.</summary>
    public bool IsOpen => _walk is not null;

    /// <summary>The picture of the position shown while open; null while editing.</summary>
    public BoardPreview? Preview => _walk is null ? null : _preview;

    /// <summary>The swipes from the start to the position shown (none while editing).</summary>
    public IReadOnlyList<InputController.MoveDirection> Swipes => _walk?.Swipes ?? [];

    /// <summary>The panel shows the view's lines alone while it is open.</summary>
    public bool ReplacesPanel => IsOpen;

    /// <summary>Columns the editor's panel covers on the right of a window <paramref name="width"/> wide, for a board <paramref name="columns"/> wide.</summary>
    internal static int ColumnsUnderPanel(int columns, int width)
    {
        var share = 1f - (EditorPanel.Left(width) / Math.Max(1, width));
        return (int)MathF.Ceiling(columns * share / (1f - share));
    }

    /// <summary>A new version of the board: its start is judged and the board analysed afresh.</summary>
    public void BoardChanged(LevelDocument document)
    {
        _version = document.Version;
        _bytes = document.ToBytes();
        _position++;
        _worker.SubmitBoard(new PositionJob(_version, _bytes, _position, null));
    }

    /// <summary>Another file is being edited (a level code pasted): what was judged of the last one is dropped.</summary>
    public void FileChanged(string file)
    {
        Close();
        _worker.Dispose();
        _worker = new PositionWorker(file, _tutorials);
        _version = -1;
    }

    /// <summary>
    /// V: opens the view on the board's start, or as soon as the board's search is in when it is
    /// still under way (see <see cref="Poll"/>); the reason is said when it cannot be opened.
    /// </summary>
    public void Ask(LevelDocument document, LevelStatus? status)
    {
        if (status is null || status.Version != document.Version)
        {
            _wanted = document.Version;
            _say("Searching the board: the solution view opens as soon as its shortest win is found.", false);
            return;
        }

        Open(document, status);
    }

    /// <summary>Called each frame while editing: opens the view asked for once the board's search is in; an edit meanwhile calls it off.</summary>
    public void Poll(LevelDocument document, LevelStatus? status)
    {
        if (_wanted is not { } wanted)
        {
            return;
        }

        if (wanted != document.Version)
        {
            _wanted = null;
        }
        else if (status is not null && status.Version == document.Version)
        {
            _wanted = null;
            Open(document, status);
        }
    }

    private bool Open(LevelDocument document, LevelStatus status)
    {
        LevelDefinition level;
        try
        {
            level = document.Load(_tutorials);
        }
        catch (ContentException e)
        {
            _say($"No solution to step through: the board would not load ({e.Fault}).", true);
            return false;
        }

        _walk = new SolutionWalk(level, status.IsWinnable ? status.Result!.Moves : []);
        _grid = document.Grid;
        if (!status.IsWinnable)
        {
            _say("The board cannot be won: there is no shortest win to step along, but every swipe can be tried.", false);
        }

        Log.Info(status.IsWinnable
            ? $"Solution view of {Path.GetFileName(document.FilePath)}: shortest win {status.Result!.Letters}."
            : $"Solution view of {Path.GetFileName(document.FilePath)}: not winnable.");
        Moved();
        return true;
    }

    /// <summary>Back to editing: the marks are of the board's start again.</summary>
    public void Close()
    {
        if (_walk is null)
        {
            return;
        }

        _walk = null;
        _preview?.Dispose();
        _preview = null;
        _previewPosition = -1;
        _position++;
        _worker.SubmitPosition(new PositionJob(_version, _bytes, _position, null));
    }

    /// <summary>Reads the view's keys for a frame while it is open.</summary>
    public ViewKeys Frame(int width)
    {
        var walk = _walk!;
        var asked = default(ViewKeys);
        for (var key = (KeyboardKey)Raylib.GetKeyPressed(); key != 0; key = (KeyboardKey)Raylib.GetKeyPressed())
        {
            switch (key)
            {
                case KeyboardKey.Space or KeyboardKey.Period or KeyboardKey.PageDown:
                    Forward(walk);
                    break;
                case KeyboardKey.Backspace or KeyboardKey.Comma or KeyboardKey.PageUp:
                    if (walk.Back())
                    {
                        Moved();
                    }
                    else
                    {
                        _say("At the start of the board.", false);
                    }

                    break;
                case KeyboardKey.Home:
                    walk.Restart();
                    Moved();
                    break;
                case KeyboardKey.Up or KeyboardKey.W:
                    Try(walk, InputController.MoveDirection.Up);
                    break;
                case KeyboardKey.Down or KeyboardKey.S:
                    Try(walk, InputController.MoveDirection.Down);
                    break;
                case KeyboardKey.Left or KeyboardKey.A:
                    Try(walk, InputController.MoveDirection.Left);
                    break;
                case KeyboardKey.Right or KeyboardKey.D:
                    Try(walk, InputController.MoveDirection.Right);
                    break;
                case KeyboardKey.P:
                    // The keys after it are the play-test's, from the position as it is now.
                    asked.Play = true;
                    return Drawn(walk, width, asked);
                case KeyboardKey.V or KeyboardKey.Escape:
                    asked.Close = true;
                    return Drawn(walk, width, asked);
                case KeyboardKey.F11: asked.ToggleFullscreen = true; break;
                case KeyboardKey.F12: asked.Screenshot = true; break;
            }
        }

        return Drawn(walk, width, asked);
    }

    /// <summary>Builds the picture of the position when it or the window's width has changed.</summary>
    private ViewKeys Drawn(SolutionWalk walk, int width, ViewKeys asked)
    {
        if (_previewPosition != _position || _previewWidth != width || _preview is null)
        {
            _preview?.Dispose();
            _preview = PositionPreview.Build(_scene, _grid!, ColumnsUnderPanel(_grid!.Width, width), walk.Board, walk.State);
            _previewPosition = _position;
            _previewWidth = width;
        }

        return asked;
    }

    /// <summary>The swipe marks beside the board, the next swipe of the win on the character and, while editing, the pieces that change nothing.</summary>
    public void DrawOnBoard(BoardGrid grid, in Camera3D camera, int width, int height, double now)
    {
        var unit = MathF.Max(BoardView.MarkUnit(width, height), 15f) * 0.8f;
        if (CurrentMarks() is { Choices: { } choices })
        {
            DrawMarks(grid, choices, camera, width, height, unit);
        }

        if (_walk is { } walk)
        {
            if (walk.NextOfSolution is { } next && CharacterSquare(walk) is { } at)
            {
                // Beside the character, on the side it is to go, so the doll stays in sight.
                var (dx, dz) = Step(next);
                var from = Overlay.Project(new Vector3(at.X + (dx * 0.7f), 0.6f, at.Z + (dz * 0.7f)), camera, width, height);
                var glow = 0.65f + (0.35f * MathF.Sin((float)(now * 5.0)));
                var along = ScreenDirection(at, next, camera, width, height);
                // As large as a cell allows: on a small board's large cells the window's mark size would be lost.
                var size = Math.Clamp(along.Length() * 0.3f, unit * 1.1f, unit * 3f);
                Overlay.DrawSwipeArrow(from, along, size, ModelKit.ToColor(Palette.ArrowLit), glow);
            }

            DrawStepCaption(walk, unit);
            return;
        }

        if (CurrentAnalysis() is { Analysis: { } analysis })
        {
            DrawSlack(grid, analysis, camera, width, height);
        }
    }

    /// <summary>The step over the board's top left corner, where it is seen at any window size.</summary>
    private void DrawStepCaption(SolutionWalk walk, float unit)
    {
        if (_caption is null || _captionPosition != _position)
        {
            _captionPosition = _position;
            _caption = walk.NextOfSolution is { } next ? $"Step {walk.Step + 1} of {walk.Solution.Count}: {s_directionNames[(int)next]}"
                : walk.Solution.Count == 0 ? $"Not winnable · {SwipeCount(walk.Step)} in"
                : $"Off the shortest win · {SwipeCount(walk.Step)} in";
        }

        var size = MathF.Max(13f, unit * 1.05f);
        var measured = _text.Measure(_caption, size, true);
        var pad = size * 0.45f;
        Raylib.DrawRectangleRounded(new Rectangle(pad, pad, measured.X + (pad * 2f), measured.Y + (pad * 1.4f)), 0.4f, 8, new Color(4, 22, 34, 190));
        _text.Draw(_caption, new Vector2(pad * 2f, pad * 1.7f), size, walk.NextOfSolution is null ? s_wait : s_text, true);
    }

    /// <summary>The view's lines in the panel: the step, the marks and the keys while open; the board's analysis while editing (the start's marks stand beside the board).</summary>
    public float DrawSection(EditorPanel panel, float x, float y, float size, float room, float bottom)
    {
        RefreshLines();
        foreach (var (line, colour, bold, header) in _lines)
        {
            if (y > bottom)
            {
                break;
            }

            y = header
                ? panel.Line(line, x, y + (size * 0.3f), size * 0.8f, s_dim, true, room)
                : panel.Wrapped(line, x, y, size * 0.9f, colour, bold, room);
        }

        if (!IsOpen)
        {
            return y;
        }

        y += size * 0.5f;
        y = panel.Line("KEYS", x, y, size * 0.8f, s_dim, true, room);
        var keySize = size * 0.78f;
        foreach (var (key, label) in s_keys)
        {
            if (y > bottom)
            {
                break;
            }

            _text.Draw(key, new Vector2(x, y), keySize, s_text, true);
            _text.Draw(label, new Vector2(x + (room * 0.55f), y), keySize, s_dim, false);
            y += keySize * 1.3f;
        }

        return y;
    }

    public void Dispose()
    {
        _preview?.Dispose();
        _preview = null;
        _worker.Dispose();
    }

    /// <summary>The next swipe of the shortest win; the last one wins, and the walk stays before it.</summary>
    private void Forward(SolutionWalk walk)
    {
        if (walk.NextOfSolution is not { } next)
        {
            _say(walk.Solution.Count == 0 ? "The board cannot be won: no shortest win to step along."
                : walk.OnSolution ? "The shortest win is done: its last swipe wins."
                : "Off the shortest win: Backspace goes back towards it, Home to the start.", false);
            return;
        }

        var step = walk.Step + 1;
        if (walk.Play(next).Outcome == LevelOutcome.Won)
        {
            _say($"Step {step} of {walk.Solution.Count}, {s_directionNames[(int)next]}, wins: the level is won in {SwipeCount(walk.Solution.Count)}.", false);
            return;
        }

        Moved();
    }

    private void Try(SolutionWalk walk, InputController.MoveDirection direction)
    {
        var name = s_directionNames[(int)direction];
        var result = walk.Play(direction);
        if (!result.Moved)
        {
            _say($"{name} moves nothing here.", false);
        }
        else if (result.Outcome == LevelOutcome.Won)
        {
            _say($"{name} wins from here, {SwipeCount(walk.Step + 1)} from the start.", false);
        }
        else if (result.Outcome == LevelOutcome.Lost)
        {
            _say($"{name} loses at once here: a shark bites.", true);
        }
        else
        {
            Moved();
        }
    }

    private void Moved()
    {
        _position++;
        _worker.SubmitPosition(new PositionJob(_version, _bytes, _position, _walk?.State));
    }

    /// <summary>The marks of the position shown, once they are in.</summary>
    private PositionMarks? CurrentMarks() => _worker.Marks is { } marks && marks.Version == _version && marks.Position == _position ? marks : null;

    private BoardAnalysis? CurrentAnalysis() => _worker.Analysis is { } analysis && analysis.Version == _version ? analysis : null;

    private void DrawMarks(BoardGrid grid, PositionAnalysis choices, in Camera3D camera, int width, int height, float unit)
    {
        var cx = (grid.Width - 1) * 0.5f;
        var cz = (grid.Height - 1) * 0.5f;
        var panelLeft = EditorPanel.Left(width);
        for (var i = 0; i < 4; i++)
        {
            var direction = s_directions[i];
            var (dx, dz) = Step(direction);
            // Just off the edge the swipe goes to, on the board's middle line.
            var edge = new Vector3(cx + (dx * (cx + 1.1f)), 0f, cz + (dz * (cz + 1.1f)));
            var at = Overlay.Project(edge, camera, width, height);
            at = new Vector2(Math.Clamp(at.X, unit * 1.6f, panelLeft - (unit * 1.6f)), Math.Clamp(at.Y, unit * 1.6f, height - (unit * 2.6f)));
            var dir = Overlay.Project(edge + new Vector3(dx, 0f, dz), camera, width, height) - Overlay.Project(edge, camera, width, height);
            var verdict = choices.VerdictOf(direction);
            var colour = ColourOf(verdict);
            Overlay.DrawSwipeArrow(at, dir.LengthSquared() > 1e-6f ? dir : new Vector2(dx, -dz), unit, colour, 0.8f);
            var label = WordOf(verdict);
            var labelSize = MathF.Max(10f, unit * 0.8f);
            var below = new Vector2(at.X, at.Y + (unit * 1.75f));
            var measured = _text.Measure(label, labelSize, true);
            Raylib.DrawRectangleRounded(new Rectangle(below.X - (measured.X * 0.5f) - 4f, below.Y - (measured.Y * 0.5f) - 1f, measured.X + 8f, measured.Y + 2f), 0.5f, 6, new Color(4, 22, 34, 190));
            _text.DrawCentred(label, below, labelSize, colour, bold: true);
        }
    }

    /// <summary>Each shark, net and placeholder whose removal changes nothing, outlined where it stands at the start; a declared decoy in blue.</summary>
    private void DrawSlack(BoardGrid grid, LevelAnalysis analysis, in Camera3D camera, int width, int height)
    {
        var thick = MathF.Max(2f, height * 0.004f);
        foreach (var piece in analysis.Pieces)
        {
            if (piece.Matters || !grid.Contains(piece.X, piece.Z))
            {
                continue;
            }

            var colour = piece.Kind == PieceKind.Placeholder ? new Color(s_slack.R, s_slack.G, s_slack.B, (byte)140) : IsDecoyAt(piece.X, piece.Z) ? s_decoy : s_slack;
            var inset = piece.Kind == PieceKind.Shark ? 0.3f : 0.42f;
            var a = Overlay.Project(new Vector3(piece.X - inset, 0.05f, piece.Z - inset), camera, width, height);
            var b = Overlay.Project(new Vector3(piece.X + inset, 0.05f, piece.Z - inset), camera, width, height);
            var c = Overlay.Project(new Vector3(piece.X + inset, 0.05f, piece.Z + inset), camera, width, height);
            var d = Overlay.Project(new Vector3(piece.X - inset, 0.05f, piece.Z + inset), camera, width, height);
            Raylib.DrawLineEx(a, b, thick, colour);
            Raylib.DrawLineEx(b, c, thick, colour);
            Raylib.DrawLineEx(c, d, thick, colour);
            Raylib.DrawLineEx(d, a, thick, colour);
            // Crossed through: taking it off would change nothing.
            Raylib.DrawLineEx(a, c, thick * 0.6f, colour);
        }

    }

    private void RefreshLines()
    {
        var marks = CurrentMarks();
        var analysis = CurrentAnalysis();
        var key = (marks, analysis, _position, IsOpen);
        if (key == _shownLines && _lines.Count > 0)
        {
            return;
        }

        _shownLines = key;
        _lines.Clear();
        if (_walk is { } walk)
        {
            Header("SOLUTION");
            if (walk.Solution.Count == 0)
            {
                Note($"Not winnable; {SwipeCount(walk.Step)} from the start", s_bad, true);
            }
            else if (walk.NextOfSolution is { } next)
            {
                Note($"Step {walk.Step + 1} of {walk.Solution.Count}: {s_directionNames[(int)next]}", s_good, true);
                Note($"shortest: {MoveLetters.ToText(walk.Solution)}", s_dim, false);
            }
            else
            {
                Note($"Off the shortest win, {SwipeCount(walk.Step)} from the start", s_wait, true);
                Note($"tried: {MoveLetters.ToText(walk.Swipes)}", s_dim, false);
            }
        }

        if (!IsOpen)
        {
            // While editing the start's marks stand beside the board; the panel has room for the analysis.
            AnalysisLines(analysis);
            return;
        }

        Header("SWIPES FROM HERE");
        if (marks is null)
        {
            Note("judging...", s_wait, false);
        }
        else if (marks.Choices is { } choices)
        {
            var words = new string[4];
            for (var i = 0; i < 4; i++)
            {
                words[i] = $"{s_directionNames[i]} {WordOf(choices.Verdicts[i])}";
            }

            Note(string.Join(" \u00b7 ", words), s_text, false);
            Note($"judged in {marks.Elapsed.TotalMilliseconds:0} ms", s_dim, false);
        }
        else
        {
            Note("the board does not load", s_bad, false);
        }
    }

    private void AnalysisLines(BoardAnalysis? analysis)
    {
        Header("ANALYSIS");
        if (analysis is null)
        {
            Note("analysing...", s_wait, false);
            return;
        }

        if (analysis.Analysis is not { } a)
        {
            Note("the board does not load", s_bad, false);
            return;
        }

        if (a.IsWinnable)
        {
            Note($"first swipes that win {a.FirstSwipesThatWin} \u00b7 forced {a.ForcedSteps} of {a.Par}", s_text, false);
            Note($"traps {a.Traps} \u00b7 dead ends {a.DeadEnds} \u00b7 difficulty {a.Difficulty:0.0}", s_text, false);
        }

        var slack = new List<string>();
        var placeholders = 0;
        var placeholdersMatter = 0;
        foreach (var piece in a.Pieces)
        {
            if (piece.Kind == PieceKind.Placeholder)
            {
                placeholders++;
                placeholdersMatter += piece.Matters ? 1 : 0;
            }
            else if (!piece.Matters)
            {
                slack.Add($"{(piece.Kind == PieceKind.Shark ? "shark" : "net")} {piece.X},{piece.Z}{(IsDecoyAt(piece.X, piece.Z) ? $" (decoy, {piece.TrapsRemoved} traps)" : "")}");
            }
        }

        if (slack.Count == 0)
        {
            Note("every shark and net matters", s_good, false);
        }
        else
        {
            Note($"change nothing: {string.Join("; ", slack)}", s_slack, false);
        }
        var timing = $"analysed in {analysis.Elapsed.TotalMilliseconds:0} ms";
        Note(placeholders > 0 ? $"placeholders that matter: {placeholdersMatter} of {placeholders} · {timing}" : timing, s_dim, false);
    }

    private void Header(string text) => _lines.Add((text, s_dim, true, true));

    private void Note(string text, Color colour, bool bold) => _lines.Add((text, colour, bold, false));

    private bool IsDecoyAt(int x, int z)
    {
        if (CurrentAnalysis() is not { } analysis)
        {
            return false;
        }

        foreach (var (dx, dz) in analysis.Decoys)
        {
            if (dx == x && dz == z)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>"1 swipe", "3 swipes".</summary>
    internal static string SwipeCount(int swipes) => swipes == 1 ? "1 swipe" : $"{swipes} swipes";

    private static (int X, int Z)? CharacterSquare(SolutionWalk walk)
    {
        var state = walk.State;
        for (var id = 0; id < state.DollCount; id++)
        {
            if (state.KindOf(id) == Subject.SubjectType.Character && state.CellOf(id) is var cell and >= 0)
            {
                return walk.Board.PositionOf(cell);
            }
        }

        return null;
    }

    private static Vector2 ScreenDirection((int X, int Z) at, InputController.MoveDirection direction, in Camera3D camera, int width, int height)
    {
        var (dx, dz) = Step(direction);
        var from = Overlay.Project(new Vector3(at.X, 0.6f, at.Z), camera, width, height);
        var to = Overlay.Project(new Vector3(at.X + dx, 0.6f, at.Z + dz), camera, width, height);
        return (to - from).LengthSquared() > 1e-6f ? to - from : new Vector2(dx, -dz);
    }

    private static (int Dx, int Dz) Step(InputController.MoveDirection direction) => direction switch
    {
        InputController.MoveDirection.Up => (0, 1),
        InputController.MoveDirection.Down => (0, -1),
        InputController.MoveDirection.Left => (-1, 0),
        _ => (1, 0),
    };

    private static Color ColourOf(SwipeVerdict verdict) => verdict switch
    {
        SwipeVerdict.Wins => new Color(110, 235, 130, 255),
        SwipeVerdict.KeepsWinnable => new Color(140, 210, 250, 255),
        SwipeVerdict.LosesAtOnce => new Color(255, 90, 80, 255),
        SwipeVerdict.DoesNothing => new Color(150, 160, 170, 255),
        SwipeVerdict.DeadEnd => new Color(190, 130, 255, 255),
        _ => new Color(230, 230, 230, 255),
    };

    private static string WordOf(SwipeVerdict verdict) => verdict switch
    {
        SwipeVerdict.Wins => "wins",
        SwipeVerdict.KeepsWinnable => "keeps",
        SwipeVerdict.LosesAtOnce => "loses",
        SwipeVerdict.DoesNothing => "nothing",
        SwipeVerdict.DeadEnd => "dead end",
        _ => "unknown",
    };
}

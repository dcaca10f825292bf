/*
 * Paints the editor's side panel from top to bottom: a y cursor runs through the draw helpers,
 * each returning where the next line starts. Draw first lets Refresh compare the document and the
 * solver's status with what was last shown, and rebuild the cached title, size and status lines if
 * they differ. An attached section either adds its lines under the status or takes over everything
 * below the board's size. The toast is painted last, over whatever reached the bottom. Drawing the
 * brush buttons also records their rectangles, so clicks are tested against what is on screen.
 */
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Undertow.Desktop.Rendering;
using Undertow.Game.Content;
using Undertow.Game.Solver;
using Undertow.Game.Workshop;

namespace Undertow.Desktop.Editor;

/// <summary>
/// The editor's side panel: the file, the brushes, the live status of the board and the keys. Its
/// lines are made again only when the board or its status changes, not every frame.
/// </summary>
internal sealed class EditorPanel
{
    /// <summary>
    /// Matched by index with EditorInput.Brushes: a brush added or moved there needs the same
    /// change here, or its button shows the wrong label or the lookup runs past the end.
    /// </summary>
    private static readonly string[] s_brushNames = ["Cell", "Exit", "Net", "Placeholder", "Character", "Shark", "No doll"];

    /// <summary>
    /// Order is priority: Draw stops when the window runs out of height, so the last entries are
    /// the first to go.
    /// </summary>
    private static readonly (string key, string label)[] s_keys =
    [
        ("Left drag", "paint"),
        ("Right drag", "clear"),
        ("1-7", "brush"),
        ("P", "play-test"),
        ("V", "solution view"),
        ("Tab", "level fields"),
        ("Shift+arrows", "resize"),
        ("Ctrl+Z / Ctrl+Y", "undo / redo"),
        ("Ctrl+S", "save"),
        ("Ctrl+Shift+S", "save as"),
        ("Ctrl+D", "duplicate"),
        ("Ctrl+V", "paste a level code"),
        ("Esc", "quit"),
    ];

    private static readonly Color s_back = new(6, 28, 42, 225);
    private static readonly Color s_text = new(235, 245, 248, 255);
    private static readonly Color s_dim = new(170, 195, 205, 255);
    private static readonly Color s_good = new(120, 220, 140, 255);
    private static readonly Color s_bad = new(255, 120, 110, 255);
    /// <summary>
    /// Used where there is no verdict yet: no status, a search that ended as unknown, or a result
    /// older than the board.
    /// </summary>
    private static readonly Color s_wait = new(240, 210, 120, 255);

    private readonly TextPainter _text;
    private readonly List<(string text, Color colour, bool bold)> _status = [];
    private LevelStatus? _shownStatus;
    /// <summary>
    /// Starts at -1 so that it differs from a document at version 0 and the first Refresh builds
    /// the lines.
    /// </summary>
    private int _shownVersion = -1;
    /// <summary>
    /// File path, then the new, dirty and draft flags: what the title is made from.
    /// </summary>
    private (string, bool, bool, bool) _shownFile;
    private bool _shownPending;
    private string _title = "";
    private string _size = "";

    public EditorPanel(TextPainter text) => _text = text;

    /// <summary>The panel's share of the window's width.</summary>
    public const float Share = 0.3f;

    /// <summary>Where each brush's button was last drawn, for clicks.</summary>
    public Rectangle[] BrushButtons { get; } = new Rectangle[EditorInput.Brushes.Length];

    /// <summary>Lines of another part of the editor drawn under the status (the solution view's).</summary>
    public IEditorPanelSection? Section { get; set; }

    /// <summary>The panel's left edge for a window <paramref name="width"/> wide.</summary>
    public static float Left(int width) => width - Math.Clamp(width * Share, 200f, 460f);

    /// <summary>
    /// Sizes follow the window within limits. At 1280x720 the panel starts at x 896, pad is 15.84,
    /// size is 18.72 and room, the width between the two pads, is 352.32. Refresh has to come
    /// first, as the lines drawn below are the ones it caches.
    /// </summary>
    public void Draw(LevelDocument document, LevelStatus? status, Brush brush, string? toast, bool toastIsBad, int width, int height)
    {
        Refresh(document, status);
        var x0 = Left(width);
        var pad = Math.Clamp(height * 0.022f, 8f, 20f);
        var size = Math.Clamp(height * 0.026f, 11f, 22f);
        var room = width - x0 - (2 * pad);
        Raylib.DrawRectangleRec(new Rectangle(x0, 0, width - x0, height), s_back);
        var x = x0 + pad;
        var y = pad;

        y = Line(_title, x, y, size * 1.15f, s_text, true, room);
        y = Line(_size, x, y, size * 0.9f, s_dim, false, room) + (pad * 0.6f);
        // A replacing section keeps the title and board size above it and the toast below it. The
        // brushes are not drawn on this path, so BrushButtons keeps the rectangles of the last
        // full draw.
        if (Section is { ReplacesPanel: true } replacing)
        {
            replacing.DrawSection(this, x, y, size, room, height - (size * 3.2f));
            DrawToast(toast, toastIsBad, x0, x, pad, size, room, width, height);
            return;
        }

        y = Line("BRUSH", x, y, size * 0.8f, s_dim, true, room);
        y = Brushes(brush, x, y, size * 0.85f, room) + (pad * 0.6f);

        y = Line("STATUS", x, y, size * 0.8f, s_dim, true, room);
        foreach (var (text, colour, bold) in _status)
        {
            y = Wrapped(text, x, y, size * 0.9f, colour, bold, room);
        }

        if (Section is { } section)
        {
            // The lower limit handed over is six text sizes above the window's bottom (about 608
            // of 720), which leaves the section less height than a replacing one gets, with the
            // key list still to come.
            y = section.DrawSection(this, x, y, size, room, height - (size * 6f));
        }

        y += pad * 0.6f;
        y = Line("KEYS", x, y, size * 0.8f, s_dim, true, room);
        var keySize = size * 0.78f;
        foreach (var (key, label) in s_keys)
        {
            // Tested before a row is drawn, so the list ends on a whole row. At height 720 keySize
            // is about 14.6 and no row starts below about 673.
            if (y > height - (keySize * 3.2f))
            {
                break;
            }

            _text.Draw(key, new Vector2(x, y), keySize, s_text, true);
            _text.Draw(label, new Vector2(x + (room * 0.55f), y), keySize, s_dim, false);
            y += keySize * 1.3f;
        }

        DrawToast(toast, toastIsBad, x0, x, pad, size, room, width, height);
    }

    /// <summary>
    /// Anchored to the bottom: the text is wrapped first, and the line count gives the top. At
    /// height 720, two lines of about 15.9 put the top near 664, and the backing reaches half a pad
    /// higher. A null toast draws nothing.
    /// </summary>
    private void DrawToast(string? toast, bool toastIsBad, float x0, float x, float pad, float size, float room, int width, int height)
    {
        if (toast is not null)
        {
            var toastSize = size * 0.85f;
            var lines = _text.Wrap(toast, toastSize, room, false);
            var top = height - pad - (lines.Count * toastSize * 1.25f);
            Raylib.DrawRectangleRec(new Rectangle(x0, top - (pad * 0.5f), width - x0, height - top + (pad * 0.5f)), new Color(2, 12, 20, 245));
            foreach (var line in lines)
            {
                _text.Draw(line, new Vector2(x, top), toastSize, toastIsBad ? s_bad : s_good, false);
                top += toastSize * 1.25f;
            }
        }
    }

    /// <summary>
    /// Lays the buttons out row by row in two columns and returns the y below the last row. Index
    /// 4, for example, lands in column 0 of row 2.
    /// </summary>
    private float Brushes(Brush brush, float x, float y, float size, float room)
    {
        var columns = 2;
        var gap = size * 0.4f;
        var w = (room - gap) / columns;
        var h = size * 1.7f;
        for (var i = 0; i < EditorInput.Brushes.Length; i++)
        {
            var r = new Rectangle(x + ((i % columns) * (w + gap)), y + ((i / columns) * (h + gap)), w, h);
            BrushButtons[i] = r;
            var on = EditorInput.Brushes[i] == brush;
            Raylib.DrawRectangleRounded(r, 0.3f, 6, on ? new Color(240, 200, 90, 255) : new Color(255, 255, 255, 30));
            var label = s_brushNames[i];
            // The number shown is the key that picks this brush, since EditorInput.Read indexes
            // the same array from key 1.
            _text.Draw((i + 1).ToString(CultureInfo.InvariantCulture), new Vector2(r.X + (size * 0.45f), r.Y + (size * 0.35f)), size, on ? new Color(20, 30, 40, 255) : s_dim, true);
            _text.Draw(label, new Vector2(r.X + (size * 1.45f), r.Y + (size * 0.35f)), size, on ? new Color(20, 30, 40, 255) : s_text, false);
        }

        // Rounds the row count up so a half-filled row still takes its height: seven brushes give
        // (7 + 1) / 2 = 4 rows.
        return y + (((EditorInput.Brushes.Length + columns - 1) / columns) * (h + gap));
    }

    /// <summary>
    /// Internal so that a section can draw in the panel's style; the returned y is where its next
    /// line goes.
    /// </summary>
    internal float Line(string text, float x, float y, float size, Color colour, bool bold, float room) =>
        _text.DrawFitted(text, x, y, size, colour, bold, room);

    internal float Wrapped(string text, float x, float y, float size, Color colour, bool bold, float room) =>
        _text.DrawWrapped(text, x, y, size, colour, bold, room);

    /// <summary>Makes the panel's lines again when the board or its status has changed.</summary>
    private void Refresh(LevelDocument document, LevelStatus? status)
    {
        // With a status for version 4 and a document at version 5, the old verdict stays up and a
        // note that the search is running is added under it.
        var pending = status is null || status.Version < document.Version;
        // A save changes the title and not the board's version: the title is compared as well.
        var file = (document.FilePath, document.IsNew, document.IsDirty, document.IsDraft);
        // The status is compared by reference, so a new status object rebuilds the lines even when
        // its contents are equal.
        if (ReferenceEquals(status, _shownStatus) && document.Version == _shownVersion && pending == _shownPending && file == _shownFile)
        {
            return;
        }

        _shownFile = file;

        _shownStatus = status;
        _shownVersion = document.Version;
        _shownPending = pending;
        _title = Path.GetFileName(document.FilePath) + TitleNote(document);
        _size = $"{document.Grid.Width} x {document.Grid.Height} board";
        _status.Clear();
        // Holds only while the document is at version 0. After that the ordinary status takes
        // over, even if OpenFault is still set.
        if (document.OpenFault is { } openFault && document.Version == 0)
        {
            _status.Add(("The file does not load; it stays as it is until saved:", s_bad, true));
            _status.Add((Short(openFault, document.FilePath), s_bad, false));
            foreach (var note in document.ReadNotes)
            {
                _status.Add((note, s_text, false));
            }

            return;
        }

        if (status is null)
        {
            _status.Add(("Searching...", s_wait, true));
            return;
        }

        // A fault is shown ahead of any result, and no search count is given with it.
        if (status.Fault is { } fault)
        {
            _status.Add(("Not playable", s_bad, true));
            _status.Add((Short(fault, document.FilePath), s_bad, false));
        }
        else if (status.Result is { } result)
        {
            switch (result.Status)
            {
                case SolveStatus.Won:
                    _status.Add(($"Winnable: par {result.Moves.Count}", s_good, true));
                    _status.Add((result.ShortestWins == 1 ? "unique shortest win" : $"{SolveCommand.Wins(result)} shortest wins (not unique)", s_text, false));
                    _status.Add(($"shortest: {result.Letters}", s_dim, false));
                    break;
                case SolveStatus.NoWin:
                    // A board without an exit gets its own reason, which tells the user what to
                    // add; otherwise the message only says that no reachable board wins.
                    if (!HasExit(document.Grid))
                    {
                        _status.Add(("Not winnable: no exit", s_bad, true));
                        _status.Add(("the board has no exit square (brush 2) for the character to climb out at", s_text, false));
                    }
                    else
                    {
                        _status.Add(("Not winnable", s_bad, true));
                        _status.Add(("no board the swipes reach wins", s_text, false));
                    }

                    break;
                // Any other outcome is reported as undecided, not as unwinnable: the search found
                // no win within its limit of boards.
                default:
                    _status.Add(("Unknown", s_wait, true));
                    _status.Add(($"no win within {SolverLimits.Default.MaxStates:N0} boards", s_text, false));
                    break;
            }

            _status.Add(($"{result.StatesExplored:N0} boards searched in {status.Elapsed.TotalMilliseconds:0} ms", s_dim, false));
        }

        // Only an outdated status gets this far, as a missing one has already returned above.
        if (pending)
        {
            _status.Add(("searching the edited board...", s_wait, false));
        }
    }

    /// <summary>What the title says of the file beside its name: edits not written, a file not made yet, a draft.</summary>
    internal static string TitleNote(LevelDocument document) =>
        document.IsNew ? "  (new, not saved)"
        : document.IsDirty ? "  (not saved)"
        : document.IsDraft ? "  (draft)"
        : "";

    /// <summary>
    /// Scans square by square and stops at the first exit; a grid without squares gives false.
    /// </summary>
    private static bool HasExit(BoardGrid grid)
    {
        for (var z = 0; z < grid.Height; z++)
        {
            for (var x = 0; x < grid.Width; x++)
            {
                if (grid.KindAt(x, z) == SquareKind.Exit)
                {
                    return true;
                }
            }
        }

        return false;
    }

    /// <summary>A loader's message without the folder in front of the file's name.</summary>
    private static string Short(string message, string file) =>
        message.Replace(file, Path.GetFileName(file), StringComparison.Ordinal);
}

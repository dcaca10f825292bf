/*
 * Turns key presses, typed characters and board clicks into edits of a level document, and draws
 * the page that shows the results. Read routes each key by mode: an open text entry takes it
 * first, then the camera view, then the shared commands, then the chosen row. Change, Enter and
 * TakeOut act on that row and end in one of the document's TrySet calls, whose refusal goes out
 * through _say. Nothing here keeps a second copy of the level: the row values, notes, camera view
 * and caption are caches renewed when document.Version moves. Step must run before DrawCamera in a
 * frame, since it is what builds the view.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Raylib_cs;
using Undertow.Desktop.Rendering;
using Undertow.Game.Content;
using Undertow.Game.Workshop;

namespace Undertow.Desktop.Editor;

/// <summary>
/// The editor's second page (Tab): every member of the level file beside its grid, one row each,
/// changed with the keys: the name, the par beside the one the search found, the tutorial and its
/// steps, what the level teaches, the decoys (clicked on the board), the camera (with C, the
/// level as the player's window shows it), whether it follows the play and its bounds. Each change
/// is one edit of the document, undone with Ctrl+Z; a value the loader would refuse is not taken,
/// and the panel says why.
/// </summary>
internal sealed class EditorFieldsPanel : IDisposable
{
    /// <summary>
    /// Says how a row behaves, and so which arm of Change, Enter, TakeOut, Typed, Value and Notes
    /// handles it. A new kind needs a look at each of those; in Value it would otherwise fall into
    /// the last arm and be read as a bound.
    /// </summary>
    private enum Kind
    {
        Name,
        Par,
        Tutorial,
        Teaches,
        Decoys,
        Camera,
        CameraNumber,
        Follow,
        Bound,
    }

    /// <summary>
    /// What Index means depends on Kind: the Mechanic's number for Teaches, 0 to 6 for a camera
    /// number, 0 to 3 for an end of the bounds. The other kinds pass 0 and do not read it.
    /// </summary>
    private readonly record struct Row(string Label, Kind Kind, int Index);


    /// <summary>
    /// The position of a label is the index that Nudge and CameraValue switch on, so the order here
    /// must match theirs: 3 is pitch, 4 is yaw, 6 is the field of view.
    /// </summary>
    private static readonly string[] s_cameraLabels = ["Position x", "Position y", "Position z", "Pitch", "Yaw", "Roll", "Field of view"];
    /// <summary>
    /// The order carries meaning: indexes below 2 are the x axis and the rest z, while an even
    /// index is the lower end and an odd one the higher. Bound, SetBound, TakeOut and Value all
    /// work that out from the index.
    /// </summary>
    private static readonly string[] s_boundLabels = ["Bounds x from", "Bounds x to", "Bounds z from", "Bounds z to"];

    /// <summary>
    /// Static fields are set in the order they are written, so this must stay below the two label
    /// arrays it reads and above s_moreBelow and everything else that uses its length. The order of
    /// the rows is the order on screen and the order Up and Down walk through.
    /// </summary>
    private static readonly Row[] s_rows =
    [
        new("Name", Kind.Name, 0),
        new("Par", Kind.Par, 0),
        new("Tutorial", Kind.Tutorial, 0),
        .. MechanicNames.All.Select(m => new Row("Teaches " + MechanicNames.Name(m), Kind.Teaches, (int)m)),
        new("Decoys", Kind.Decoys, 0),
        new("Camera", Kind.Camera, 0),
        .. s_cameraLabels.Select((l, i) => new Row(l, Kind.CameraNumber, i)),
        new("Follows the play", Kind.Follow, 0),
        .. s_boundLabels.Select((l, i) => new Row(l, Kind.Bound, i)),
    ];

    /// <summary>
    /// Worded once so that drawing builds no string each frame. Entry n is the text for n hidden
    /// rows; the extra entry makes every count from 0 to the number of rows a valid index.
    /// </summary>
    private static readonly string[] s_moreBelow = [.. Enumerable.Range(0, s_rows.Length + 1).Select(n => $"... {n} more below")];

    private static readonly (string key, string label)[] s_keys =
    [
        ("Up / Down", "choose a field"),
        ("Left / Right", "change it (Shift: finer)"),
        ("Enter", "type it / switch it"),
        ("Delete", "take it out"),
        ("Click a shark or net", "decoy or not"),
        ("C", "camera view"),
        ("Tab", "back to the board"),
    ];

    private static readonly Color s_back = new(6, 28, 42, 225);
    private static readonly Color s_text = new(235, 245, 248, 255);
    private static readonly Color s_dim = new(170, 195, 205, 255);
    private static readonly Color s_good = new(120, 220, 140, 255);
    private static readonly Color s_bad = new(255, 120, 110, 255);
    private static readonly Color s_pick = new(240, 200, 90, 255);

    private readonly TextPainter _text;
    /// <summary>
    /// The tutorials folder: it gives the list of names to choose from, and it goes along with the
    /// edits of par and members so that they can be checked against it.
    /// </summary>
    private readonly string _tutorials;
    /// <summary>
    /// Needed for the automatic framing, which stands in wherever the level has no camera of its
    /// own.
    /// </summary>
    private readonly GameContent _scene;
    /// <summary>
    /// Takes the message and whether it is bad news: true for a refusal, false for something done
    /// or explained.
    /// </summary>
    private readonly Action<string, bool> _say;
    /// <summary>
    /// One text for each entry of s_rows at the same index, filled by Refresh; Draw must call that
    /// before it reads them.
    /// </summary>
    private readonly string[] _values = new string[s_rows.Length];
    private readonly List<string> _detail = [];
    private readonly List<KeyboardKey> _keys = [];
    private readonly List<int> _chars = [];
    /// <summary>
    /// No document has been read yet. Together with the -1 in the par beside it, which differs from
    /// both null and a real par, it makes the first Refresh fill the values.
    /// </summary>
    private int _valuesVersion = -1;
    private int? _valuesFound = -1;
    /// <summary>
    /// The row the notes were written for; -1 matches no row and so forces them to be written
    /// again.
    /// </summary>
    private int _detailRow = -1;
    private int _row;
    /// <summary>
    /// Null means that no field is open for typing. While it is set, Read sends every key but the
    /// modifiers to the entry, so _row cannot move and the text stays tied to the row it was opened
    /// on.
    /// </summary>
    private StringBuilder? _typing;

    // The value a field opens with stands selected: the first key typed replaces it.
    private bool _typingFresh;
    private EditorCameraView? _view;
    /// <summary>
    /// The document version the view was built from, or was tried from; -1 asks Step for a new
    /// build.
    /// </summary>
    private int _viewVersion = -1;
    /// <summary>
    /// Why the last build failed, or null. While it is set there is no view to draw, and the strip
    /// at the bottom shows this text instead.
    /// </summary>
    private string? _viewFault;
    private readonly List<string> _strip = [];
    /// <summary>
    /// What the wrapped strip was made for: a change in any of the three parts words it again.
    /// </summary>
    private (int version, int width, string? fault) _stripKey = (-1, 0, null);

    public EditorFieldsPanel(TextPainter text, string tutorialsFolder, GameContent scene, Action<string, bool> say)
    {
        _text = text;
        _tutorials = tutorialsFolder;
        _scene = scene;
        _say = say;
    }

    /// <summary>The page is up in place of the brushes and the status.</summary>
    public bool IsOpen { get; set; }

    /// <summary>The level is shown as the player's window shows it, over the whole editor.</summary>
    public bool ShowsCamera { get; private set; }

    /// <summary>What is being typed into the chosen field, for the caption; null when nothing is.</summary>
    public string? Typing => _typing is null ? null : $"{s_rows[_row].Label}: {_typing}_  (Enter sets it, Esc gives up; typing replaces it)";

    /// <summary>
    /// Reads this frame's keys on this page: the fields' own change the document at once; what the
    /// board's page does as well (save, undo, play, quit, ...) is handed back.
    /// </summary>
    public EditorInput Read(LevelDocument document, int? found, ModifierKeys modifiers)
    {
        // Stays at its default while a field is being typed into or the camera view is up, so keys
        // pressed there do not also save, undo or quit.
        var k = default(EditorInput);
        // A slow frame may hold several keys, a field opened for typing and closed again among them:
        // they are taken in the order pressed, each printable key with the character it typed.
        _keys.Clear();
        // Both lists are emptied and refilled from Raylib's queues each frame. Keys and characters
        // arrive in separate queues, and the loop below pairs them again by counting.
        _chars.Clear();
        for (var key = (KeyboardKey)Raylib.GetKeyPressed(); key != 0; key = (KeyboardKey)Raylib.GetKeyPressed())
        {
            _keys.Add(key);
        }

        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            _chars.Add(c);
        }

        // The next character not yet matched to a key. Say Enter and then 5 arrive in one frame:
        // Enter prints nothing and opens the field, then 5 takes character 0. Were C pressed
        // first, its character would be stepped over, not typed into the field.
        var typedAt = 0;
        modifiers.BeginFrame(Raylib.GetTime());
        foreach (var key in _keys)
        {
            // Modifier keys go through the same ordered list, so Ctrl and Shift are read afresh
            // for each key, as they stood when that key was pressed, not as they stand at the end
            // of a slow frame.
            if (modifiers.Take(key))
            {
                continue;
            }

            var (ctrl, shift) = (modifiers.Ctrl, modifiers.Shift);
            // With Ctrl held, a letter is taken as a command and no character is counted for it.
            // Prints leaves out the keypad's Enter, which lies between its plus and its equals
            // sign, so that key can still finish an entry.
            var printable = Prints(key) && !ctrl;
            if (_typing is not null)
            {
                // A printable key whose character has not arrived falls through to TypingKey,
                // which has no case for it and ignores it.
                if (printable && typedAt < _chars.Count)
                {
                    Type(_chars[typedAt++]);
                }
                else
                {
                    TypingKey(document, found, key);
                }

                continue;
            }

            if (printable)
            {
                // The key is a command here: its character is not typed anywhere.
                typedAt++;
            }

            // The camera view has its own meaning for the arrows, C, Tab and Escape, so it must
            // take the key before the shared commands and the rows do.
            if (ShowsCamera)
            {
                CameraKey(document, key, shift);
                continue;
            }

            // A key that the board's page handles too is recorded in k for the caller and goes no
            // further, so a shared key never reaches the switch below.
            if (k.TakeShared(key, ctrl, shift))
            {
                continue;
            }

            switch (key)
            {
                case KeyboardKey.Tab: IsOpen = false; break;
                // Adding the length less one steps back without going negative: from row 0 of 20,
                // (0 + 19) % 20 gives 19, the last row.
                case KeyboardKey.Up: _row = (_row + s_rows.Length - 1) % s_rows.Length; break;
                case KeyboardKey.Down: _row = (_row + 1) % s_rows.Length; break;
                case KeyboardKey.Left: Change(document, found, -1, shift); break;
                case KeyboardKey.Right: Change(document, found, +1, shift); break;
                case KeyboardKey.Enter or KeyboardKey.KpEnter: Enter(document, found); break;
                case KeyboardKey.Delete or KeyboardKey.Backspace: TakeOut(document, found); break;
                case KeyboardKey.C: OpenCamera(); break;
            }
        }

        // Characters with no key of their own this frame (a held key repeating, a composed letter) go on the end.
        while (_typing is not null && typedAt < _chars.Count)
        {
            Type(_chars[typedAt++]);
        }

        // Held, an arrow goes on changing the value, as typing repeats.
        if (!ShowsCamera && _typing is null)
        {
            // Raylib's key queue holds the first press, which the loop has already handled; the
            // repeats of a held key are asked for separately. Shift is read as it stands after the
            // loop.
            if (Raylib.IsKeyPressedRepeat(KeyboardKey.Left))
            {
                Change(document, found, -1, modifiers.Shift);
            }

            if (Raylib.IsKeyPressedRepeat(KeyboardKey.Right))
            {
                Change(document, found, +1, modifiers.Shift);
            }
        }

        return k;
    }

    /// <summary>A click on the board's square: a shark or a net there becomes a decoy, or stops being one.</summary>
    public void Click(LevelDocument document, int x, int z)
    {
        var fields = document.Fields;
        var decoys = fields.Decoys.ToList();
        // Removing comes before the test of what stands on the square. A decoy whose shark or net
        // has since been taken off the board can therefore still be clicked away.
        if (decoys.Remove((x, z)))
        {
            Set(document, "decoys", LevelFields.DecoysJson(decoys), $"({x}, {z}) is no longer a decoy");
            return;
        }

        // The refusal is made before the edit, so the message can name the square and the document
        // is left untouched.
        if (document.Grid.DollAt(x, z) != DollKind.Shark && document.Grid.KindAt(x, z) != SquareKind.Fishnet)
        {
            _say($"Not a decoy: ({x}, {z}) holds neither a shark nor a net; a decoy is a shark or a net kept on purpose.", true);
            return;
        }

        decoys.Add((x, z));
        Set(document, "decoys", LevelFields.DecoysJson(decoys), $"({x}, {z}) is a decoy: `check` keeps it if it sets a trap");
    }

    /// <summary>Follows the window's size; called before the frame's drawing begins, while the camera view is up.</summary>
    public void Step(LevelDocument document, Overlay overlay, int width, int height)
    {
        if (!ShowsCamera)
        {
            return;
        }

        // True after any edit, an undo included if it moves the version, and after OpenCamera,
        // which sets -1. A new window size alone needs no rebuild: the view's own Step takes the
        // size.
        if (_viewVersion != document.Version)
        {
            Rebuild(document, width, height);
        }

        _view?.Step(overlay, width, height);
    }

    /// <summary>The camera view over the whole window, with one line saying what it is and which keys turn it.</summary>
    public void DrawCamera(LevelDocument document, BoardRenderer renderer, Overlay overlay, int width, int height)
    {
        // Null when the level would not load; the strip is then drawn alone and gives the reason.
        _view?.Draw(renderer, overlay, width, height);
        // The text follows the window's height within limits: at 600 high it is 14.4, at 900 the
        // 21.6 is cut to 20.
        var size = Math.Clamp(height * 0.024f, 10f, 20f);
        var pad = size * 0.5f;
        if (_stripKey != (document.Version, width, _viewFault))
        {
            // Worded again only when the camera or the window changes, not every frame.
            _stripKey = (document.Version, width, _viewFault);
            var camera = document.Fields.Camera;
            var line = _viewFault is { } fault
                ? $"Camera view: {fault}"
                : camera is { } c
                    ? $"Camera view: the player's window as the level starts. Pitch {LevelFields.Number(c.Euler.X)}, yaw {LevelFields.Number(c.Euler.Y)}, field of view {LevelFields.Number(c.Fov ?? 0f)}"
                    : "Camera view: the player's window as the level starts, framed automatically (an arrow key sets a camera)";
            _strip.Clear();
            _strip.AddRange(_text.Wrap(line, size, width - (4 * pad), false));
            _strip.AddRange(_text.Wrap("Up/Down pitch  Left/Right yaw  +/- field of view  (Shift: finer)  C or Esc: back", size * 0.9f, width - (4 * pad), false));
        }

        var lines = _strip;
        // The strip's height comes from the wrapped line count, so a narrow window gets a taller
        // strip that grows upward from the bottom edge.
        var h = (lines.Count * size * 1.3f) + (2 * pad);
        // Along the bottom, over the keys' legend: the board and the caption stay in sight.
        var top = height - h - (pad * 0.5f);
        Raylib.DrawRectangleRec(new Rectangle(pad, top, width - (2 * pad), h), new Color(2, 12, 20, 240));
        var y = top + pad;
        for (var i = 0; i < lines.Count; i++)
        {
            _text.Draw(lines[i], new Vector2(2 * pad, y), i == lines.Count - 1 ? size * 0.9f : size, _viewFault is not null ? s_bad : i == lines.Count - 1 ? s_pick : s_text, false);
            y += size * 1.3f;
        }
    }

    /// <summary>The decoys' squares ringed on the board, so they can be seen and clicked off again.</summary>
    public void DrawMarks(LevelDocument document, Func<float, float, Vector2> corner, int height)
    {
        var thin = MathF.Max(1.5f, height * 0.003f);
        // Fields is read on each draw, so a decoy clicked on or off shows at once without a cache
        // to renew.
        foreach (var (x, z) in document.Fields.Decoys)
        {
            // A ring inside the square's edge: the shark or net stays in sight.
            var a = corner(x - 0.42f, z - 0.42f);
            var b = corner(x + 0.42f, z - 0.42f);
            var c = corner(x + 0.42f, z + 0.42f);
            var d = corner(x - 0.42f, z + 0.42f);
            var colour = new Color(120, 230, 255, 255);
            Raylib.DrawLineEx(a, b, thin * 1.5f, colour);
            Raylib.DrawLineEx(b, c, thin * 1.5f, colour);
            Raylib.DrawLineEx(c, d, thin * 1.5f, colour);
            Raylib.DrawLineEx(d, a, thin * 1.5f, colour);
        }
    }

    /// <summary>The page in the panel's place: the file, the fields (the chosen one lit), what the chosen one means, the keys.</summary>
    public void Draw(LevelDocument document, int? found, string title, string? toast, bool toastIsBad, int width, int height)
    {
        // Must come first: the rows and notes drawn below are read from what this refreshes.
        Refresh(document, found);
        var x0 = EditorPanel.Left(width);
        var pad = Math.Clamp(height * 0.022f, 8f, 20f);
        var size = Math.Clamp(height * 0.024f, 10f, 20f);
        var room = width - x0 - (2 * pad);
        Raylib.DrawRectangleRec(new Rectangle(x0, 0, width - x0, height), s_back);
        var x = x0 + pad;
        var y = pad;
        y = Fitted(title, x, y, size * 1.1f, s_text, true, room);
        y = Fitted("LEVEL FIELDS", x, y, size * 0.8f, s_dim, true, room) + (pad * 0.3f);

        // As many rows as leave room for the chosen one's notes and the keys, scrolled to keep it in sight.
        var rowHeight = size * 1.32f;
        // At least 3 rows are kept however low the window is, and no more than there are. The rows
        // end near 52% of the height, and the notes and keys share the rest.
        var shown = Math.Clamp((int)((height * 0.52f - y) / rowHeight), 3, s_rows.Length);
        // Keeps the chosen row near the middle except at the ends of the list. With 20 rows and 8
        // shown, row 10 gives a start of 6, with 6 more below; row 19 would give 15 but is held to
        // 12, so the last 8 rows fill the page.
        var first = Math.Clamp(_row - (shown / 2), 0, s_rows.Length - shown);
        var valueAt = x + (room * 0.5f);
        for (var i = first; i < first + shown; i++)
        {
            var picked = i == _row;
            if (picked)
            {
                Raylib.DrawRectangleRounded(new Rectangle(x - (pad * 0.4f), y - (size * 0.12f), room + (pad * 0.8f), rowHeight), 0.3f, 6, new Color(240, 200, 90, 60));
            }

            Fitted(s_rows[i].Label, x, y, size * 0.85f, picked ? s_pick : s_dim, picked, (room * 0.5f) - (pad * 0.3f));
            Fitted(_values[i], valueAt, y, size * 0.85f, s_text, false, room * 0.5f);
            y += rowHeight;
        }

        if (first + shown < s_rows.Length)
        {
            Fitted(s_moreBelow[s_rows.Length - first - shown], x, y, size * 0.7f, s_dim, false, room);
        }

        // The line for the hidden rows' count is left free even when nothing is hidden, so the
        // notes do not jump as the list scrolls.
        y += rowHeight + (pad * 0.2f);
        foreach (var note in _detail)
        {
            // Notes stop here to leave space for the keys and the message; a note that does not
            // fit is left out, together with those after it.
            if (y > height - (size * 9f))
            {
                break;
            }

            // The colour hangs on the wording: a note that begins with "Not" is shown as a fault.
            // Notes relies on this for a par that is not the shortest win and for an unknown
            // tutorial, so other notes must begin differently.
            y = Wrapped(note, x, y, size * 0.8f, note.StartsWith("Not", StringComparison.Ordinal) ? s_bad : s_text, false, room);
        }

        y += pad * 0.4f;
        var keySize = size * 0.72f;
        foreach (var (key, label) in s_keys)
        {
            if (y > height - (keySize * 3.2f))
            {
                break;
            }

            Fitted(key, x, y, keySize, s_text, true, room * 0.55f);
            Fitted(label, x + (room * 0.56f), y, keySize, s_dim, false, room * 0.44f);
            y += keySize * 1.3f;
        }

        // The text being typed takes the place of any message, and a message still standing shows
        // again once the entry is closed.
        var message = Typing ?? toast;
        if (message is not null)
        {
            var toastSize = size * 0.85f;
            var lines = _text.Wrap(message, toastSize, room, false);
            // Measured from the bottom up, so a longer message covers more of the keys' legend and
            // does not run off the window.
            var top = height - pad - (lines.Count * toastSize * 1.25f);
            Raylib.DrawRectangleRec(new Rectangle(x0, top - (pad * 0.5f), width - x0, height - top + (pad * 0.5f)), new Color(2, 12, 20, 245));
            foreach (var line in lines)
            {
                _text.Draw(line, new Vector2(x, top), toastSize, Typing is not null ? s_pick : toastIsBad ? s_bad : s_good, false);
                top += toastSize * 1.25f;
            }
        }
    }

    public void Dispose() => CloseCamera();

    private void CameraKey(LevelDocument document, KeyboardKey key, bool shift)
    {
        // Degrees for one press, used for the pitch, the yaw and the field of view alike.
        var angle = shift ? 1f : 5f;
        switch (key)
        {
            // Tab closes just the camera view here; the fields page stays open behind it, as
            // IsOpen is not touched.
            case KeyboardKey.C or KeyboardKey.Escape or KeyboardKey.Tab:
                CloseCamera();
                break;
            case KeyboardKey.Up: Nudge(document, 3, -angle); break;
            case KeyboardKey.Down: Nudge(document, 3, +angle); break;
            case KeyboardKey.Left: Nudge(document, 4, -angle); break;
            case KeyboardKey.Right: Nudge(document, 4, +angle); break;
            case KeyboardKey.Equal or KeyboardKey.KpAdd: Nudge(document, 6, angle); break;
            case KeyboardKey.Minus or KeyboardKey.KpSubtract: Nudge(document, 6, -angle); break;
        }
    }

    private void OpenCamera()
    {
        // Nothing is built yet. Setting the version to -1 leaves that to the next Step, which has
        // the window's size.
        ShowsCamera = true;
        _viewVersion = -1;
    }

    private void CloseCamera()
    {
        ShowsCamera = false;
        // The view holds a whole game session, so it is disposed of as soon as it is hidden.
        // Dispose comes this way too, and a second call finds null and does no harm.
        _view?.Dispose();
        _view = null;
        _viewVersion = -1;
    }

    private void Rebuild(LevelDocument document, int width, int height)
    {
        _view?.Dispose();
        _view = null;
        _viewFault = null;
        // Set before the attempt, so a level that fails to load is tried once for each version and
        // not on every frame.
        _viewVersion = document.Version;
        try
        {
            // The view is built from the document as it stands in memory, unsaved edits included.
            // The level's folder is passed along as the place its content belongs to.
            _view = new EditorCameraView(document.Load(_tutorials), Path.GetDirectoryName(document.FilePath)!, width, height);
        }
        catch (ContentException e)
        {
            _viewFault = $"nothing to show until the level loads ({e.Fault})";
        }
    }

    /// <summary>Left or right on the chosen field: a step of a number, the next of a choice, a switch flipped.</summary>
    private void Change(LevelDocument document, int? found, int direction, bool fine)
    {
        var row = s_rows[_row];
        var fields = document.Fields;
        switch (row.Kind)
        {
            // Either arrow does the same: it stores the par the search found. The direction and
            // Shift have no meaning here.
            case Kind.Par:
                if (found is { } f)
                {
                    SetPar(document, f, found);
                }
                else
                {
                    _say("No par to store yet: the search has not found the shortest win (Enter types one).", true);
                }

                break;
            case Kind.Tutorial:
                var names = LevelFields.Tutorials(_tutorials);
                // A tutorial name that is not in the list also gives -1, so the arrows treat it as
                // "none" and move on from there.
                var at = fields.Tutorial is { } t ? IndexOf(names, t) : -1;
                // "None" sits before the first name.
                var next = ((at + 1 + direction) % (names.Count + 1) + names.Count + 1) % (names.Count + 1) - 1;
                Set(document, "tutorial", next < 0 ? null : LevelFields.Quote(names[next]), next < 0 ? "No tutorial" : $"Tutorial: {names[next]}");
                break;
            // A switch has two states, so both arrows flip it. Change and Enter call each other,
            // but for different kinds, and must stay so: a kind sent both ways would never return.
            case Kind.Teaches or Kind.Follow:
                Enter(document, found);
                break;
            case Kind.Camera:
                // An arrow sets a camera where there is none and does nothing to one already set;
                // Enter on that row would open the view instead.
                if (fields.Camera is null)
                {
                    Enter(document, found);
                }

                break;
            case Kind.CameraNumber:
                // Positions move by 0.5, or 0.1 with Shift; angles and the field of view by 5, or
                // 1 with Shift.
                var step = row.Index < 3 ? (fine ? 0.1f : 0.5f) : fine ? 1f : 5f;
                Nudge(document, row.Index, direction * step);
                break;
            case Kind.Bound:
                SetBound(document, row.Index, Bound(document, row.Index) + (direction * (fine ? 0.1f : 0.5f)));
                break;
            case Kind.Name or Kind.Decoys:
                Enter(document, found);
                break;
        }
    }

    private void Enter(LevelDocument document, int? found)
    {
        var row = s_rows[_row];
        var fields = document.Fields;
        switch (row.Kind)
        {
            case Kind.Name:
                // Typing starts from the value in force, marked as selected: a first character
                // replaces it, while an arrow, Home or End keeps it to type on.
                _typingFresh = true;
                _typing = new StringBuilder(fields.Name ?? LevelDocument.NameFromFile(document.FilePath));
                break;
            case Kind.Par:
                _typingFresh = true;
                // Offers the stored par, else the one found, else an empty entry. Setting the
                // field while it is empty takes the par out.
                _typing = new StringBuilder(fields.Par?.ToString(CultureInfo.InvariantCulture) ?? found?.ToString(CultureInfo.InvariantCulture) ?? "");
                break;
            case Kind.Tutorial:
                Change(document, found, +1, false);
                break;
            case Kind.Teaches:
                var name = MechanicNames.Name((Mechanic)row.Index);
                var taught = fields.Teaches.ToList();
                // Remove tells whether the name was there, so one call both switches it off and
                // shows which way the switch went. A mechanic switched on goes to the end of the
                // list.
                var on = !taught.Remove(name);
                if (on)
                {
                    taught.Add(name);
                }

                Set(document, "teaches", LevelFields.TeachesJson(taught), on ? $"The level teaches {name}" : $"The level no longer teaches {name}");
                break;
            case Kind.Decoys:
                _say("A decoy is marked on the board: click a shark or a net to make it one (Delete takes them all out).", false);
                break;
            case Kind.Camera:
                if (fields.Camera is null)
                {
                    // The first camera is the automatic framing written down for this board's
                    // size, so later steps start from what the automatic framing gave.
                    var pose = LevelFields.AutomaticCamera(_scene, document.Grid.Width, document.Grid.Height);
                    Set(document, "camera", LevelFields.CameraJson(pose), "Camera set where the automatic framing has it; change it below, or see it with C");
                }
                else
                {
                    OpenCamera();
                }

                break;
            case Kind.CameraNumber:
                _typingFresh = true;
                _typing = new StringBuilder(fields.Camera is { } c ? LevelFields.Number(CameraValue(c, row.Index)) : "");
                break;
            case Kind.Follow:
                // Off is passed on as null, which is how this panel asks for a member to be taken
                // out, and not as "false".
                Set(document, "follow", fields.Follow ? null : "true", fields.Follow ? "The camera no longer follows the play" : "The camera follows the play");
                break;
            case Kind.Bound:
                _typingFresh = true;
                _typing = new StringBuilder(LevelFields.Number(Bound(document, row.Index)));
                break;
        }
    }

    private void TakeOut(LevelDocument document, int? found)
    {
        var row = s_rows[_row];
        var fields = document.Fields;
        switch (row.Kind)
        {
            case Kind.Name:
                _say("A level keeps its name: type another one (Enter).", true);
                break;
            case Kind.Par:
                // Goes to the document directly because SetPar takes a number; null is what asks
                // for the par to be taken out.
                if (document.TrySetPar(null, found, _tutorials, out var fault))
                {
                    _say("Par taken out: the game searches it when the level is played.", false);
                }
                else
                {
                    _say($"Not set: {Short(document, fault!)}", true);
                }

                break;
            case Kind.Tutorial:
                Set(document, "tutorial", null, "No tutorial");
                break;
            case Kind.Teaches:
                // Enter flips the switch, so it is called just when the mechanic is taught;
                // otherwise Delete would turn it on.
                if (fields.Teaches.Contains(MechanicNames.Name((Mechanic)row.Index)))
                {
                    Enter(document, found);
                }

                break;
            case Kind.Decoys:
                Set(document, "decoys", null, "No decoys");
                break;
            // One number cannot be taken out by itself: Delete on any of the camera's rows removes
            // the whole camera.
            case Kind.Camera or Kind.CameraNumber:
                Set(document, "camera", null, "No camera: the board is framed automatically");
                break;
            case Kind.Follow:
                Set(document, "follow", null, "The camera does not follow the play");
                break;
            case Kind.Bound:
                // Either end's row clears both ends of its axis, and the other axis is handed back
                // as it was. Delete on "Bounds x to" drops x and keeps z.
                var x = row.Index < 2;
                Set(document, "bounds", LevelFields.BoundsJson(x ? null : fields.BoundsX, x ? fields.BoundsZ : null), $"No bounds on {(x ? "x" : "z")}");
                break;
        }
    }

    private void Type(int c)
    {
        var typed = _typing!;
        // The selected value goes before the character is looked at, so it is cleared even if that
        // character is then refused.
        if (_typingFresh)
        {
            typed.Clear();
            _typingFresh = false;
        }

        // Control characters are dropped, and nothing more is taken once the entry holds 80 UTF-16
        // units.
        if (c >= ' ' && typed.Length < 80)
        {
            typed.Append(char.ConvertFromUtf32(c));
        }
    }

    private void TypingKey(LevelDocument document, int? found, KeyboardKey key)
    {
        var typed = _typing!;
        switch (key)
        {
            // On a value still selected, Backspace clears it whole; after that it takes the last
            // unit off. On an empty entry the guard fails and the key does nothing.
            case KeyboardKey.Backspace when typed.Length > 0:
                typed.Length = _typingFresh ? 0 : typed.Length - 1;
                _typingFresh = false;
                break;
            case KeyboardKey.Right or KeyboardKey.Left or KeyboardKey.End or KeyboardKey.Home:
                // The cursor stays at the end; a key that moves it keeps the value to type on.
                _typingFresh = false;
                break;
            case KeyboardKey.Escape:
                _typing = null;
                break;
            case KeyboardKey.Enter or KeyboardKey.KpEnter:
                // The entry is closed before the value is tried, so the answer from _say is not
                // hidden behind the typing line. A refused value is not kept for another go: Enter
                // on the row opens it afresh.
                _typing = null;
                Typed(document, found, typed.ToString().Trim());
                break;
        }
    }

    /// <summary>The keys that type a character (letters, digits, punctuation, space, the keypad's digits and signs).</summary>
    private static bool Prints(KeyboardKey key) =>
        key is >= KeyboardKey.Space and <= KeyboardKey.Grave or >= KeyboardKey.Kp0 and <= KeyboardKey.KpAdd or KeyboardKey.KpEqual;

    private void Typed(LevelDocument document, int? found, string text)
    {
        var row = s_rows[_row];
        if (row.Kind == Kind.Name)
        {
            if (document.TrySetName(text, out var fault))
            {
                _say($"Named \"{text}\"", false);
            }
            else
            {
                _say($"Not set: {fault}.", true);
            }

            return;
        }

        // An empty par means "none", so it goes the way Delete does. Left empty, a camera number
        // or a bound fails the number test below.
        if (row.Kind == Kind.Par && text.Length == 0)
        {
            TakeOut(document, found);
            return;
        }

        // Numbers are read with a point whatever the system's language, so "12,5" is refused. The
        // finite test is needed as well, because "NaN" parses and "1e99" comes out as infinity.
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) || !float.IsFinite(value))
        {
            _say($"Not set: \"{text}\" is no number.", true);
            return;
        }

        switch (row.Kind)
        {
            // Par is parsed as a float like the rest, so fractions are turned away here: 12.5 is
            // refused, while 12.0 goes on as 12.
            case Kind.Par when value != MathF.Floor(value):
                _say($"Not set: par {text} is no whole number of swipes.", true);
                break;
            case Kind.Par:
                SetPar(document, (int)value, found);
                break;
            case Kind.CameraNumber:
                var camera = document.Fields.Camera ?? LevelFields.AutomaticCamera(_scene, document.Grid.Width, document.Grid.Height);
                // Nudge adds a difference, so the typed value is turned into one: 12 typed over a
                // position x of 10 passes 2.
                Nudge(document, row.Index, value - CameraValue(camera, row.Index));
                break;
            case Kind.Bound:
                SetBound(document, row.Index, value);
                break;
        }
    }

    private void SetPar(LevelDocument document, int par, int? found)
    {
        // The found par goes along with the new one, so that the document can weigh them against
        // each other; its refusal is shown as the reason.
        if (document.TrySetPar(par, found, _tutorials, out var fault))
        {
            _say($"Par {par} stored", false);
        }
        else
        {
            _say($"Not set: {Short(document, fault!)}.", true);
        }
    }

    /// <summary>Moves one number of the camera (0-2 position, 3-5 angles, 6 field of view); a level with none starts from the automatic framing.</summary>
    private void Nudge(LevelDocument document, int index, float by)
    {
        // The pose is written as a whole, so one step on a level without a camera stores all seven
        // numbers, six of them from the automatic framing.
        var camera = document.Fields.Camera ?? LevelFields.AutomaticCamera(_scene, document.Grid.Width, document.Grid.Height);
        var p = camera.Position;
        var e = camera.Euler;
        // A camera may leave its field of view out. The automatic one is used then, asked for on a
        // 1 by 1 board because just that number is read from the answer.
        var fov = camera.Fov ?? LevelFields.AutomaticCamera(_scene, 1, 1).Fov!.Value;
        switch (index)
        {
            case 0: p.X += by; break;
            case 1: p.Y += by; break;
            case 2: p.Z += by; break;
            case 3: e.X += by; break;
            case 4: e.Y += by; break;
            case 5: e.Z += by; break;
            default: fov += by; break;
        }

        var pose = new CameraPose(p, e, fov);
        // No range is checked here: whether the pose is acceptable is left to the document. The
        // message reads the number back from the new pose, so it shows the value asked for and not
        // the step.
        Set(document, "camera", LevelFields.CameraJson(pose), $"{s_cameraLabels[index]} {LevelFields.Number(CameraValue(pose, index))}");
    }

    private static float CameraValue(CameraPose camera, int index) => index switch
    {
        0 => camera.Position.X,
        1 => camera.Position.Y,
        2 => camera.Position.Z,
        3 => camera.Euler.X,
        4 => camera.Euler.Y,
        5 => camera.Euler.Z,
        _ => camera.Fov ?? 0f,
    };

    /// <summary>One end of the bounds (0, 1: x from, to; 2, 3: z); an axis not given starts where the camera stands on it.</summary>
    private float Bound(LevelDocument document, int index)
    {
        var fields = document.Fields;
        var axis = index < 2 ? fields.BoundsX : fields.BoundsZ;
        if (axis is { } v)
        {
            // An axis is held as a vector with its lower end in X and its higher end in Y, for the
            // z axis too.
            return index % 2 == 0 ? v.X : v.Y;
        }

        var camera = fields.Camera ?? LevelFields.AutomaticCamera(_scene, document.Grid.Width, document.Grid.Height);
        return index < 2 ? camera.Position.X : camera.Position.Z;
    }

    private void SetBound(LevelDocument document, int index, float value)
    {
        var fields = document.Fields;
        // An axis not given becomes a pair with both ends at the camera's position on it, since a
        // vector made from one number repeats it.
        var x = fields.BoundsX ?? new Vector2(Bound(document, 0));
        var z = fields.BoundsZ ?? new Vector2(Bound(document, 2));
        var given = index < 2 ? fields.BoundsX is not null : fields.BoundsZ is not null;
        // A reference to the chosen local, so that one piece of code below serves both axes and
        // the assignment lands in x or z itself.
        ref var axis = ref index < 2 ? ref x : ref z;
        // With no x range and the camera at 4, setting "from" to 6 gives 6 to 6, and setting it to
        // 3.5 gives 3.5 to 4. Once the axis is given its other end is left alone: 9 on a range of
        // 2 to 8 goes to the document as 9 to 8.
        if (index % 2 == 0)
        {
            // An axis not given yet starts at one spot: its other end goes along, so the range stays the right way round.
            axis = new Vector2(value, given ? axis.Y : MathF.Max(value, axis.Y));
        }
        else
        {
            axis = new Vector2(given ? axis.X : MathF.Min(value, axis.X), value);
        }

        // The axis not being edited is passed as the document has it, null included, so the spot
        // assumed for it above is not written into the level.
        var json = LevelFields.BoundsJson(index < 2 ? x : fields.BoundsX, index < 2 ? fields.BoundsZ : z);
        Set(document, "bounds", json, $"{s_boundLabels[index]} {LevelFields.Number(value)}");
    }

    private void Set(LevelDocument document, string key, string? json, string done)
    {
        // Most edits end here. A null json asks for the member to be taken out; a refused edit is
        // reported with the document's own reason.
        if (document.TrySetMember(key, json, _tutorials, out var fault))
        {
            _say(done, false);
        }
        else
        {
            _say($"Not set: {Short(document, fault!)}", true);
        }
    }

    /// <summary>Makes the rows' values and the chosen row's notes again when the document, the par found or the choice changed.</summary>
    private void Refresh(LevelDocument document, int? found)
    {
        if (_valuesVersion != document.Version || _valuesFound != found)
        {
            _valuesVersion = document.Version;
            _valuesFound = found;
            // The notes depend on the document and the par found as well as on the row, so they
            // are marked stale along with the values.
            _detailRow = -1;
            var fields = document.Fields;
            for (var i = 0; i < s_rows.Length; i++)
            {
                _values[i] = Value(fields, s_rows[i], found);
            }
        }

        if (_detailRow != _row)
        {
            _detailRow = _row;
            _detail.Clear();
            Notes(document, found);
        }
    }

    /// <summary>
    /// Shows what the file states, not what would be used in its place: "-" stands for a camera
    /// number or bound not given, although typing or stepping there starts from the automatic
    /// framing.
    /// </summary>
    private static string Value(LevelFields fields, Row row, int? found) => row.Kind switch
    {
        Kind.Name => fields.Name ?? "(the file's name)",
        Kind.Par => (fields.Par?.ToString(CultureInfo.InvariantCulture) ?? "none") + (found is { } f ? $" (found {f})" : " (found ?)"),
        Kind.Tutorial => fields.Tutorial ?? "none",
        Kind.Teaches => fields.Teaches.Contains(MechanicNames.Name((Mechanic)row.Index)) ? "yes" : "no",
        Kind.Decoys => fields.Decoys.Count == 0 ? "none" : string.Join(" ", fields.Decoys.Select(d => string.Create(CultureInfo.InvariantCulture, $"({d.X},{d.Z})"))),
        Kind.Camera => fields.Camera is null ? "automatic" : "set",
        Kind.CameraNumber => fields.Camera is { } c ? LevelFields.Number(CameraValue(c, row.Index)) : "-",
        Kind.Follow => fields.Follow ? "yes" : "no",
        _ => (row.Index < 2 ? fields.BoundsX : fields.BoundsZ) is { } v ? LevelFields.Number(row.Index % 2 == 0 ? v.X : v.Y) : "-",
    };

    private void Notes(LevelDocument document, int? found)
    {
        var fields = document.Fields;
        switch (s_rows[_row].Kind)
        {
            case Kind.Name:
                _detail.Add("Shown on the level card and the level select. Enter types it.");
                break;
            case Kind.Par:
                // Three cases: with nothing found there is nothing to compare; a stored 14 against
                // a found 12 is marked as wrong; an equal par, or none stored, gets the plain
                // line.
                _detail.Add(found is { } f
                    ? fields.Par is { } p && p != f ? $"Not the shortest win: stored {p}, found {f}; `check` fails it. Right stores {f}." : $"The shortest win is {f} swipes. Right stores it; Delete takes it out."
                    : "The search has not found a shortest win yet; a save stores the one it finds.");
                break;
            case Kind.Tutorial:
                _detail.Add("The hand that shows the first swipes. Left / Right chooses among the game's tutorials.");
                if (fields.Tutorial is { } name)
                {
                    // The steps are listed just when they could be read; otherwise the reason
                    // takes their place, worded to begin with "Not" so that Draw shows it as a
                    // fault.
                    var steps = LevelFields.TutorialSteps(_tutorials, name, out var fault);
                    _detail.AddRange(fault is null ? steps : [$"Not a tutorial the game has: {Short(document, fault)}"]);
                }

                break;
            case Kind.Teaches:
                _detail.Add($"The card for {MechanicNames.Name((Mechanic)s_rows[_row].Index)} is shown the first time this level is played. Enter switches it.");
                break;
            case Kind.Decoys:
                _detail.Add("Sharks and nets kept on purpose though they change neither the par nor the count of shortest wins; each must set a trap. Click one on the board.");
                break;
            case Kind.Camera or Kind.CameraNumber:
                _detail.Add("The window frames the board itself at the camera's angles and field of view; C shows it as the player sees it. Position and bounds steer only the game without a window.");
                break;
            case Kind.Follow:
                _detail.Add("On a large board, the view closes in on the character once play begins (Tab shows the whole board in play).");
                break;
            case Kind.Bound:
                _detail.Add("How far the following camera of the game without a window may travel, from the lower end to the higher; the window frames the board itself.");
                break;
        }
    }

    /// <summary>
    /// Compares names exactly, letter case included. The -1 for a missing name is also the place of
    /// "none" in Change's ring.
    /// </summary>
    private static int IndexOf(IReadOnlyList<string> names, string name)
    {
        for (var i = 0; i < names.Count; i++)
        {
            if (names[i] == name)
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>
    /// A fault may quote the level's full path, which would fill the narrow panel; the file's name
    /// alone is enough there.
    /// </summary>
    private static string Short(LevelDocument document, string message) =>
        message.Replace(document.FilePath, Path.GetFileName(document.FilePath), StringComparison.Ordinal);

    /// <summary>
    /// Text too wide for its room is made to fit, with 7 as the smallest size. The result is the y
    /// for what comes next; the rows and keys ignore it because they advance by a fixed height.
    /// </summary>
    private float Fitted(string text, float x, float y, float size, Color colour, bool bold, float room) =>
        _text.DrawFitted(text, x, y, size, colour, bold, room, least: 7f);

    private float Wrapped(string text, float x, float y, float size, Color colour, bool bold, float room) =>
        _text.DrawWrapped(text, x, y, size, colour, bold, room);
}

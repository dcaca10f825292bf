/*
 * Shows a level set as a scrolling grid of pictures beside a difficulty panel and lets a designer
 * reorder, extend and save it. Load reads the levels and opens the window, and must succeed before
 * Run. Each frame, Run passes input to Handle, which edits the set and the choice, then has the
 * view state rebuild what changed, draws pictures, tiles and panel, and lastly runs an action
 * Handle returned, such as opening the editor. The level dictionary is shared with the view state,
 * which looks up every file of the set in it. Dispose must follow, even after a failed Load.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Undertow.Desktop.Input;
using Undertow.Desktop.Rendering;
using Undertow.Desktop.Window;
using Undertow.Game.Content;
using Undertow.Game.Workshop;
using Undertow.Platform;

namespace Undertow.Desktop.Editor;

/// <summary>
/// `undertow edit --set DIR`: every level of a set as a picture drawn by the game's renderer, in
/// play order, beside the set's difficulty curve; levels moved, inserted and taken out, the order
/// saved into the folder's order file with no file renamed (progress is kept by file name). A
/// level opens in the editor in the same window, and comes back read anew.
/// </summary>
internal sealed class SetViewWindow : IDisposable
{
    /// <summary>
    /// Also the time within which a second Esc quits with the order unsaved.
    /// </summary>
    private const double ToastSeconds = 5;
    private const double DoubleClickSeconds = 0.4;

    // A frame's share of time for drawing pictures while some are missing: the window still
    // answers, a few times a second, while most of the time goes to the pictures (each frame drawn
    // meanwhile costs the software driver tens of milliseconds of its own).
    private const double ThumbnailBudgetMs = 200;

    private readonly EditorOptions _options;
    private readonly ModifierKeys _modifiers = new();
    private readonly LevelSet _set;
    private readonly GameContent _scene;
    private readonly string _tutorials;
    /// <summary>
    /// Keyed by file name and shared with _view. Entries are replaced but never taken out, so a
    /// level removed from the set is still here when an undo brings its file back.
    /// </summary>
    private readonly Dictionary<string, SetLevel> _levels = new(StringComparer.Ordinal);
    private readonly BoardShaders _shaders = new();
    private readonly ModelKit _kit = new();
    private readonly TextPainter _text = new();
    /// <summary>
    /// Read hands it levels; _view.Update picks up what it has found once a frame, by its Finished
    /// count.
    /// </summary>
    private readonly SetAnalysis _analysis = new();
    private readonly SetViewState _view;
    private readonly Stopwatch _opened = new();
    private readonly RaylibPointer _pointer = new();
    /// <summary>
    /// The renderer, the panel and the thumbnails are made in Load once the window is there, and
    /// stay null when Load fails before that.
    /// </summary>
    private BoardRenderer _renderer = null!;
    private SetViewPanel _panel = null!;
    private Thumbnails _thumbnails = null!;
    /// <summary>
    /// The first row of tiles in sight. The wheel may push it too far down; KeepInSight clamps it
    /// in the same frame.
    /// </summary>
    private int _scrollRow;
    /// <summary>
    /// Tiles per row, written only by Layout. Handle reads the value of the last layout to turn a
    /// Down press into a number of places, and the 1 here serves until the first layout.
    /// </summary>
    private int _columns = 1;
    private bool _thumbnailsTimed;
    private bool _figuresTimed;
    private string? _toast;
    private bool _toastIsBad;
    private double _toastUntil;
    /// <summary>
    /// Until this time an Esc quits although the order is unsaved; 0 means that no warning is
    /// pending.
    /// </summary>
    private double _quitArmedUntil;
    private double _lastClick = -1;
    /// <summary>
    /// The index of the tile last clicked; -1 matches no tile, so the first click is never taken
    /// for a double click.
    /// </summary>
    private int _lastClicked = -1;
    /// <summary>
    /// The folder and dirty mark the window title was last set from. The default has a null folder,
    /// so the first UpdateTitle sets the title.
    /// </summary>
    private (string?, bool) _titleKey;
    /// <summary>
    /// True while this object has a window to close; Dispose leaves the graphics alone without it.
    /// </summary>
    private bool _open;

    public SetViewWindow(EditorOptions options, LevelSet set, GameContent scene)
    {
        _options = options;
        _set = set;
        _scene = scene;
        _tutorials = Path.Combine(scene.ContentFolder, "tutorials");
        // The view gets the dictionary itself, still empty here: Load fills it before the first
        // Update.
        _view = new SetViewState(set, _levels);
    }

    /// <summary>Reads every level, opens the window and loads what drawing needs; false with the reason when the window cannot be had.</summary>
    public bool Load(out string error)
    {
        _opened.Start();
        // Levels are read, and their analysis submitted, before the window opens, so searches can
        // get ahead while the graphics load.
        foreach (var file in _set.Files)
        {
            Read(file);
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | ConfigFlags.Msaa4xHint | ConfigFlags.VSyncHint);
        var (width, height) = _options.WindowSize ?? (1280, 720);
        WindowStart.Open(width, height, Title());
        if (!Raylib.IsWindowReady())
        {
            error = "the window could not be opened (no usable display or OpenGL 3.3)";
            return false;
        }

        // Set as soon as the window exists, so that Dispose also closes it when a later step of
        // Load fails.
        _open = true;
        Raylib.SetWindowMinSize(WindowSettings.MinWidth, WindowSettings.MinHeight);
        WindowIcon.Set();
        // A quick tap on a tile, press and release between two frames, still chooses it.
        RawClicks.Open();
        // Esc is the view's own key: it quits only when asked twice with the order unsaved.
        Raylib.SetExitKey(KeyboardKey.Null);
        if (!_shaders.Load())
        {
            error = "the board's shaders could not be built (the graphics driver's message is above)";
            return false;
        }

        // The order matters from here: the renderer is built on the kit and the shaders, the panel
        // on the loaded text, and the thumbnails on the renderer.
        _kit.Load(_shaders);
        _text.Load(Path.Combine(ShippedContent.Folder, "fonts"));
        _renderer = new BoardRenderer(_kit, _shaders) { DrawEffects = false };
        _renderer.Load();
        _panel = new SetViewPanel(_text);
        _thumbnails = new Thumbnails(_scene, _renderer);
        error = "";
        return true;
    }

    /// <summary>Runs frames until the window closes, the designer quits or the scripted frames are done; returns the exit code.</summary>
    public int Run()
    {
        var frames = 0;
        var exitCode = 0;
        var quit = false;
        while (!quit && !Raylib.WindowShouldClose())
        {
            var width = Raylib.GetScreenWidth();
            var height = Raylib.GetScreenHeight();
            var keys = SetViewInput.Read(_modifiers);
            // Input comes before Update, so an edit made this frame is in the levels, figures and
            // breaks that the same frame draws.
            var open = Handle(keys, width, height, out quit);
            _view.Update(_analysis);
            Time(frames);
            // Pictures are drawn before the frame begins: each is a render of its own. A scripted
            // run draws them all at once, so its frames are the same on any machine.
            _thumbnails.DrawSome(_view.Levels, _options.Frames is not null ? double.MaxValue : ThumbnailBudgetMs);

            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(4, 20, 30, 255));
            // Tiles go before the panel: DrawTiles sets the range in sight that the panel marks on
            // the curve.
            DrawTiles(width, height);
            var toast = _toast is not null && Raylib.GetTime() < _toastUntil ? _toast : null;
            _panel.Draw(_view, toast, _toastIsBad, width, height);
            UpdateTitle();

            frames++;
            // The count has already gone up, so with Frames at 1 the first frame is also the last.
            var lastFrame = _options.Frames is { } n && frames >= n;
            // Taken before EndDrawing presents the frame. A failed scripted screenshot is the one
            // thing here that makes the exit code 1.
            if (lastFrame && _options.ScreenshotPath is { } shot)
            {
                exitCode = Window.Screenshot.Take(shot) ? 0 : 1;
            }

            if (keys.Screenshot)
            {
                Window.Screenshot.Take(Window.Screenshot.NextPath(_options.DataDirectory));
            }

            Raylib.EndDrawing();
            if (frames == 1)
            {
                // What the window tests wait for, as they do in play.
                Log.Info($"First frame on screen {_opened.Elapsed.TotalMilliseconds.ToString("0", CultureInfo.InvariantCulture)} ms after opening.");
            }

            quit |= lastFrame;
            // Run only after EndDrawing, because the editor has a frame loop of its own and cannot
            // run inside this frame. An action that arrives together with a quit is dropped.
            if (open is { } action && !quit)
            {
                action();
            }
        }

        return exitCode;
    }

    public void Dispose()
    {
        // Ends even when no window was opened, since Load submits levels before it tries to open
        // one.
        _analysis.Dispose();
        if (!_open)
        {
            return;
        }

        // Graphics resources are released while the window, and so its OpenGL context, still
        // exists; CloseWindow has to stay last. The null checks cover a Load that stopped at the
        // shaders.
        _thumbnails?.Dispose();
        _text.Unload();
        _renderer?.Unload();
        _kit.Unload();
        _shaders.Unload();
        Raylib.CloseWindow();
        _open = false;
    }

    /// <summary>The keys and the mouse of one frame; what must run between frames (the editor) comes back to be run after this one is shown.</summary>
    private Action? Handle(SetViewInput keys, int width, int height, out bool quit)
    {
        quit = false;
        var count = _set.Files.Count;
        // The choice and the set's version before any key is handled; comparing with them at the
        // end tells whether the grid must scroll to the choice.
        var chosen = _view.Chosen;
        var version = _set.Version;
        if (keys.ToggleFullscreen)
        {
            Raylib.ToggleBorderlessWindowed();
        }

        // All arrow presses of the frame become one move: with 5 columns, Down and Right together
        // give 1 + 5 = 6 places.
        var by = keys.Across + (keys.Down * _columns);
        if (by != 0 && keys.Carry)
        {
            if (_set.Move(chosen, by))
            {
                // The choice goes along with the moved level, so the next Shift+arrow moves the
                // same one. When the set refuses the move, the choice stays.
                _view.Chosen = Math.Clamp(chosen + by, 0, count - 1);
            }
        }
        else if (by != 0)
        {
            _view.Chosen = Math.Clamp(chosen + by, 0, count - 1);
        }

        if (keys.First || keys.Last)
        {
            // Home wins when both keys came in one frame, and either overrides the arrows above.
            _view.Chosen = keys.First ? 0 : count - 1;
        }

        if (keys.Undo)
        {
            _set.Undo();
        }

        if (keys.Redo)
        {
            _set.Redo();
        }

        if (keys.Remove)
        {
            Remove(_view.Chosen);
        }

        if (keys.Stretch)
        {
            Stretch(_view.Chosen);
        }

        if (keys.Save)
        {
            Save();
        }

        // The mouse comes after the keys, so a click has the last word on the choice, and Enter or
        // N below act on the level clicked. Their action replaces a double click's, and N's
        // replaces Enter's.
        var action = Mouse(width, height);
        if (keys.Open)
        {
            var at = _view.Chosen;
            action = () => Edit(at);
        }

        if (keys.Insert)
        {
            // The index is copied now because the action runs later, after Update, which may clamp
            // the choice.
            var at = _view.Chosen;
            action = () => Insert(at);
        }

        if (keys.Quit)
        {
            var now = Raylib.GetTime();
            // With unsaved changes, an Esc at 10.0 s arms quitting until 15.0 s: another at 14 s
            // quits, one at 15 s only warns again.
            if (!_set.IsDirty || now < _quitArmedUntil)
            {
                quit = true;
            }
            else
            {
                _quitArmedUntil = now + ToastSeconds;
                Say("The order has changes not saved: Esc again quits without them, Ctrl+S saves.", bad: true);
            }
        }

        // The wheel scrolls freely; a new choice, or a level moved, scrolls to it.
        KeepInSight(height, follow: _view.Chosen != chosen || _set.Version != version);
        return action;
    }

    /// <summary>
    /// Handles the wheel and one press, and returns an action only for a double click on a tile. A
    /// press on the curve or a single click just changes the choice.
    /// </summary>
    private Action? Mouse(int width, int height)
    {
        var (pressed, _, _, mouse) = _pointer.Read();
        var wheel = Raylib.GetMouseWheelMove();
        // One row per frame however fast the wheel turns, and only with the pointer left of the
        // panel.
        if (wheel != 0f && mouse.X < SetViewPanel.Left(width))
        {
            _scrollRow = Math.Max(0, _scrollRow - Math.Sign(wheel));
        }

        if (!pressed)
        {
            return null;
        }

        // The rectangle is the one the panel last drew; before the first draw it is empty and
        // holds no point.
        if (Raylib.CheckCollisionPointRec(mouse, _panel.Curve) && _set.Files.Count > 0)
        {
            // With bars 18 pixels wide, a click 40 pixels in gives 40 / 18, cut to bar 2. A short
            // set does not fill the chart, so a click right of its bars is clamped to the last
            // level.
            var bar = (int)((mouse.X - _panel.Curve.X) / _panel.CurveStep);
            _view.Chosen = Math.Clamp(bar, 0, _set.Files.Count - 1);
            return null;
        }

        // Called before the loop because it also brings _columns up to date, which the loop and
        // Tile use.
        var layout = Layout(width, height);
        // One row more than fits is tested, as the cut row at the bottom is drawn too: with 4
        // columns, row 2 on top and 3 rows in sight, tiles 8 to 23 can be clicked.
        for (var i = _scrollRow * _columns; i < _set.Files.Count && i < (_scrollRow + layout.rows + 1) * _columns; i++)
        {
            if (Raylib.CheckCollisionPointRec(mouse, Tile(layout, i)))
            {
                var now = Raylib.GetTime();
                // Both clicks must land on the same tile; quick clicks on two neighbours only
                // choose.
                var twice = i == _lastClicked && now - _lastClick < DoubleClickSeconds;
                (_lastClick, _lastClicked) = (now, i);
                _view.Chosen = i;
                return twice ? () => Edit(i) : null;
            }
        }

        return null;
    }

    /// <summary>
    /// Scrolls as little as needed to show the chosen row when follow is set. The clamp at the end
    /// runs every frame, and so also corrects the wheel, a resized window and a set grown shorter.
    /// </summary>
    private void KeepInSight(int height, bool follow)
    {
        var layout = Layout(Raylib.GetScreenWidth(), height);
        var row = _view.Chosen / Math.Max(1, _columns);
        var visible = Math.Max(1, layout.rows);
        if (follow && row < _scrollRow)
        {
            _scrollRow = row;
        }
        else if (follow && row >= _scrollRow + visible)
        {
            // The chosen row becomes the lowest full one: row 7 with 3 visible puts row 5 on top.
            _scrollRow = row - visible + 1;
        }

        // Rows are rounded up: 10 levels in 4 columns make 3 rows, so with 2 visible the top row
        // is at most 1.
        var lastRow = Math.Max(0, ((_set.Files.Count + _columns - 1) / _columns) - visible);
        _scrollRow = Math.Clamp(_scrollRow, 0, lastRow);
    }

    /// <summary>The grid of tiles: its left and top, the tile's size (picture and caption) and how many rows are fully in sight.</summary>
    private (float x, float y, float w, float h, float picture, float caption, int rows) Layout(int width, int height)
    {
        var pad = Math.Clamp(height * 0.02f, 6f, 16f);
        var right = SetViewPanel.Left(width) - pad;
        var areaWidth = MathF.Max(60f, right - pad);
        var target = Math.Clamp(height * 0.24f, 120f, 260f);
        // The column count that brings tiles nearest the target width, and a side effect callers
        // rely on. At 1280 by 720 the area is 816 wide and the target 172.8, which gives 4.72, so
        // 5 columns of 163.2.
        _columns = Math.Max(1, (int)MathF.Round(areaWidth / target));
        var w = areaWidth / _columns;
        var caption = Math.Clamp(height * 0.021f, 11.5f, 16f);
        // The picture is as wide as the tile without its gap, and its height keeps the thumbnail's
        // proportions.
        var picture = (w - pad) * Thumbnails.Height / Thumbnails.Width;
        var h = picture + (caption * 2.7f) + (pad * 0.6f);
        var top = pad;
        // The gap under a row is part of h, but the last row needs none, so it is added back
        // before dividing. At least one row is reported even in a window too low for it, which
        // keeps scrolling and paging valid.
        var rows = Math.Max(1, (int)((height - top - pad + (pad * 0.6f)) / h));
        return (pad, top, w, h, picture, caption, rows);
    }

    private Rectangle Tile((float x, float y, float w, float h, float picture, float caption, int rows) layout, int index)
    {
        var row = (index / _columns) - _scrollRow;
        var column = index % _columns;
        // Layout returns its padding as both x and y, so layout.y serves here as the gap between
        // tiles: a whole one across and 0.6 of one down, as Layout reckoned them.
        return new Rectangle(layout.x + (column * layout.w), layout.y + (row * layout.h), layout.w - (layout.y * 1f), layout.h - (layout.y * 0.6f));
    }

    /// <summary>
    /// Takes levels and figures from _view but stretches from _set by the same index, so Update
    /// must have run since the last change to the set.
    /// </summary>
    private void DrawTiles(int width, int height)
    {
        var layout = Layout(width, height);
        var count = _view.Levels.Count;
        var first = _scrollRow * _columns;
        var last = Math.Min(count - 1, ((_scrollRow + layout.rows) * _columns) - 1);
        // Only rows fully in sight count: from row 2 with 5 columns, 3 rows and 30 levels this is
        // 10 to 24, while tiles up to 29 are drawn.
        _view.InSight = (first, last);
        // The row after those in sight is drawn too, cut by the window's edge: there is more below.
        last = Math.Min(count - 1, last + _columns);
        var size = layout.caption;
        for (var i = first; i <= last; i++)
        {
            var level = _view.Levels[i];
            var tile = Tile(layout, i);
            var picture = new Rectangle(tile.X, tile.Y, tile.Width, layout.picture);
            if (_thumbnails.TryGet(level, out var texture))
            {
                Raylib.DrawTexturePro(texture, new Rectangle(0, 0, Thumbnails.Width, Thumbnails.Height), picture, Vector2.Zero, 0f, Color.White);
            }
            else
            {
                Raylib.DrawRectangleRec(picture, new Color(10, 40, 56, 255));
                _text.DrawIn("drawing...", picture.X, picture.Y, picture.Width, picture.Height, size, SetViewPanel.Dim, false);
            }

            var stretch = _set.StretchOf(i);
            var edge = SetViewPanel.StretchColour(_set, stretch);
            Raylib.DrawRectangleRec(new Rectangle(picture.X, picture.Y, MathF.Max(3f, size * 0.3f), picture.Height), edge);
            // Only a stretch with a title gets this band; an untitled one is told by its edge
            // colour alone.
            if (_set.Stretches[stretch] is { First: var start, Title: { Length: > 0 } title } && start == i)
            {
                // The first level of a stretch carries its title over its picture.
                Raylib.DrawRectangleRec(new Rectangle(picture.X, picture.Y, picture.Width, size * 1.35f), new Color(edge.R / 4, edge.G / 4, edge.B / 4, 225));
                _text.DrawIn(title, picture.X + (size * 0.5f), picture.Y, picture.Width - size, size * 1.35f, size * 0.85f, edge, true, align: -1, least: size * 0.6f);
            }

            if (level.Fault is not null)
            {
                Raylib.DrawRectangleRec(picture, new Color(120, 20, 20, 110));
                _text.DrawIn("does not load", picture.X, picture.Y + (picture.Height * 0.5f), picture.Width, picture.Height * 0.5f, size, SetViewPanel.Bad, true);
            }

            if (_view.Breaks.Contains(i))
            {
                Raylib.DrawRectangleLinesEx(picture, 2f, SetViewPanel.Bad);
            }

            if (i == _view.Chosen)
            {
                // This frame lies outside the tile at the left, top and right, so the red outline
                // of a level that breaks a climb stays visible inside it.
                Raylib.DrawRectangleLinesEx(new Rectangle(tile.X - 3f, tile.Y - 3f, tile.Width + 6f, tile.Height + 3f), 3f, SetViewPanel.Chosen);
            }

            var y = picture.Y + picture.Height + (size * 0.25f);
            // Cuts a long name or figure line at the tile's edge, which would otherwise run into
            // the next tile. Must be ended in the same pass, or the clip would apply to the tiles
            // after it.
            Raylib.BeginScissorMode((int)tile.X, (int)y, (int)tile.Width, (int)(size * 2.6f));
            _text.Draw(level.CaptionAt(i + 1), new Vector2(tile.X + 2f, y), size, i == _view.Chosen ? SetViewPanel.Chosen : SetViewPanel.Text, true);
            _text.Draw(_view.Figures(i), new Vector2(tile.X + 2f, y + (size * 1.25f)), size * 0.85f, _view.Breaks.Contains(i) ? SetViewPanel.Bad : SetViewPanel.Dim, false);
            Raylib.EndScissorMode();
        }

        if (count > 0 && _columns > 0)
        {
            // How far down the set the tiles in sight are.
            var rows = (count + _columns - 1) / _columns;
            // No bar when everything fits.
            if (rows > layout.rows)
            {
                var x = SetViewPanel.Left(width) - (layout.y * 0.55f);
                var track = height - (2 * layout.y);
                var thumb = MathF.Max(12f, track * layout.rows / rows);
                // The top row's range, 0 to rows less those in sight, is spread over the free
                // track. With a track of 700, 10 rows and 4 in sight, the thumb is 280 long, and
                // top row 6 puts it 420 down, exactly at the end.
                var at = layout.y + ((track - thumb) * _scrollRow / Math.Max(1, rows - layout.rows));
                Raylib.DrawRectangleRec(new Rectangle(x, layout.y, 3f, track), new Color(255, 255, 255, 25));
                Raylib.DrawRectangleRec(new Rectangle(x, at, 3f, thumb), new Color(255, 255, 255, 110));
            }
        }
    }

    private void Remove(int index)
    {
        // The name is taken first, since after the removal the index stands for another level.
        var file = _set.Files[index];
        if (!_set.Remove(index))
        {
            Say("A set keeps at least one level.", bad: true);
            return;
        }

        Say($"{file} taken out of the set: Ctrl+S moves its file into {LevelSet.RemovedFolder}/ (players keep their record of it); Ctrl+Z puts it back.", bad: false);
    }

    private void Stretch(int index)
    {
        var level = _view.Levels[index];
        // Asked before the toggle, which changes the answer; it picks the message below.
        var begins = _set.Stretches.Any(s => s.First == index);
        if (!_set.ToggleStretch(index, $"From {level.Name}", climbs: true))
        {
            Say("The first level always begins the set's first stretch.", bad: true);
            return;
        }

        Say(begins ? $"Level {index + 1} joins the stretch before it." : $"A new stretch that climbs begins at level {index + 1}: a rest in the curve.", bad: false);
    }

    private void Save()
    {
        // A failure of the disk or of access rights becomes a message and the view goes on; other
        // exceptions pass through.
        try
        {
            var moved = _set.Save();
            Say(moved.Count == 0
                ? $"Saved the order of {_set.Files.Count} levels in {SetOrder.FileName}; no file renamed."
                : $"Saved the order in {SetOrder.FileName}; moved aside: {string.Join(", ", moved.Select(m => Path.GetRelativePath(_set.Folder, m)))}.", bad: false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Say($"Not saved: {e.Message}", bad: true);
        }
    }

    /// <summary>The level in the editor, in this window; back here it is read again.</summary>
    private void Edit(int index)
    {
        var file = _set.Files[index];
        if (OpenEditor(Path.Combine(_set.Folder, file), null))
        {
            var before = _levels[file];
            // A level closed without being written keeps its picture and figures; only a changed
            // write time causes a new read and search.
            if (File.GetLastWriteTimeUtc(before.FilePath) != before.Written)
            {
                Read(file);
                _thumbnails.Keep(_levels.Values);
                // Neither the set's version nor, at this moment, the analysis count need have
                // changed, so without this Update would go on showing the old level object.
                _view.Reread();
            }
        }
    }

    /// <summary>A new board in the editor; saved there, it joins the set after level <paramref name="index"/>.</summary>
    private void Insert(int index)
    {
        // Former file names of the levels are ruled out as well, including those of levels taken
        // out, because players' progress is kept by file name.
        var name = _set.FreeName(_levels.Values.SelectMany(l => l.Level?.FormerFiles ?? []));
        var path = Path.Combine(_set.Folder, name);
        if (!OpenEditor(path, "5x5"))
        {
            return;
        }

        // OpenEditor returns true whether or not the board was saved, so the file itself is the
        // evidence.
        if (!File.Exists(path))
        {
            Say($"No level added: the new board was not saved ({name}).", bad: false);
            return;
        }

        // The dictionary needs its entry before the next Update, which looks up every file the set
        // lists.
        Read(name);
        _set.Insert(index + 1, name);
        _view.Chosen = index + 1;
        // Places count from 0 and messages from 1: inserted after index 2, the level sits at index
        // 3 and is called level 4.
        Say($"{name} added as level {index + 2}; Ctrl+S saves the order.", bad: false);
    }

    /// <summary>
    /// Returns only when the editor is closed; true means that it ran, not that anything was saved.
    /// A null newSize opens the existing file.
    /// </summary>
    private bool OpenEditor(string path, string? newSize)
    {
        // Collects what the command would print, so that the reason for a refusal can be shown as
        // a message in the view.
        var said = new StringWriter(CultureInfo.InvariantCulture);
        if (EditCommand.Open(path, newSize, said, out var document, out var scene) is not ExitCode.Ok)
        {
            Say($"Cannot edit: {said.ToString().Trim()}", bad: true);
            return false;
        }

        // The scripted frame limit and screenshot belong to this view's own run, so the editor
        // gets a copy of the options without them.
        using (var editor = new EditorWindow(_options with { InWindow = true, Frames = null, ScreenshotPath = null }, document!, scene!))
        {
            if (!editor.Load(out var reason))
            {
                Say($"Cannot edit: {reason}", bad: true);
                return false;
            }

            editor.Run();
        }

        // The editor set the title and the keys its own way.
        _titleKey = (null, false);
        Raylib.SetExitKey(KeyboardKey.Null);
        return true;
    }

    private void Read(string file)
    {
        var level = SetLevel.Read(Path.Combine(_set.Folder, file), _tutorials);
        // Replaces an earlier reading of the same file. The new object is what gets submitted, so
        // its figures are searched afresh.
        _levels[file] = level;
        _analysis.Submit(level);
    }

    /// <summary>Says once how long the pictures and the curve's figures took, counted from the view's opening.</summary>
    private void Time(int frames)
    {
        // The running count is a cheap test that spares asking for each level's picture in most
        // early frames.
        if (!_thumbnailsTimed && frames > 0 && _thumbnails.Drawn >= _view.Levels.Count && _view.Levels.TrueForAll(l => _thumbnails.TryGet(l, out _)))
        {
            _thumbnailsTimed = true;
            Log.Info($"Set view: {_view.Levels.Count} thumbnails drawn {_opened.Elapsed.TotalSeconds.ToString("0.00", CultureInfo.InvariantCulture)} s after opening.");
        }

        // The length test is needed because TrueForAll holds for an empty array, which is what the
        // view has before its first Update.
        if (!_figuresTimed && _view.Searched.Length > 0 && Array.TrueForAll(_view.Searched, s => s))
        {
            _figuresTimed = true;
            Log.Info($"Set view: the curve's figures of {_view.Levels.Count} levels found {_opened.Elapsed.TotalSeconds.ToString("0.00", CultureInfo.InvariantCulture)} s after opening.");
        }
    }

    private string Title() => $"Undertow workshop: the set {_set.Folder}{(_set.IsDirty ? "  (not saved)" : "")}";

    private void UpdateTitle()
    {
        var key = (_set.Folder, _set.IsDirty);
        // The title is handed to the window system only on a change, not every frame.
        if (key != _titleKey)
        {
            _titleKey = key;
            Raylib.SetWindowTitle(Title());
        }
    }

    /// <summary>
    /// Shows a message in the panel and writes it to the log, as a warning when bad. There is a
    /// single message at a time: a new one replaces the last and starts its time again.
    /// </summary>
    private void Say(string message, bool bad)
    {
        _toast = message;
        _toastIsBad = bad;
        // Raylib's clock starts with the window, so without one the time is counted from zero.
        _toastUntil = Raylib.IsWindowReady() ? Raylib.GetTime() + ToastSeconds : ToastSeconds;
        (bad ? (Action<string>)(m => Log.Warning(m)) : m => Log.Info(m))(message);
    }
}

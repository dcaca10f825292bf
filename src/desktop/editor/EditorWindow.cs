using System.Numerics;
using Raylib_cs;
using Undertow.Desktop.Input;
using Undertow.Desktop.Rendering;
using Undertow.Desktop.Window;
using Undertow.Game.Content;
using Undertow.Game.Input;
using Undertow.Game.Solver;
using Undertow.Game.Workshop;
using Undertow.Platform;

namespace Undertow.Desktop.Editor;

/// <summary>
/// The level editor's window: the board drawn as in play with the squares outlined, the mouse
/// painting them, the side panel with the live status, and P to play the board as it stands.
/// The board's search runs on a thread of its own (<see cref="StatusWorker"/>), so painting never waits.
/// V opens the solution view (<see cref="EditorSolutionView"/>), whose P plays from the position shown.
/// </summary>
internal sealed class EditorWindow : IDisposable
{
    /// <summary>
    /// Caps the time one tick may cover, so a stall of two seconds moves the world on by 0.1 and
    /// not by a single huge step.
    /// </summary>
    private const float LongestFrame = 0.1f;
    /// <summary>
    /// Scripted runs use this fixed step in place of the clock, so the same number of frames covers
    /// the same game time on a fast or a slow machine.
    /// </summary>
    private const float ScriptedFrame = 1f / 60f;
    /// <summary>
    /// Also how long a first Esc stays armed, so the warning is on screen for as long as the second
    /// press counts.
    /// </summary>
    private const double ToastSeconds = 4;

    // The character's climb out is seen before the summary stands over it; the summary then waits
    // for a key, one pressed in its first moment excepted (it was meant for the board).
    private const double WinShownFor = 1.2;
    private const double SummaryUnread = 0.5;

    /// <summary>
    /// Flat pairs of key and meaning; DrawPlayLegend steps by two, so entries must be added two at
    /// a time.
    /// </summary>
    private static readonly string[] s_playLegend = ["Esc", "back to the editor", "Arrows / WASD", "swipe", "H", "hint", "Z", "undo", "R", "restart"];

    private readonly EditorOptions _options;
    private LevelDocument _document;
    private readonly GameContent _scene;
    private readonly string _tutorials;
    private readonly BoardShaders _shaders = new();
    private readonly ModelKit _kit = new();
    private readonly TextPainter _text = new();
    private readonly RaylibPointer _pointer = new();
    private BoardRenderer _renderer = null!;
    private Overlay _overlay = null!;
    private EditorPanel _panel = null!;
    private EditorFieldsPanel _fields = null!;
    private readonly ModifierKeys _modifiers = new();
    private StatusWorker _status = null!;
    private BoardPreview? _preview;
    private int _previewVersion = -1;
    private int _previewWidth;
    private PlayTest? _play;
    private EditorSolutionView _view = null!;
    private PlayTestCard _playCard = null!;
    private double _summaryFrom;
    private Brush _brush = Brush.Cell;
    private MouseButton? _stroke;
    private (int x, int z)? _lastPainted;
    private string? _toast;
    private bool _toastIsBad;
    private double _toastUntil;
    private double _quitArmedUntil;
    private System.Text.StringBuilder? _saveAs;
    private (string, bool, bool, bool) _titleKey;
    private bool _open;
    private (BoardGrid? grid, int? par) _found;

    public EditorWindow(EditorOptions options, LevelDocument document, GameContent scene)
    {
        _options = options;
        _document = document;
        _scene = scene;
        _tutorials = Path.Combine(scene.ContentFolder, "tutorials");
    }

    /// <summary>Opens the window and loads what drawing needs; false with the reason when the window cannot be had.</summary>
    public bool Load(out string error)
    {
        if (_options.InWindow)
        {
            // The set view's window, lent for as long as this level is edited.
            Raylib.SetWindowTitle(WindowTitle());
        }
        else
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | ConfigFlags.Msaa4xHint | ConfigFlags.VSyncHint);
            var (width, height) = _options.WindowSize ?? (1280, 720);
            WindowStart.Open(width, height, WindowTitle());
            if (!Raylib.IsWindowReady())
            {
                error = "the window could not be opened (no usable display or OpenGL 3.3)";
                return false;
            }

            // A quick click can be down and up between two frames; the pointer reads it from the raw events.
            RawClicks.Open();

            Raylib.SetWindowMinSize(WindowSettings.MinWidth, WindowSettings.MinHeight);
            WindowIcon.Set();
        }

        _open = true;
        // Esc is the editor's own key: it leaves a play-test, and quits only when asked twice with edits unsaved.
        Raylib.SetExitKey(KeyboardKey.Null);
        if (!_shaders.Load())
        {
            error = "the board's shaders could not be built (the graphics driver's message is above)";
            return false;
        }

        _kit.Load(_shaders);
        _text.Load(Path.Combine(ShippedContent.Folder, "fonts"));
        _renderer = new BoardRenderer(_kit, _shaders);
        _renderer.Load();
        _overlay = new Overlay(_text);
        _panel = new EditorPanel(_text);
        _fields = new EditorFieldsPanel(_text, _tutorials, _scene, Say);
        _status = new StatusWorker(_document.FilePath, _tutorials);
        _view = new EditorSolutionView(_scene, _document.FilePath, _tutorials, _text, Say);
        _panel.Section = _view;
        _playCard = new PlayTestCard(_text);
        if (_document.OpenFault is not null)
        {
            Say(_document.OpenFault, bad: true);
        }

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
            var dt = _options.Frames is not null ? ScriptedFrame : Math.Min(Raylib.GetFrameTime(), LongestFrame);
            var width = Raylib.GetScreenWidth();
            var height = Raylib.GetScreenHeight();
            bool screenshot;
            if (_play is not null)
            {
                screenshot = PlayFrame(dt);
            }
            else
            {
                screenshot = EditFrame(dt, width, height, out quit);
            }

            Raylib.BeginDrawing();
            Raylib.ClearBackground(ModelKit.ToColor(new Colour(BoardShaders.Backdrop.X, BoardShaders.Backdrop.Y, BoardShaders.Backdrop.Z)));
            if (_play is not null)
            {
                DrawPlay(width, height);
            }
            else
            {
                DrawEdit(width, height);
            }

            frames++;
            var lastFrame = _options.Frames is { } n && frames >= n;
            if (lastFrame && _options.ScreenshotPath is { } shot)
            {
                exitCode = Window.Screenshot.Take(shot) ? 0 : 1;
            }

            if (screenshot)
            {
                Window.Screenshot.Take(Window.Screenshot.NextPath(_options.DataDirectory));
            }

            Raylib.EndDrawing();
            if (frames == 1)
            {
                // What a tool driving the window waits for before it sends keys, as for the game's window.
                Log.Info("First frame on screen.");
            }

            quit |= lastFrame;
        }

        return exitCode;
    }

    /// <summary>Stops the search thread and the worlds, and unloads everything loaded, in reverse.</summary>
    public void Dispose()
    {
        _play?.Dispose();
        _play = null;
        _fields?.Dispose();
        _preview?.Dispose();
        _preview = null;
        _status?.Dispose();
        _view?.Dispose();
        if (!_open)
        {
            return;
        }

        _overlay?.Unload();
        _text.Unload();
        _renderer?.Unload();
        _kit.Unload();
        _shaders.Unload();
        if (!_options.InWindow)
        {
            Raylib.CloseWindow();
        }

        _open = false;
    }

    private bool EditFrame(float dt, int width, int height, out bool quit)
    {
        quit = false;
        if (_saveAs is not null)
        {
            // The name being typed takes the keys: nothing else is read until Enter or Esc.
            SaveAsFrame();
            Refresh(width);
            _preview?.World.Tick(dt);
            return false;
        }

        if (_view.IsOpen)
        {
            return ViewFrame(dt, width);
        }

        // The fields' page reads the keys itself and hands back what both pages do.
        var keys = _fields.IsOpen ? _fields.Read(_document, FoundPar(), _modifiers) : EditorInput.Read(_modifiers);
        _fields.IsOpen |= keys.Fields;
        if (keys.ToggleFullscreen)
        {
            Raylib.ToggleBorderlessWindowed();
        }

        if (keys.ChosenBrush is { } chosen)
        {
            _brush = chosen;
        }

        if (keys.Widen != 0 || keys.Heighten != 0)
        {
            _document.Resize(_document.Grid.Width + keys.Widen, _document.Grid.Height + keys.Heighten);
        }

        if (keys.Undo)
        {
            _document.Undo();
        }

        if (keys.Redo)
        {
            _document.Redo();
        }

        if (keys.Save)
        {
            Save();
        }

        if (keys.SaveAs)
        {
            var draft = _document.FaultOf(_document.ToBytes(), _tutorials) is not null;
            _saveAs = new System.Text.StringBuilder(Path.GetFileName(LevelDocument.FreeName(_document.FilePath, draft ? "draft" : "copy", draft)));
        }

        if (keys.Duplicate)
        {
            Duplicate();
        }

        if (keys.DropMember)
        {
            DropUnknownMember();
        }

        if (keys.Paste)
        {
            Paste(Raylib.GetClipboardText_() ?? "");
        }

        Paint(width, height);
        Refresh(width);
        if (keys.Play)
        {
            StartPlay([]);
        }

        if (keys.View)
        {
            _view.Ask(_document, _status.Latest);
        }

        _view.Poll(_document, _status.Latest);

        if (keys.Quit)
        {
            var now = Raylib.GetTime();
            if (!_document.IsDirty || now < _quitArmedUntil)
            {
                quit = true;
            }
            else
            {
                _quitArmedUntil = now + ToastSeconds;
                Say("The board has edits not saved: Esc again quits without them, Ctrl+S saves.", bad: true);
            }
        }

        _preview?.World.Tick(dt);
        _fields.Step(_document, _overlay, width, height);
        return keys.Screenshot;
    }

    /// <summary>The par the search found for the board as it stands; null until it has (or when it cannot be won).</summary>
    private int? FoundPar()
    {
        if (_status.Latest is { } s && s.Version == _document.Version)
        {
            _found = (_document.Grid, s.Result is { Status: SolveStatus.Won } r ? r.Moves.Count : null);
        }

        // A change of another field searches the same squares again: what they were found to need still holds.
        return _found is ({ } grid, var par) && grid.SameAs(_document.Grid) ? par : null;
    }

    /// <summary>A frame of the solution view: its keys step and try swipes; P plays from the position, V or Esc goes back to editing.</summary>
    private bool ViewFrame(float dt, int width)
    {
        var keys = _view.Frame(width);
        if (keys.ToggleFullscreen)
        {
            Raylib.ToggleBorderlessWindowed();
        }

        if (keys.Play)
        {
            StartPlay(_view.Swipes);
        }
        else if (keys.Close)
        {
            _view.Close();
        }

        Refresh(width);
        _view.Preview?.World.Tick(dt);
        return keys.Screenshot;
    }

    /// <summary>A stroke of the mouse paints every square it passes, undone as one; a click on a brush button picks it.</summary>
    private void Paint(int width, int height)
    {
        // The left button through the pointer, which also sees a click pressed and let go between two frames.
        var (leftPressed, _, leftHeld, mouse) = _pointer.Read();
        if (_fields.IsOpen)
        {
            // On the fields' page a click on the board marks a decoy; nothing is painted.
            if (!_fields.ShowsCamera && leftPressed && Pick(mouse, width, height) is { } square)
            {
                _fields.Click(_document, square.x, square.z);
            }

            return;
        }

        foreach (var button in new[] { MouseButton.Left, MouseButton.Right })
        {
            if ((button == MouseButton.Left ? leftPressed : (bool)Raylib.IsMouseButtonPressed(button)) && _stroke is null)
            {
                if (button == MouseButton.Left && PickBrush(mouse))
                {
                    return;
                }

                if (mouse.X < EditorPanel.Left(width))
                {
                    _stroke = button;
                    _lastPainted = null;
                    _document.BeginStroke();
                    // A click may be down and up within one frame: it paints where it was pressed.
                    PaintAt(Pick(mouse, width, height), button);
                }
            }
        }

        if (_stroke is not { } held)
        {
            return;
        }

        if (!(held == MouseButton.Left ? leftHeld : (bool)Raylib.IsMouseButtonDown(held)))
        {
            _document.EndStroke();
            _stroke = null;
            return;
        }

        PaintAt(Pick(mouse, width, height), held);
    }

    private void PaintAt((int x, int z)? at, MouseButton held)
    {
        // Holding still paints a square once, not every frame. Leaving the board does not clear
        // _lastPainted, so coming straight back to the same square paints nothing, while returning
        // by way of another square paints it again.
        if (at is not { } square || square == _lastPainted)
        {
            return;
        }

        _lastPainted = square;
        var (x, z) = square;
        if (held == MouseButton.Left)
        {
            _document.Paint(x, z, _brush);
        }
        else if (_document.Grid.DollAt(x, z) != DollKind.None)
        {
            // Clearing goes in two steps: the first right stroke takes the doll and leaves the
            // square under it, and a second one resets the square.
            _document.Paint(x, z, Brush.NoDoll);
        }
        else
        {
            // Clearing a square with no doll on it makes it a plain cell again.
            _document.Paint(x, z, Brush.Cell);
        }
    }

    private bool PickBrush(Vector2 mouse)
    {
        // Tests the rectangles the panel stored when it last drew; before its first draw they are
        // empty and no point falls inside them.
        for (var i = 0; i < _panel.BrushButtons.Length; i++)
        {
            if (Raylib.CheckCollisionPointRec(mouse, _panel.BrushButtons[i]))
            {
                _brush = EditorInput.Brushes[i];
                return true;
            }
        }

        return false;
    }

    /// <summary>The square under the mouse: where its ray meets the board's plane.</summary>
    private (int x, int z)? Pick(Vector2 mouse, int width, int height)
    {
        if (_preview is null || mouse.X >= EditorPanel.Left(width))
        {
            return null;
        }

        var ray = Raylib.GetScreenToWorldRayEx(mouse, _renderer.LastCamera, width, height);
        // A ray almost level with the board would meet its plane extremely far off or not at all,
        // and the division below would blow up.
        if (MathF.Abs(ray.Direction.Y) < 1e-5f)
        {
            return null;
        }

        // Distance along the ray to height 0: from a height of 10 with a direction of -0.5 in Y, t
        // = -10 / -0.5 = 20.
        var t = -ray.Position.Y / ray.Direction.Y;
        // Corner applies the same Mirror before projecting to the screen, so picking has to go
        // through it too or squares would light up away from the mouse.
        var hit = ViewCamera.Mirror(ray.Position + (ray.Direction * t));
        // Squares are centred on whole numbers and reach half a unit each way, so a hit at 2.4
        // belongs to square 2.
        var x = (int)MathF.Round(hit.X);
        var z = (int)MathF.Round(hit.Z);
        return _document.Grid.Contains(x, z) ? (x, z) : null;
    }

    /// <summary>A changed board gets a new picture at once and its status searched on the side.</summary>
    private void Refresh(int width)
    {
        if (_previewVersion == _document.Version && _preview is not null && _previewWidth == width)
        {
            return;
        }

        if (_previewVersion != _document.Version)
        {
            _status.Submit(_document.Version, _document.ToBytes());
            _view.BoardChanged(_document);
        }

        _previewVersion = _document.Version;
        _previewWidth = width;
        _preview?.Dispose();
        var grid = _document.Grid;
        // The panel covers the right of the window: the board is framed as if that many more columns stood there.
        _preview = BoardPreview.Build(_scene, grid, EditorSolutionView.ColumnsUnderPanel(grid.Width, width));
    }

    private void Save()
    {
        try
        {
            var unchanged = !_document.IsDirty && _document.OpenFault is null;
            var par = ParOf();
            if (_document.TrySave(_tutorials, par, out var fault))
            {
                // A changed board's par is the one found; one that cannot be won stores none, and says so.
                var stored = _document.Fields.Par;
                Say(unchanged || stored is not null ? $"Saved {_document.FilePath}{(stored is { } p && !unchanged ? $" (par {p})" : "")}" : $"Saved {_document.FilePath}; no par is stored", bad: !unchanged && stored is null && par is null);
            }
            else
            {
                Say($"Not saved: the board would not load ({Short(fault!)}). Ctrl+Shift+S saves it as a draft under another name.", bad: true);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Say($"Not saved: {e.Message}", bad: true);
        }
    }

    /// <summary>Reads the name typed for Save As: Enter saves under it beside the file, Esc gives up.</summary>
    private void SaveAsFrame()
    {
        var typed = _saveAs!;
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            if (c >= ' ' && typed.Length < 120)
            {
                typed.Append((char)c);
            }
        }

        for (var key = (KeyboardKey)Raylib.GetKeyPressed(); key != 0; key = (KeyboardKey)Raylib.GetKeyPressed())
        {
            switch (key)
            {
                case KeyboardKey.Backspace when typed.Length > 0:
                    typed.Length--;
                    break;
                case KeyboardKey.Escape:
                    _saveAs = null;
                    Say("Save As given up: nothing written.", bad: false);
                    return;
                case KeyboardKey.Enter or KeyboardKey.KpEnter:
                    _saveAs = null;
                    SaveAs(typed.ToString().Trim());
                    return;
            }
        }
    }

    private void SaveAs(string name)
    {
        if (name.Length == 0 || name.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 || name is "." or "..")
        {
            Say($"Not saved: \"{name}\" is no file name (a name such as 013-reef.json, without folders).", bad: true);
            return;
        }

        var file = Path.Combine(Path.GetDirectoryName(_document.FilePath)!, name);
        if (File.Exists(file) && file != _document.FilePath)
        {
            Say($"Not saved: {name} is there already; give another name.", bad: true);
            return;
        }

        try
        {
            var before = _document.FilePath;
            if (_document.TrySaveAs(file, _tutorials, ParOf(), out var fault))
            {
                if (_document.FilePath != before)
                {
                    FollowFile();
                }

                Say(fault is null ? $"Saved as {file}" : $"Saved as a draft, {file}: the game does not read it until it loads ({Short(fault)})", bad: fault is not null);
            }
            else
            {
                Say($"Not saved: the board would not load ({Short(fault!)}); a name ending {LevelDocument.DraftExtension} saves it as a draft.", bad: true);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Say($"Not saved: {e.Message}", bad: true);
        }
    }

    private void Duplicate()
    {
        try
        {
            var copy = _document.Duplicate(_tutorials, ParOf());
            Say($"Duplicated as {copy}; still editing {Path.GetFileName(_document.FilePath)}", bad: false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Say($"Not duplicated: {e.Message}", bad: true);
        }
    }

    /// <summary>Ctrl+K: drops the member the loader names unknown, the one fault of a file that the board cannot mend.</summary>
    private void DropUnknownMember()
    {
        if (_document.UnknownMember(_tutorials) is { } key && _document.DropMember(key))
        {
            Say($"\"{key}\" dropped from the file; Ctrl+S writes it without.", bad: false);
        }
        else
        {
            Say("The file has no unknown key to drop.", bad: false);
        }
    }

    /// <summary>Ctrl+V: a level code becomes a new board beside the file, written only when saved; the board open is left only when nothing of it is unsaved.</summary>
    private void Paste(string text)
    {
        if (_document.IsDirty)
        {
            Say("The board has edits not saved: save them (Ctrl+S) before pasting a level code.", bad: true);
            return;
        }

        if (!LevelCode.TryDecode(text, out var grid, out var name, out var fault))
        {
            Say($"Not pasted: {fault}.", bad: true);
            return;
        }

        var file = LevelDocument.FreeName(_document.FilePath, "pasted", draft: false);
        _document = LevelDocument.New(file, grid!, name.Length > 0 ? name : LevelDocument.NameFromFile(file));
        FollowFile();
        Say($"Pasted \"{name}\" as a new board, {Path.GetFileName(file)}: Ctrl+S writes it.", bad: false);
    }

    /// <summary>The board is another file's now (saved under a new name, or pasted): the workers judge it, and name it, as that file.</summary>
    private void FollowFile()
    {
        _status.Dispose();
        _status = new StatusWorker(_document.FilePath, _tutorials);
        _view.FileChanged(_document.FilePath);
        _previewVersion = -1;
    }

    private string Short(string message) => message.Replace(_document.FilePath, Path.GetFileName(_document.FilePath), StringComparison.Ordinal);

    private string WindowTitle() => $"Undertow workshop: {Path.GetFileName(_document.FilePath)}{EditorPanel.TitleNote(_document)}";

    /// <summary>The shortest win of the board as it stands, stored with it; none for a board that is broken or cannot be won.</summary>
    private int? ParOf()
    {
        if (!_document.IsDirty && _document.OpenFault is null)
        {
            // Squares as the file has them: its stored par stands, and nothing need be searched.
            return null;
        }

        try
        {
            var result = BoardSolver.For(_document.Load(_tutorials)).Solve();
            return result.Status == SolveStatus.Won ? result.Moves.Count : null;
        }
        catch (ContentException)
        {
            return null;
        }
    }

    /// <summary>Plays the board from its start, or from the position <paramref name="from"/> reaches.</summary>
    private void StartPlay(IReadOnlyList<InputController.MoveDirection> from)
    {
        LevelDefinition level;
        try
        {
            level = _document.Load(_tutorials);
        }
        catch (ContentException e)
        {
            Say($"Cannot play this board: {e.Fault}", bad: true);
            return;
        }

        try
        {
            _play = new PlayTest(level, Path.GetDirectoryName(_document.FilePath)!, _pointer, from);
            _summaryFrom = 0;
            Log.Info(from.Count == 0 ? "Play-test from the start." : $"Play-test from {EditorSolutionView.SwipeCount(from.Count)} in, {MoveLetters.ToText(from)}.");
        }
        catch (ContentException e)
        {
            Say($"Cannot play: {e.Message}", bad: true);
        }
        catch (InvalidOperationException e)
        {
            Say($"Cannot play from here: {e.Message}.", bad: true);
        }
    }

    private bool PlayFrame(float dt)
    {
        var play = _play!;
        if (WonShown(play) is { } win)
        {
            // The summary stands until a key; then the editor is back as it was.
            var now = Raylib.GetTime();
            if (_summaryFrom == 0)
            {
                _summaryFrom = now;
                Log.Info($"Play-test won: moves {win.Moves}{(win.Par is { } par ? $", par {par}" : "")}, {win.Stars} {(win.Stars == 1 ? "star" : "stars")}.");
            }

            var shoot = false;
            var done = false;
            for (var key = (KeyboardKey)Raylib.GetKeyPressed(); key != 0; key = (KeyboardKey)Raylib.GetKeyPressed())
            {
                // F12 keeps the summary in a screenshot; any other key puts it away.
                shoot |= key == KeyboardKey.F12;
                done |= key != KeyboardKey.F12 && now > _summaryFrom + SummaryUnread;
            }

            if (done)
            {
                EndPlay();
                Say("Back from the play-test: the board as it was.", bad: false);
            }

            return shoot;
        }

        var keys = KeyCommands.Read();
        if (keys.Escape)
        {
            // Back to the board as it was: the play-test never touched the document.
            EndPlay();
            return false;
        }

        if (play.World.Pointer != _pointer)
        {
            play.World.Pointer = _pointer;
        }

        if (keys.Swipe >= 0)
        {
            play.Press(keys.Swipe);
        }

        if (keys.Restart)
        {
            play.Restart();
        }

        if (keys.Hint)
        {
            play.Hint();
        }

        if (keys.Undo)
        {
            play.Undo();
        }

        if (keys.ToggleFullscreen)
        {
            Raylib.ToggleBorderlessWindowed();
        }

        play.Tick(dt);
        return keys.Screenshot;
    }

    private void DrawPlay(int width, int height)
    {
        var play = _play!;
        var world = play.World;
        world.MakeCurrent();
        _renderer.Update(world);
        _renderer.Draw(world, width, height);
        if (WonShown(play) is { } win)
        {
            // The summary takes the place of the flow's own win card, which would say to go on to a next level.
            _playCard.DrawCaption(play, width, height);
            _playCard.DrawSummary(win, width, height);
            return;
        }

        _overlay.Draw(world, _renderer.LastCamera, width, height);
        _playCard.DrawCaption(play, width, height);
        DrawPlayLegend(width, height);
    }

    /// <summary>The play-test's win once the climb out has been seen; null before.</summary>
    private static Game.Progress.WinReport? WonShown(PlayTest play) =>
        play.Ending == Game.Assist.LevelEnding.Won && play.EndingFor >= WinShownFor ? play.LastWin : null;

    private void EndPlay()
    {
        _play?.Dispose();
        _play = null;
    }

    private void DrawEdit(int width, int height)
    {
        if (_fields.ShowsCamera)
        {
            _fields.DrawCamera(_document, _renderer, _overlay, width, height);
            return;
        }

        if ((_view.Preview ?? _preview) is { } preview)
        {
            preview.World.MakeCurrent();
            _renderer.Update(preview.World);
            _renderer.Draw(preview.World, width, height);
            DrawSquares(width, height);
            _view.DrawOnBoard(_document.Grid, _renderer.LastCamera, width, height, Raylib.GetTime());
            var camera = _renderer.LastCamera;
            _fields.DrawMarks(_document, (x, z) => Corner(x, z, camera, width, height), height);
        }

        var toast = _toast is not null && Raylib.GetTime() < _toastUntil ? _toast : null;
        var bad = _toastIsBad;
        if (_saveAs is not null)
        {
            toast = $"Save as (Enter saves beside the file, Esc gives up): {_saveAs}_";
            bad = false;
        }

        if (_fields.IsOpen)
        {
            _fields.Draw(_document, FoundPar(), Path.GetFileName(_document.FilePath) + EditorPanel.TitleNote(_document), toast, bad, width, height);
        }
        else
        {
            _panel.Draw(_document, _status.Latest is { } s && s.Version <= _document.Version ? s : null, _brush, toast, bad, width, height);
        }

        var titleKey = (_document.FilePath, _document.IsNew, _document.IsDirty, _document.IsDraft);
        if (titleKey != _titleKey)
        {
            // The title says what the panel says: edits not written, a file not made yet, a draft.
            _titleKey = titleKey;
            Raylib.SetWindowTitle(WindowTitle());
        }
    }

    /// <summary>Every square's outline, so placeholders (open water) can be seen and aimed at; the one under the mouse lit; a doll with no cell under it marked.</summary>
    private void DrawSquares(int width, int height)
    {
        var grid = _document.Grid;
        var camera = _renderer.LastCamera;
        // The solution view paints nothing: no square is lit under the mouse.
        var hover = _view.IsOpen ? null : Pick(Raylib.GetMousePosition(), width, height);
        var thin = MathF.Max(1f, height * 0.0015f);
        for (var z = 0; z < grid.Height; z++)
        {
            for (var x = 0; x < grid.Width; x++)
            {
                var a = Corner(x - 0.5f, z - 0.5f, camera, width, height);
                var b = Corner(x + 0.5f, z - 0.5f, camera, width, height);
                var c = Corner(x + 0.5f, z + 0.5f, camera, width, height);
                var d = Corner(x - 0.5f, z + 0.5f, camera, width, height);
                var placeholder = grid.KindAt(x, z) == SquareKind.Placeholder;
                var stray = placeholder && grid.DollAt(x, z) != DollKind.None;
                var colour = stray ? new Color(255, 80, 70, 255) : placeholder ? new Color(255, 255, 255, 60) : new Color(255, 255, 255, 28);
                var w = stray ? thin * 3f : thin;
                Raylib.DrawLineEx(a, b, w, colour);
                Raylib.DrawLineEx(b, c, w, colour);
                Raylib.DrawLineEx(c, d, w, colour);
                Raylib.DrawLineEx(d, a, w, colour);
                if (hover == (x, z))
                {
                    var lit = new Color(255, 220, 90, 90);
                    Quad(a, b, c, d, lit);
                    Raylib.DrawLineEx(a, b, thin * 2.5f, new Color(255, 220, 90, 255));
                    Raylib.DrawLineEx(b, c, thin * 2.5f, new Color(255, 220, 90, 255));
                    Raylib.DrawLineEx(c, d, thin * 2.5f, new Color(255, 220, 90, 255));
                    Raylib.DrawLineEx(d, a, thin * 2.5f, new Color(255, 220, 90, 255));
                }
            }
        }
    }

    private static Vector2 Corner(float x, float z, in Camera3D camera, int width, int height) =>
        Overlay.Project(new Vector3(x, 0.02f, z), camera, width, height);

    private static void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Color colour)
    {
        Overlay.Triangle(a, b, c, colour);
        Overlay.Triangle(a, c, d, colour);
    }

    private void DrawPlayLegend(int width, int height)
    {
        var size = Math.Clamp(height * 0.022f, 10f, 20f);
        var pad = size * 0.45f;
        var x = size;
        var y = height - size - (pad * 2.2f);
        Raylib.DrawRectangleRounded(new Rectangle(x - pad, y - pad, Math.Min(width - size, size * 34f), size + (pad * 2.6f)), 0.5f, 10, new Color(4, 22, 34, 150));
        for (var i = 0; i < s_playLegend.Length; i += 2)
        {
            _text.Draw(s_playLegend[i], new Vector2(x, y), size, new Color(255, 230, 150, 255), true);
            // Each piece starts where the measured width of the one before it ends, with a wider
            // gap after a meaning than after a key.
            x += _text.Measure(s_playLegend[i], size, true).X + (pad * 0.8f);
            _text.Draw(s_playLegend[i + 1], new Vector2(x, y), size, new Color(235, 245, 248, 230), false);
            x += _text.Measure(s_playLegend[i + 1], size, false).X + (pad * 2f);
        }
    }

    private void Say(string message, bool bad)
    {
        // There is one slot, so a new message replaces the last at once and restarts the time. The
        // text is logged as well and can be read after it leaves the screen.
        _toast = message;
        _toastIsBad = bad;
        _toastUntil = Raylib.IsWindowReady() ? Raylib.GetTime() + ToastSeconds : ToastSeconds;
        (bad ? (Action<string>)(m => Log.Warning(m)) : m => Log.Info(m))(message);
    }
}

using System.Diagnostics;
using Raylib_cs;
using Undertow.Desktop.Audio;
using Undertow.Desktop.Input;
using Undertow.Desktop.Rendering;
using Undertow.Game.Controls;
using Undertow.Game.Menu;
using Undertow.Game.Screen;
using Undertow.Platform;

namespace Undertow.Desktop.Window;

/// <summary>
/// The game's window: opens it, loads what drawing and sound need, runs the frames (update, then
/// draw) and unloads everything in reverse. One per process.
/// </summary>
internal sealed class GameWindow
{
    private const float ScriptedFrame = 1f / 60f;
    private const float LongestFrame = 0.1f;

    // Longer than the warm-up ever plays; a warm-up still going after it is let be.
    private static readonly TimeSpan s_warmUpWait = TimeSpan.FromSeconds(5);

    private readonly PlayOptions _options;
    private readonly SettingsStore _settings;
    private readonly StartupReport _startup;
    private readonly BoardShaders _shaders = new();
    private readonly ModelKit _kit = new();
    private readonly TextPainter _text = new();
    private readonly RaylibPointer _pointer = new();
    private readonly GamepadMapper _pad = new();
    private readonly PlayerCommand[] _commands = new PlayerCommand[32];
    private readonly CountedBatch _batch = new();
    private BoardRenderer _renderer = null!;
    private Overlay _overlay = null!;
    private RaylibAudioOutput? _audio;
    private FrameReport? _report;
    private WindowSettings _windowed;
    private bool _startFullscreen;
    private World? _lastWorld;
    private IReadOnlyList<AudioClip>? _unsynthesised;
    private bool _presented;
    private bool _open;
    private int _padSeen = -1;
    private int _settingsApplied = -1;
    private string? _title;
    private Task<bool>? _warmUp;

    public GameWindow(PlayOptions options, SettingsStore settings, StartupReport? startup = null)
    {
        _options = options;
        _settings = settings;
        _startup = startup ?? new StartupReport();
    }

    /// <summary>The graphics driver's renderer string, once the window is open (empty when it could not be read).</summary>
    public string Renderer { get; private set; } = "";

    /// <summary>Whether the window was opened with 4x multisample anti-aliasing.</summary>
    public bool MsaaOn { get; private set; }

    /// <summary>Where the last frame's time went, and its draw calls.</summary>
    public FrameSplit LastSplit { get; private set; }

    /// <summary>The renderer, for the benchmark to look at the boards it drew.</summary>
    internal BoardRenderer BoardRenderer => _renderer;

    /// <summary>Called after every frame with its number (from 1); the benchmark samples allocations here.</summary>
    public Action<int>? AfterFrame { get; set; }

    /// <summary>Whether the player's screen (the HUD, its cards, the menus) is drawn; the benchmark times frames without it too.</summary>
    public bool DrawScreen { get; set; } = true;

    /// <summary>Whether the moments of play are drawn over the board (see <see cref="BoardEffects"/>); the benchmark times frames without them too.</summary>
    public bool DrawEffects { get; set; } = true;

    /// <summary>A frame to write down (counted from 1) and where; the benchmark replays it.</summary>
    public (int frame, FrameRecording into)? RecordFrame { get; set; }

    /// <summary>Opens the window, hidden, and loads shaders, models and font; sound and the window's showing wait for <see cref="Run"/>. False, with the reason, when the window cannot be had.</summary>
    public bool Load(out string error)
    {
        // While the window opens: the player's first swipe then finds its code compiled.
        if (SwipeWarmUp.IsWanted)
        {
            _warmUp = SwipeWarmUp.Start();
        }

        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow;
        if (!_options.Uncapped)
        {
            flags |= ConfigFlags.VSyncHint;
        }

        // Hidden until it runs: whatever is loaded beside it (the game, see PlayCommand) may yet fail.
        flags |= ConfigFlags.HiddenWindow;

        // The faces need no window: they are read and rasterised while it opens.
        _text.BeginLoad(Path.Combine(ShippedContent.Folder, "fonts"));
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var wanted = DisplayCheck.TryScreenSize(out var screenWidth, out var screenHeight)
            ? WindowSettings.Read(_settings, screenWidth, screenHeight)
            : WindowSettings.Read(_settings);
        if (_options.WindowSize is { } size)
        {
            wanted = wanted with { width = size.width, height = size.height, fullscreen = false };
        }

        if (!OpenWindow(flags, wanted, out error))
        {
            return false;
        }

        // Esc opens the menu; the window closes by its close button or the menu's Quit.
        Raylib.SetExitKey(KeyboardKey.Null);
        RawClicks.Open();
        Raylib.SetWindowMinSize(WindowSettings.MinWidth, WindowSettings.MinHeight);
        WindowIcon.Set();
        var monitor = Raylib.GetCurrentMonitor();
        var fitted = WindowSettings.Read(_settings, Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        if (_options.WindowSize is null && (fitted.width < wanted.width || fitted.height < wanted.height))
        {
            // Remembered from a larger screen: shrink to this one rather than open past its edges.
            Raylib.SetWindowSize(fitted.width, fitted.height);
            wanted = fitted;
        }

        _windowed = wanted with { fullscreen = false };
        _startFullscreen = wanted.fullscreen;
        _startup.Mark("window and GL context");

        if (!_shaders.Load())
        {
            error = "the board's shaders could not be built (the graphics driver's message is above)";
            return false;
        }

        _startup.Mark("shaders");
        _kit.Load(_shaders);
        _batch.Load();
        _startup.Mark("models");
        _text.EndLoad();
        _startup.Mark("font");
        _renderer = new BoardRenderer(_kit, _shaders);
        _renderer.Load();
        _overlay = new Overlay(_text);
        if (_options.FrameReportPath is { } reportPath)
        {
            _report = new FrameReport(reportPath, _options.Frames ?? 0);
        }

        error = "";
        return true;
    }

    /// <summary>
    /// Opens the window with anti-aliasing as the player chose it. Auto can only be settled once the
    /// driver names itself, after the window is open: it opens as auto came out last time, and in
    /// the rare start where that guess was wrong (another machine, another driver) opens once more,
    /// unseen: the window is still hidden then.
    /// </summary>
    private bool OpenWindow(ConfigFlags flags, WindowSettings wanted, out string error)
    {
        var graphics = _options.Msaa is { } chosen ? new GraphicsSettings(chosen) : GraphicsSettings.Read(_settings);
        var msaa = graphics.OpenWithMsaa(_settings);
        for (var attempt = 0; ; attempt++)
        {
            Raylib.SetConfigFlags(msaa ? flags | ConfigFlags.Msaa4xHint : flags);
            WindowStart.Open(wanted.width, wanted.height, "Undertow");
            if (!Raylib.IsWindowReady())
            {
                error = "the window could not be opened (no usable display or OpenGL 3.3)";
                return false;
            }

            _open = true;
            Renderer = GlRenderer.Read();
            var wantMsaa = GraphicsSettings.MsaaOn(graphics.msaa, Renderer);
            if (wantMsaa == msaa || attempt > 0)
            {
                break;
            }

            Raylib.CloseWindow();
            _open = false;
            msaa = wantMsaa;
        }

        if (graphics.msaa == MsaaMode.Auto)
        {
            _settings.SetInt(GraphicsSettings.AutoMsaaKey, msaa ? 1 : 2);
        }

        MsaaOn = msaa;
        var why = graphics.msaa switch
        {
            MsaaMode.Auto when GraphicsSettings.IsSoftwareRenderer(Renderer) => "auto, and the renderer draws in software",
            MsaaMode.Auto => "auto, and the renderer is not a software one",
            _ => _options.Msaa is not null ? "as asked on the command line" : "as set",
        };
        Log.Info($"Anti-aliasing (4x MSAA) {(msaa ? "on" : "off")}: {why}; renderer \"{(Renderer.Length > 0 ? Renderer : "unknown")}\".");
        error = "";
        return true;
    }

    /// <summary>Runs frames until the window is closed or the scripted frames are done; returns the exit code.</summary>
    public int Run(IGameHost host)
    {
        Show();
        var frames = 0;
        var exitCode = 0;
        var last = Stopwatch.GetTimestamp();
        while (!Raylib.WindowShouldClose())
        {
            // Update: input to the screen, then one frame of the game.
            var dt = _options.Frames is not null ? ScriptedFrame : Math.Min(Raylib.GetFrameTime(), LongestFrame);
            var world = host.World;
            var screen = host.Screen;
            PrepareWorld(world, host.Clips);
            if (frames == 0)
            {
                _startup.Mark("clip synthesis (deferred)");
            }

            screen.SetWindow(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            screen.IsFullscreen = IsFullscreen();
            var (down, up, held, position) = _pointer.Read();
            screen.Point(position, down, held, up, Raylib.GetMouseWheelMove());
            var count = KeyCommands.ReadCommands(_commands, out var toggleFullscreen, out var screenshot);
            count += ReadPad(_commands.AsSpan(count));
            for (var i = 0; i < count; i++)
            {
                screen.Command(_commands[i]);
            }

            if (toggleFullscreen || screen.FullscreenRequested)
            {
                screen.FullscreenRequested = false;
                ToggleFullscreen();
            }

            var tickFrom = Stopwatch.GetTimestamp();
            host.Tick(dt);
            ApplySettings(screen);
            _audio?.Update();
            _renderer.Update(host.World, screen.Session.LastUndo);
            if (frames == 0)
            {
                _startup.Mark("first scene tick");
            }

            // Draw: the board, the overlay, and a screenshot of it before it is presented.
            var drawFrom = Stopwatch.GetTimestamp();
            world = host.World;
            var width = Raylib.GetScreenWidth();
            var height = Raylib.GetScreenHeight();
            if (DrawScreen && !screen.HidesBoard)
            {
                // Before the frame's drawing: the HUD's layers that changed are painted with nothing else waiting.
                _overlay.Prepare(screen);
            }

            Raylib.BeginDrawing();
            Raylib.ClearBackground(ModelKit.ToColor(new Colour(BoardShaders.Backdrop.X, BoardShaders.Backdrop.Y, BoardShaders.Backdrop.Z)));
            var record = RecordFrame is { } r && r.frame == frames + 1 ? r.into : null;
            var overlayFrom = drawFrom;
            if (DrawScreen && screen.HidesBoard)
            {
                // The level select covers the window: nothing of the board under it is drawn.
                overlayFrom = Stopwatch.GetTimestamp();
                _overlay.DrawScreen(screen, world.TimeSeconds);
            }
            else
            {
                _renderer.DrawEffects = DrawEffects;
                _renderer.Draw(world, width, height, record, screen.Session.LastNudge);
                overlayFrom = Stopwatch.GetTimestamp();
                _overlay.Draw(world, _renderer.LastCamera, width, height, DrawScreen ? screen : null);
            }

            var overlayDraws = _batch.Pending;
            var endFrom = Stopwatch.GetTimestamp();
            frames++;
            var lastFrame = _options.Frames is { } n && frames >= n;
            if (lastFrame && _options.ScreenshotPath is { } shot)
            {
                exitCode = SaveScreenshot(shot) ? 0 : 1;
            }

            if (screenshot)
            {
                SaveScreenshot(Screenshot.NextPath(_options.DataDirectory));
            }

            if (frames == 1)
            {
                _startup.Mark("first frame drawn");
            }

            Raylib.EndDrawing();

            var now = Stopwatch.GetTimestamp();
            LastSplit = new FrameSplit(
                Stopwatch.GetElapsedTime(tickFrom, drawFrom).TotalMilliseconds,
                Stopwatch.GetElapsedTime(drawFrom, overlayFrom).TotalMilliseconds,
                Stopwatch.GetElapsedTime(overlayFrom, endFrom).TotalMilliseconds,
                Stopwatch.GetElapsedTime(endFrom, now).TotalMilliseconds,
                _kit.DrawCount,
                overlayDraws);
            if (frames == 1)
            {
                _startup.Mark("first frame presented");
                _presented = true;
                var sinceStart = _startup.Total;
                _report?.Add(sinceStart);
                Log.Info($"First frame on screen {sinceStart:0} ms after start.");
                if (_options.StartupReport)
                {
                    Console.Out.Write(_startup.Text());
                    Console.Out.Flush();
                }
            }
            else
            {
                _report?.Add(Stopwatch.GetElapsedTime(last, now).TotalMilliseconds);
            }

            last = now;
            AfterFrame?.Invoke(frames);
            if (lastFrame || screen.QuitRequested)
            {
                break;
            }
        }

        if (host.ScriptLeft > 0 && _options.Frames is not null)
        {
            Log.Warning($"{host.ScriptLeft} scripted move(s) were not played: the board was not ready again within {_options.Frames} frames.");
        }

        return exitCode;
    }

    /// <summary>Remembers the window, writes the frame report, and unloads everything loaded, in reverse.</summary>
    public void Unload()
    {
        // The warm-up keeps a folder of its own until it is done (most often long before now): a run
        // of a few frames waits for it, so that nothing of it is left behind.
        if (_warmUp is { IsCompleted: false } warmUp)
        {
            // Waiting for any of one does not throw for a warm-up that failed, which costs nothing but itself.
            Task.WaitAny([warmUp], s_warmUpWait);
        }

        if (!_open)
        {
            _text.Unload();
            return;
        }

        if (_options.WindowSize is null)
        {
            RememberWindow();
        }

        if (_report is not null && !_report.Save(out var reportError))
        {
            Log.Error(reportError);
        }

        _audio?.Close();
        _audio = null;
        _overlay?.Unload();
        _text.Unload();
        _renderer?.Unload();
        _batch.Unload();
        _kit.Unload();
        _shaders.Unload();
        Raylib.CloseWindow();
        _open = false;
    }

    /// <summary>
    /// Once the game is there to play: opens the audio device and shows the window, loaded hidden,
    /// full screen if it was left so.
    /// </summary>
    private void Show()
    {
        if (!_options.Mute)
        {
            _audio = RaylibAudioOutput.Open();
        }
        else
        {
            Log.Info("Sound is muted (--mute): nothing is played.");
        }

        _startup.Mark("audio device");
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        if (_startFullscreen)
        {
            _startFullscreen = false;
            Raylib.ToggleBorderlessWindowed();
        }

        _startup.Mark("window shown");
    }

    /// <summary>The first gamepad's commands this frame; a pad plugged in or swapped starts with nothing held.</summary>
    private int ReadPad(Span<PlayerCommand> into)
    {
        var state = GamepadInput.Read(out var pad);
        if (pad != _padSeen)
        {
            _padSeen = pad;
            _pad.Reset();
        }

        return _pad.Read(state, into);
    }

    /// <summary>What the menu changed reaches the window: the sound's volume and the title.</summary>
    private void ApplySettings(PlayerScreen screen)
    {
        if (screen.Settings.Version != _settingsApplied)
        {
            _settingsApplied = screen.Settings.Version;
            if (_audio is not null)
            {
                Raylib.SetMasterVolume(screen.Settings.Volume / (float)PlayerSettings.MaxVolume);
            }
        }

        if (!ReferenceEquals(screen.Hud.Title, _title))
        {
            _title = screen.Hud.Title;
            Raylib.SetWindowTitle(_title);
        }
    }

    private void PrepareWorld(World world, IReadOnlyList<AudioClip> clips)
    {
        world.Audio = _audio;

        if (!ReferenceEquals(world, _lastWorld))
        {
            // A new world brings its own clips: their sound is made on a worker rather than at their
            // first play. Without a device nothing plays them, and the sources keep time by their lengths.
            _lastWorld = world;
            _unsynthesised = clips;
        }

        // The clips are made once the first frame is on screen, so the work takes nothing from it;
        // a clip played sooner is made when it is played.
        if (_presented && _unsynthesised is { } clipsToMake)
        {
            _unsynthesised = null;
            _audio?.Prepare(clipsToMake);
        }
    }

    private void ToggleFullscreen()
    {
        var wasFull = IsFullscreen();
        if (!wasFull)
        {
            _windowed = new WindowSettings(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), false);
        }

        Raylib.ToggleBorderlessWindowed();
        RememberWindow();
    }

    private static bool IsFullscreen() => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    private void RememberWindow()
    {
        var full = IsFullscreen();
        var state = full
            ? _windowed with { fullscreen = true }
            : new WindowSettings(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), false);
        state.Write(_settings);
    }

    private bool SaveScreenshot(string path)
    {
        if (Screenshot.Save(path, out var error))
        {
            Log.Info($"Screenshot saved to {Path.GetFullPath(path)}.");
            return true;
        }

        Log.Error(error);
        return false;
    }
}

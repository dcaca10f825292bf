using System.Diagnostics;
using System.Numerics;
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
/// The game's window loop: each frame reads the player's input into the screen, ticks the game and
/// draws the board and the screen over it. Opening the window, its graphics, its place on the
/// screen, its reports and screenshots are each a type of their own. One per process.
/// </summary>
internal sealed class GameWindow
{
    private const float ScriptedFrame = 1f / 60f;
    private const float LongestFrame = 0.1f;
    private const string IdlingLine = "Idling: nothing moves and the player has been quiet; drawing waits for input.";

    // While idling: how often input is looked for (well within a frame, so the first key after idling
    // shows in the next), and how often the frame is shown again all the same.
    private static readonly TimeSpan s_idlePoll = TimeSpan.FromMilliseconds(8);
    private static readonly TimeSpan s_idleRedraw = TimeSpan.FromSeconds(1);
    private static readonly Color s_backdrop = ModelKit.ToColor(new Colour(BoardShaders.Backdrop.X, BoardShaders.Backdrop.Y, BoardShaders.Backdrop.Z));

    // Longer than the warm-up ever plays; a warm-up still going after it is let be.
    private static readonly TimeSpan s_warmUpWait = TimeSpan.FromSeconds(5);

    private readonly PlayOptions _options;
    private readonly SettingsStore _settings;
    private readonly FrameReporting _reports;
    private readonly IFrameObserver? _observer;
    private readonly WindowGraphics _graphics = new();
    private readonly KeptScene _kept = new();
    private readonly WindowPlacement _placement;
    private readonly RaylibPointer _pointer = new();
    private readonly GamepadMapper _pad = new();
    private readonly PlayerCommand[] _commands = new PlayerCommand[32];
    private RaylibAudioOutput? _audio;
    private World? _lastWorld;
    private IReadOnlyList<AudioClip>? _unsynthesised;
    private bool _presented;
    private bool _open;
    private int _padSeen = -1;
    private int _settingsApplied = -1;
    private string? _title;
    private Task<bool>? _warmUp;

    /// <summary>A window for <paramref name="options"/>; <paramref name="observer"/>, when given, is told of every frame and says what each draws.</summary>
    public GameWindow(PlayOptions options, SettingsStore settings, StartupReport? startup = null, IFrameObserver? observer = null)
    {
        _options = options;
        _settings = settings;
        _reports = new FrameReporting(options, startup);
        _observer = observer;
        _placement = new WindowPlacement(settings);
    }

    /// <summary>The graphics driver's renderer string, once the window is open (empty when it could not be read).</summary>
    public string Renderer { get; private set; } = "";

    /// <summary>Whether the window was opened with 4x multisample anti-aliasing.</summary>
    public bool MsaaOn { get; private set; }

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

        _graphics.BeginFont();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var wanted = _placement.Wanted(_options.WindowSize);
        if (!WindowOpener.Open(flags, wanted, _options.Msaa, _settings, out var opened, out error))
        {
            return false;
        }

        _open = true;
        Renderer = opened.Renderer;
        MsaaOn = opened.Msaa;

        // Esc opens the menu; the window closes by its close button or the menu's Quit.
        Raylib.SetExitKey(KeyboardKey.Null);
        RawClicks.Open();
        Raylib.SetWindowMinSize(WindowSettings.MinWidth, WindowSettings.MinHeight);
        WindowIcon.Set();
        _placement.Opened(wanted, _options.WindowSize is not null);
        _reports.Mark("window and GL context");
        if (!_graphics.Load(_reports, out error))
        {
            return false;
        }

        _observer?.Loaded(_graphics.Renderer);
        return true;
    }

    /// <summary>Runs frames until the window is closed or the scripted frames are done; returns the exit code.</summary>
    public int Run(IGameHost host)
    {
        Show();
        var renderer = _graphics.Renderer;
        var overlay = _graphics.Overlay;
        var live = IsLive(_options);
        var pacer = new FramePacer(Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor()));
        var motion = new BoardMotion(() => host.World, () => renderer.Effects.ParticleCount, () => host.Screen.Session);
        var rule = new IdleRule();
        var clock = Stopwatch.StartNew();
        var idle = false;
        var announced = false;
        var woke = false;
        var lastShown = TimeSpan.Zero;
        var pointerAt = new Vector2(float.NaN);
        bool focused = Raylib.IsWindowFocused();
        var frames = 0;
        var exitCode = 0;
        while (!Raylib.WindowShouldClose())
        {
            var world = host.World;
            var screen = host.Screen;
            PrepareWorld(world, host.Clips);
            if (frames == 0)
            {
                _reports.Mark("clip synthesis (deferred)");
            }

            // Input to the screen: read every time round, idle or not, so that nothing is lost.
            screen.SetWindow(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            screen.IsFullscreen = WindowPlacement.IsFullscreen;
            var (down, up, held, position) = _pointer.Read();
            var wheel = Raylib.GetMouseWheelMove();
            screen.Point(position, down, held, up, wheel);
            var count = KeyCommands.ReadCommands(_commands, out var toggleFullscreen, out var screenshot);
            count += ReadPad(_commands.AsSpan(count));
            for (var i = 0; i < count; i++)
            {
                screen.Command(_commands[i]);
            }

            var fullscreen = toggleFullscreen || screen.FullscreenRequested;
            if (fullscreen)
            {
                screen.FullscreenRequested = false;
                _placement.ToggleFullscreen();
            }

            bool nowFocused = Raylib.IsWindowFocused();
            var activity = new FrameActivity(
                Moving: false,
                Acted: count > 0 || down || up || held || wheel != 0f || fullscreen || screenshot,
                Pointed: position != pointerAt,
                WindowChanged: Raylib.IsWindowResized() || fullscreen || nowFocused != focused,
                MenuOpen: screen.Page != MenuPage.None,
                ReducedMotion: screen.Settings.ReducedMotion);
            pointerAt = position;
            focused = nowFocused;
            if (idle)
            {
                if (!activity.Acted && !activity.Pointed && !activity.WindowChanged)
                {
                    _audio?.Update();
                    if (clock.Elapsed - lastShown >= s_idleRedraw)
                    {
                        // Now and then the frame is shown again, kept scene and all: a window uncovered
                        // while idling is whole again soon even where nothing tells the program.
                        DrawKept(screen, world, overlay, renderer);
                        lastShown = clock.Elapsed;
                    }
                    else
                    {
                        Thread.Sleep(s_idlePoll);
                        Raylib.PollInputEvents();
                    }

                    continue;
                }

                idle = false;
                woke = true;
                pacer.Paused();
                if (announced && (activity.Acted || activity.WindowChanged))
                {
                    // A pointer passing over the resting window wakes it for a frame or two, unsaid.
                    announced = false;
                    Log.Debug(activity.Acted ? "Awake after idling: input." : "Awake after idling: the window changed.");
                }
            }

            // One frame of the game. The first after idling is an ordinary frame's step: the wait
            // was nobody's game time.
            var dt = _options.Frames is not null || woke ? ScriptedFrame : Math.Min(Raylib.GetFrameTime(), LongestFrame);
            woke = false;
            var tickFrom = Stopwatch.GetTimestamp();
            host.Tick(dt);
            ApplySettings(screen);
            _audio?.Update();
            renderer.Update(host.World, screen.Session.LastUndo);
            if (frames == 0)
            {
                _reports.Mark("first scene tick");
            }

            world = host.World;
            var kind = live ? rule.Next(clock.Elapsed.TotalSeconds, activity with { Moving = motion.AnythingMoves, MarksMove = motion.MarksMove }) : FrameKind.Full;
            if (kind == FrameKind.Idle)
            {
                idle = true;
                lastShown = clock.Elapsed;
                if (!announced)
                {
                    announced = true;
                    Log.Debug(IdlingLine);
                }
                continue;
            }

            // Draw: the board (anew, or as kept), the overlay, and a screenshot of it before it is presented.
            var drawFrom = Stopwatch.GetTimestamp();
            var width = Raylib.GetScreenWidth();
            var height = Raylib.GetScreenHeight();
            var drawing = _observer?.Drawing(frames + 1) ?? FrameDrawing.Everything;
            if (drawing.Screen && !screen.HidesBoard)
            {
                // Before the frame's drawing: the HUD's layers that changed are painted with nothing else waiting.
                overlay.Prepare(screen);
            }

            Raylib.BeginDrawing();
            Raylib.ClearBackground(s_backdrop);
            var overlayFrom = drawFrom;
            var sceneDrawn = false;
            if (drawing.Screen && screen.HidesBoard)
            {
                // The level select covers the window: nothing of the board under it is drawn.
                _kept.Drop();
                rule.Forget();
                overlayFrom = Stopwatch.GetTimestamp();
                overlay.DrawScreen(screen, world.TimeSeconds);
            }
            else
            {
                if (kind != FrameKind.Kept || !_kept.Draw())
                {
                    renderer.DrawEffects = drawing.Effects;
                    renderer.Draw(world, width, height, drawing.Recording, screen.Session.LastNudge);
                    sceneDrawn = true;
                    if (kind == FrameKind.Full || !_kept.Keep())
                    {
                        _kept.Drop();
                        rule.Forget();
                    }
                }

                overlayFrom = Stopwatch.GetTimestamp();
                overlay.Draw(world, renderer.LastCamera, width, height, drawing.Screen ? screen : null);
            }

            var overlayDraws = _graphics.PendingOverlayDraws;
            var endFrom = Stopwatch.GetTimestamp();
            frames++;
            var lastFrame = _options.Frames is { } n && frames >= n;
            if (lastFrame && _options.ScreenshotPath is { } shot)
            {
                exitCode = Screenshot.Take(shot) ? 0 : 1;
            }

            if (screenshot)
            {
                Screenshot.Take(Screenshot.NextPath(_options.DataDirectory));
            }

            if (frames == 1)
            {
                _reports.Mark("first frame drawn");
            }

            Raylib.EndDrawing();

            var now = Stopwatch.GetTimestamp();
            _presented = true;
            _reports.Shown(frames, now);
            _observer?.Shown(frames, new FrameSplit(
                Stopwatch.GetElapsedTime(tickFrom, drawFrom).TotalMilliseconds,
                Stopwatch.GetElapsedTime(drawFrom, overlayFrom).TotalMilliseconds,
                Stopwatch.GetElapsedTime(overlayFrom, endFrom).TotalMilliseconds,
                Stopwatch.GetElapsedTime(endFrom, now).TotalMilliseconds,
                sceneDrawn ? _graphics.MeshDraws : 0,
                overlayDraws));
            if (lastFrame || screen.QuitRequested || _observer?.GoesOn(frames) == false)
            {
                break;
            }

            if (live)
            {
                pacer.Choice = screen.Settings.FrameRate;
                pacer.Presented();
            }
        }

        if (host.ScriptLeft > 0 && _options.Frames is not null)
        {
            Log.Warning($"{host.ScriptLeft} scripted move(s) were not played: the board was not ready again within {_options.Frames} frames.");
        }

        return exitCode;
    }

    /// <summary>
    /// Whether the frames are the player's to pace and rest: a run driven from the command line
    /// (scripted frames, moves, a screenshot, uncapped for a benchmark) draws every frame in full,
    /// as fast as it comes, so that its results and timings mean what they always did.
    /// </summary>
    public static bool IsLive(PlayOptions options) =>
        options.Frames is null && options.Moves.Length == 0 && options.ScreenshotPath is null && !options.Uncapped;

    /// <summary>A frame of the kept scene with the screen over it, while idling.</summary>
    private void DrawKept(PlayerScreen screen, World world, Overlay overlay, BoardRenderer renderer)
    {
        var width = Raylib.GetScreenWidth();
        var height = Raylib.GetScreenHeight();
        if (!screen.HidesBoard)
        {
            overlay.Prepare(screen);
        }

        Raylib.BeginDrawing();
        Raylib.ClearBackground(s_backdrop);
        if (screen.HidesBoard)
        {
            overlay.DrawScreen(screen, world.TimeSeconds);
        }
        else
        {
            if (!_kept.Draw())
            {
                renderer.Draw(world, width, height, null, screen.Session.LastNudge);
            }

            overlay.Draw(world, renderer.LastCamera, width, height, screen);
        }

        Raylib.EndDrawing();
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
            _graphics.UnloadFont();
            return;
        }

        if (_options.WindowSize is null)
        {
            _placement.Remember();
        }

        _reports.Save();
        _audio?.Close();
        _audio = null;
        _kept.Unload();
        _graphics.Unload();
        Raylib.CloseWindow();
        _open = false;
    }

    /// <summary>Once the game is there to play: opens the audio device and shows the window.</summary>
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

        _reports.Mark("audio device");
        _placement.Show();
        _reports.Mark("window shown");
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
}

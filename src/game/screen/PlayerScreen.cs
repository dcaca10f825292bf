using System.Numerics;
using Undertow.Game.Assist;
using Undertow.Game.Content;
using Undertow.Game.Controls;
using Undertow.Game.Flow;
using Undertow.Game.Input;
using Undertow.Game.Menu;
using Undertow.Game.Moves;
using Undertow.Game.View;
using Undertow.Platform;

namespace Undertow.Game.Screen;

/// <summary>
/// What the player sees and works beside the board: the HUD (caption, move counter, buttons, the
/// one card due, the legend), the pause menu, the settings and the level select, and the view of
/// the board in the part of the window the HUD leaves free. Keys, the gamepad and the pointer all
/// come in as <see cref="PlayerCommand"/>s and pointer samples; the window only maps its input here
/// and draws what this holds. The level flow is read, never changed: its panels are drawn from
/// here (one card at a time), and its saving and timings stay its own.
/// </summary>
public sealed class PlayerScreen
{
    private static readonly string[] s_buttonLabels = ["Hint", "Undo", "Restart", "Menu"];
    private static readonly string[] s_pauseLabels = ["Resume", "Restart", "Levels", "Settings", "Quit"];
    private static readonly string[] s_settingLabels = ["Sound volume", "Screen shake", "Full screen", "Reduced motion", "High contrast", "Key legend", "Anti-aliasing", "Share play data", "Game speed", "Frame rate", "Back"];
    // As stored (auto, on, off), then the same once changed since the window opened: it takes the new one when it next opens.
    private static readonly string[] s_antiAliasing = ["auto", "on", "off", "auto (on restart)", "on (on restart)", "off (on restart)"];
    private static readonly string[] s_volumes = Enumerable.Range(0, PlayerSettings.MaxVolume + 1).Select(v => $"{v}/{PlayerSettings.MaxVolume}").ToArray();
    private static readonly string[] s_speeds = ["normal", "fast"];
    private static readonly string[] s_frameRates = ["display", "60", "30"];

    // The card's place is as wide as the longest line it ever holds.
    private static readonly string s_longestNote = new[] { PlayerSession.NoWayOutText, OutOfPlayNote.Text, HudState.SoundOffNote }.MaxBy(t => TextMetrics.Width(t, 26f, true))!;

    // The sound switched off by M says so beside the volume, which is kept (and can be set) for when it is back on.
    private static readonly string[] s_mutedVolumes = s_volumes.Select(v => $"muted (M) \u00b7 {v}").ToArray();

    private readonly IReadOnlyList<LegendEntry> _legend;
    private readonly IReadOnlyList<LegendEntry> _legendUnfollowed;
    private readonly DollStage _stage = new();
    private readonly string[] _levelNames;
    private readonly ScreenPointer _pointer = new();
    private readonly string?[] _settingValues = new string?[s_settingLabels.Length];
    private readonly ContrastPalette _palette = new();
    private int _width;
    private int _height;
    private bool _legendShown;
    private int _settingsVersion = -1;
    private bool _pressOnHud;
    private int _pressedButton = -1;
    private int _hoverButton = -1;
    private Vector2 _lastPointer;
    private int _pointerFrames;
    private MenuPage _levelsFrom;
    private MenuPage? _pendingPage;
    private bool _isFullscreen;
    private readonly int _antiAliasingAtStart;
    private bool _followLegend = true;
    private bool? _soundShown;

    public PlayerScreen(PlayerSession session, PlayerSettings settings, IReadOnlyList<LegendEntry> legend)
    {
        Session = session;
        Settings = settings;
        // The HUD draws the teaching cards, so from now on the session has them due.
        session.ShowsLessons = true;
        _legend = legend;
        _legendUnfollowed = legend.Where(e => !e.FollowOnly).ToArray();
        _levelNames = session.Game.Content.Levels.Select(l => l.Name).ToArray();
        _antiAliasingAtStart = settings.AntiAliasing;
        var world = session.World;
        world.MakeCurrent();
        world.Pointer = _pointer;
        HideFlowPanels();
        Apply();
    }

    public PlayerSession Session { get; }

    public PlayerSettings Settings { get; }

    public HudLayout Layout { get; } = new();

    public BoardView View { get; } = new();

    public LevelSelect Levels { get; } = new();

    /// <summary>The HUD's texts, the card due and the buttons' looks, as of the last frame.</summary>
    public HudState Hud { get; } = new();

    /// <summary>The menu page on screen; while there is one, the game stands still.</summary>
    public MenuPage Page { get; private set; }

    /// <summary>The page on screen hides the whole board (the level select): the board need not be drawn under it.</summary>
    public bool HidesBoard => Page == MenuPage.Levels;

    /// <summary>The entry picked out on the pause or settings page.</summary>
    public int MenuCursor { get; private set; }

    /// <summary>The legend of keys is drawn (the player's setting).</summary>
    public bool ShowLegend => _legendShown;

    public bool HighContrast { get; private set; }

    /// <summary>Quit was chosen; the window closes.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>The window is asked to switch full screen; it clears the request when it has.</summary>
    public bool FullscreenRequested { get; set; }

    /// <summary>Whether the window is full screen, as the window says (the settings page shows it).</summary>
    public bool IsFullscreen
    {
        get => _isFullscreen;
        set
        {
            if (_isFullscreen != value)
            {
                _isFullscreen = value;
                _settingValues[(int)SettingEntry.FullScreen] = OnOff(value);
            }
        }
    }

    public static IReadOnlyList<string> ButtonLabels => s_buttonLabels;

    /// <summary>The title of the page on screen.</summary>
    public string MenuTitle => Page switch
    {
        MenuPage.Pause => "Paused",
        MenuPage.Settings => "Settings",
        MenuPage.Levels => "Levels",
        _ => "",
    };

    /// <summary>Entries of the pause or settings page.</summary>
    public int MenuCount => Page switch
    {
        MenuPage.Pause => s_pauseLabels.Length,
        MenuPage.Settings => s_settingLabels.Length,
        _ => 0,
    };

    public string MenuLabel(int entry) => Page == MenuPage.Settings ? s_settingLabels[entry] : s_pauseLabels[entry];

    /// <summary>The value shown beside a settings entry; null for none.</summary>
    public string? MenuValue(int entry) => Page == MenuPage.Settings ? _settingValues[entry] : null;

    /// <summary>Called when the window's size is known or has changed: lays out the HUD and frames the board afresh.</summary>
    public void SetWindow(int width, int height)
    {
        if (width == _width && height == _height)
        {
            return;
        }

        _width = width;
        _height = height;
        Relayout();
    }

    /// <summary>Opens a page straight away (the window's --screen, for screenshots and tests); before the first frame, once it has run and the level is known.</summary>
    public void Open(MenuPage page)
    {
        if (Session.World.FrameCount == 0)
        {
            _pendingPage = page;
            return;
        }

        switch (page)
        {
            case MenuPage.None:
                Close();
                break;
            case MenuPage.Levels:
                OpenLevels();
                break;
            default:
                Page = page;
                MenuCursor = 0;
                break;
        }
    }

    /// <summary>One command from a key, the gamepad or a button, read as the page on screen reads it.</summary>
    public void Command(PlayerCommand command)
    {
        Session.World.MakeCurrent();
        switch (Page)
        {
            case MenuPage.None:
                Play(command);
                break;
            case MenuPage.Pause:
                PauseCommand(command);
                break;
            case MenuPage.Settings:
                SettingsCommand(command);
                break;
            case MenuPage.Levels:
                LevelsCommand(command);
                break;
        }
    }

    /// <summary>
    /// The window's pointer this frame (<paramref name="position"/> in window pixels, y down; the
    /// wheel in notches): hovers and clicks the buttons, menu entries and tiles, and passes on to
    /// the game the presses that may swipe.
    /// </summary>
    public void Point(Vector2 position, bool down, bool held, bool up, float wheel)
    {
        Session.World.MakeCurrent();
        // Only a pointer that moves picks out an entry: one resting where a menu opens does not, nor
        // the first readings of a window, which can jump from the corner to where the pointer rests.
        var moved = _pointerFrames > 2 && position != _lastPointer;
        _lastPointer = position;
        _pointerFrames++;
        // A teaching card answered by this release was in front of the board all the same.
        var lesson = Session.Lesson is not null;
        if (Page == MenuPage.None)
        {
            PointInPlay(position, down, held, up);
        }
        else
        {
            _hoverButton = -1;
            _pressedButton = -1;
            PointInMenu(position, down, up, moved, wheel);
            _pressOnHud |= down;
        }

        // A card in front of the board takes a click as its answer; the board behind it takes no drag.
        var passes = !_pressOnHud && Page == MenuPage.None && Session.Ending == LevelEnding.None && !lesson;
        var game = new Vector2(position.X, _height - position.Y);
        _pointer.Set(passes && down, passes && up, passes && held, game);
        if (up || !held)
        {
            _pressOnHud = false;
        }
    }

    /// <summary>One frame: the game runs unless a menu is open (its first frame always runs, so there is a board), then the view and the HUD follow it.</summary>
    public void Tick(float dt)
    {
        var world = Session.World;
        world.MakeCurrent();
        if (Settings.Version != _settingsVersion)
        {
            Apply();
        }

        if (Page == MenuPage.None || world.FrameCount == 0)
        {
            Session.Tick(dt);
            if (Settings.FastSpeed && Page == MenuPage.None)
            {
                // Fast: two of the game's frames in one of the window's, so every slide, wait and
                // card takes half the time and the rules play out frame for frame as at normal speed.
                Session.Tick(dt);
            }
        }

        if (_pendingPage is { } pending)
        {
            _pendingPage = null;
            Open(pending);
        }

        _palette.Apply(GameController.instance?.levelManager.currentBoardGO, HighContrast);
        FollowLevel();
        View.Update(Page == MenuPage.None ? dt : 0f, Session.Moves > 0, Settings.ReducedMotion);
        Hud.Update(Session, Page, _hoverButton, _pressedButton);
        FollowSound();
        WatchOutOfPlay();
        Hud.PassTime(dt, Page);
    }

    /// <summary>Only a level whose view follows the play has an overview to switch to: the legend offers Tab there alone.</summary>
    private void FollowLevel()
    {
        var follows = Session.Level.Follow;
        if (follows == _followLegend)
        {
            return;
        }

        _followLegend = follows;
        View.Overview = false;
        Relayout();
    }

    /// <summary>The sign by the buttons and the settings page say whether the sound is on, however it was switched.</summary>
    private void FollowSound()
    {
        var on = Session.SoundOn;
        if (on == _soundShown)
        {
            return;
        }

        _soundShown = on;
        Hud.SoundOff = !on;
        _settingValues[(int)SettingEntry.Volume] = (on ? s_volumes : s_mutedVolumes)[Settings.Volume];
    }

    /// <summary>The first shark the player sees left behind is explained, once per player.</summary>
    private void WatchOutOfPlay()
    {
        // Looked for only on a board at rest: mid-swipe, a shark whose cell a bite is about to begin
        // in can read as left behind for a frame.
        if (Page != MenuPage.None || OutOfPlayNote.IsSeen(Settings) || !Session.IsBoardReady)
        {
            return;
        }

        // The teaching card says it where the level teaches it, and once it has the note has nothing to add.
        if (Session.Progress.IsTaught(Mechanic.SharkLeftBehind) || Session.TeachesInPlay(Mechanic.SharkLeftBehind))
        {
            OutOfPlayNote.MarkSeen(Settings);
            return;
        }

        _stage.Read(CellsManager.instance?.Gameboard);
        for (var i = 0; i < _stage.Count; i++)
        {
            if (_stage.StandingAt(i) == DollStanding.OutOfPlay)
            {
                Hud.Say(OutOfPlayNote.Text, OutOfPlayNote.Seconds);
                OutOfPlayNote.MarkSeen(Settings);
                return;
            }
        }
    }

    private void Play(PlayerCommand command)
    {
        switch (command)
        {
            case PlayerCommand.Up:
                Session.Press(InputController.MoveDirection.Up);
                break;
            case PlayerCommand.Down:
                Session.Press(InputController.MoveDirection.Down);
                break;
            case PlayerCommand.Left:
                Session.Press(InputController.MoveDirection.Left);
                break;
            case PlayerCommand.Right:
                Session.Press(InputController.MoveDirection.Right);
                break;
            case PlayerCommand.Undo:
                Session.Undo();
                break;
            case PlayerCommand.Hint:
                Session.Hint();
                break;
            case PlayerCommand.Restart:
                Session.Restart();
                break;
            case PlayerCommand.Menu:
                Open(MenuPage.Pause);
                break;
            case PlayerCommand.Levels:
                OpenLevels();
                break;
            case PlayerCommand.Overview:
                View.Overview = Session.Level.Follow && !View.Overview;
                break;
            case PlayerCommand.Sound:
                ToggleSound();
                break;
            case PlayerCommand.Confirm:
                Session.Confirm();
                break;
        }
    }

    private void ToggleSound()
    {
        Session.ToggleSound();
        Hud.Say(Session.SoundOn ? HudState.SoundOnNote : HudState.SoundOffNote, HudState.SoundNoteSeconds);
    }

    private void PauseCommand(PlayerCommand command)
    {
        switch (command)
        {
            case PlayerCommand.Up:
                MenuCursor = (MenuCursor + s_pauseLabels.Length - 1) % s_pauseLabels.Length;
                break;
            case PlayerCommand.Down:
                MenuCursor = (MenuCursor + 1) % s_pauseLabels.Length;
                break;
            case PlayerCommand.Confirm:
                Choose((PauseEntry)MenuCursor);
                break;
            case PlayerCommand.Menu or PlayerCommand.Undo:
                Close();
                break;
            case PlayerCommand.Levels:
                OpenLevels();
                break;
            case PlayerCommand.Sound:
                ToggleSound();
                break;
        }
    }

    private void Choose(PauseEntry entry)
    {
        switch (entry)
        {
            case PauseEntry.Resume:
                Close();
                break;
            case PauseEntry.Restart:
                Session.Restart();
                Close();
                break;
            case PauseEntry.Levels:
                OpenLevels();
                break;
            case PauseEntry.Settings:
                Page = MenuPage.Settings;
                MenuCursor = 0;
                break;
            case PauseEntry.Quit:
                QuitRequested = true;
                break;
        }
    }

    private void SettingsCommand(PlayerCommand command)
    {
        var count = s_settingLabels.Length;
        switch (command)
        {
            case PlayerCommand.Up:
                MenuCursor = (MenuCursor + count - 1) % count;
                break;
            case PlayerCommand.Down:
                MenuCursor = (MenuCursor + 1) % count;
                break;
            case PlayerCommand.Left:
                Change((SettingEntry)MenuCursor, -1);
                break;
            case PlayerCommand.Right:
                Change((SettingEntry)MenuCursor, 1);
                break;
            case PlayerCommand.Confirm:
                Change((SettingEntry)MenuCursor, 0);
                break;
            case PlayerCommand.Undo:
                Page = MenuPage.Pause;
                MenuCursor = (int)PauseEntry.Settings;
                break;
            case PlayerCommand.Menu:
                Close();
                break;
        }
    }

    /// <summary>Changes a setting: <paramref name="step"/> -1 or 1 from the arrows (the volume goes down or up), 0 from a choice (the volume goes up, round to silence after the loudest).</summary>
    private void Change(SettingEntry entry, int step)
    {
        switch (entry)
        {
            case SettingEntry.Volume:
                Settings.Volume = step == 0
                    ? (Settings.Volume + 1) % (PlayerSettings.MaxVolume + 1)
                    : Settings.Volume + step;
                break;
            case SettingEntry.ScreenShake:
                Settings.ScreenShake = !Settings.ScreenShake;
                break;
            case SettingEntry.FullScreen:
                FullscreenRequested = true;
                break;
            case SettingEntry.ReducedMotion:
                Settings.ReducedMotion = !Settings.ReducedMotion;
                break;
            case SettingEntry.HighContrast:
                Settings.HighContrast = !Settings.HighContrast;
                break;
            case SettingEntry.KeyLegend:
                Settings.ShowLegend = !Settings.ShowLegend;
                break;
            case SettingEntry.AntiAliasing:
                Settings.AntiAliasing += step < 0 ? -1 : 1;
                break;
            case SettingEntry.SharePlayData:
                Settings.SharePlayData = !Settings.SharePlayData;
                break;
            case SettingEntry.GameSpeed:
                Settings.FastSpeed = !Settings.FastSpeed;
                break;
            case SettingEntry.FrameRate:
                Settings.FrameRate += step < 0 ? -1 : 1;
                break;
            case SettingEntry.Back:
                if (step == 0)
                {
                    Page = MenuPage.Pause;
                    MenuCursor = (int)PauseEntry.Settings;
                }

                break;
        }

        if (Settings.Version != _settingsVersion)
        {
            Apply();
        }
    }

    private void LevelsCommand(PlayerCommand command)
    {
        var columns = Layout.TileColumns;
        switch (command)
        {
            case PlayerCommand.Up:
                Levels.Move(0, -1, columns);
                break;
            case PlayerCommand.Down:
                Levels.Move(0, 1, columns);
                break;
            case PlayerCommand.Left:
                Levels.Move(-1, 0, columns);
                break;
            case PlayerCommand.Right:
                Levels.Move(1, 0, columns);
                break;
            case PlayerCommand.Confirm:
                ChooseLevel(Levels.Cursor);
                return;
            case PlayerCommand.Undo:
                Page = _levelsFrom;
                MenuCursor = (int)PauseEntry.Levels;
                return;
            case PlayerCommand.Menu or PlayerCommand.Levels:
                Close();
                return;
        }

        Levels.KeepInSight(columns, Layout.TileRows);
    }

    /// <summary>Plays a level chosen on the level select, if it is open; the menus close.</summary>
    public bool ChooseLevel(int index)
    {
        if (Page != MenuPage.Levels || index < 0 || index >= Levels.Tiles.Count || !Levels.Tiles[index].Open)
        {
            return false;
        }

        Session.PlayLevel(index);
        Close();
        return true;
    }

    private void OpenLevels()
    {
        _levelsFrom = Page == MenuPage.Levels ? _levelsFrom : Page;
        var world = Session.World;
        world.MakeCurrent();
        // The stored level to play, and the one in play (a tool's --level) are reached.
        var reached = Math.Max(Saver.instance?.GetSavedLevelIndex() ?? 0, Session.LevelIndex);
        Levels.Fill(Session.Progress, Session.Game.Content.Levels, reached, Session.LevelIndex);
        Page = MenuPage.Levels;
        Levels.KeepInSight(Layout.TileColumns, Layout.TileRows);
    }

    private void Close()
    {
        Page = MenuPage.None;
        MenuCursor = 0;
    }

    /// <summary>A card stands in front of the board: the win or lose card, or a teaching card.</summary>
    private bool CardInFront => Session.Ending != LevelEnding.None || Session.Lesson is not null;

    private void PointInPlay(Vector2 position, bool down, bool held, bool up)
    {
        _hoverButton = ButtonAt(position);
        if (down)
        {
            _pressedButton = _hoverButton;
            _pressOnHud = _hoverButton >= 0;
        }

        if (up && !_pressOnHud && CardInFront)
        {
            Session.Confirm();
        }

        if (up && _pressedButton >= 0)
        {
            var clicked = _pressedButton == _hoverButton ? _pressedButton : -1;
            _pressedButton = -1;
            if (clicked >= 0)
            {
                Command((HudButton)clicked switch
                {
                    HudButton.Hint => PlayerCommand.Hint,
                    HudButton.Undo => PlayerCommand.Undo,
                    HudButton.Restart => PlayerCommand.Restart,
                    _ => PlayerCommand.Menu,
                });
            }
        }
        else if (!held)
        {
            _pressedButton = -1;
        }
    }

    private void PointInMenu(Vector2 position, bool down, bool up, bool moved, float wheel)
    {
        if (Page == MenuPage.Levels)
        {
            if (wheel != 0f)
            {
                Levels.Scroll(wheel > 0f ? -1 : 1, Layout.TileColumns, Layout.TileRows);
            }

            var tile = TileAt(position);
            if (tile >= 0 && (moved || down))
            {
                Levels.Pick(tile);
            }

            if (up && tile >= 0 && tile == Levels.Cursor)
            {
                ChooseLevel(tile);
            }

            return;
        }

        var row = MenuRowAt(position);
        if (row < 0)
        {
            return;
        }

        if (moved || down)
        {
            MenuCursor = row;
        }

        if (up && row == MenuCursor)
        {
            if (Page == MenuPage.Settings && (SettingEntry)row == SettingEntry.Volume)
            {
                // Left of the middle turns it down, right of it up.
                var r = Layout.MenuRows[row + 1];
                Change(SettingEntry.Volume, position.X < r.X + (r.Width * 0.5f) ? -1 : 1);
            }
            else
            {
                Command(PlayerCommand.Confirm);
            }
        }
    }

    private int ButtonAt(Vector2 p)
    {
        var buttons = Layout.Buttons;
        for (var i = 0; i < buttons.Count; i++)
        {
            if (buttons[i].Contains(p.X, p.Y))
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>The entry under the pointer; the panel's first row is its title.</summary>
    private int MenuRowAt(Vector2 p)
    {
        var rows = Layout.MenuRows;
        for (var i = 0; i < MenuCount && i + 1 < rows.Count; i++)
        {
            if (rows[i + 1].Contains(p.X, p.Y))
            {
                return i;
            }
        }

        return -1;
    }

    private int TileAt(Vector2 p)
    {
        var tiles = Levels.Tiles;
        var first = Levels.FirstRow * Layout.TileColumns;
        var last = Math.Min(tiles.Count, first + (Layout.TileRows * Layout.TileColumns));
        for (var i = first; i < last; i++)
        {
            if (Layout.Tile(i, Levels.FirstRow).Contains(p.X, p.Y))
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>The flow's four panels are drawn by the HUD from now on; their objects still say what the flow shows.</summary>
    private void HideFlowPanels()
    {
        if (Interface.instance is not { } ui)
        {
            return;
        }

        Hud.ReadFlow(ui);
        foreach (var panel in new[] { ui.startPanel, ui.winPanel, ui.gamePanel, ui.losePanel })
        {
            if (panel is null)
            {
                continue;
            }

            if (panel.GetComponent<UiPanel>() is { } back)
            {
                back.Enabled = false;
            }

            if (panel.GetComponentInChildren<UiText>() is { } text)
            {
                text.Enabled = false;
            }
        }
    }

    /// <summary>The settings as they stand reach the world and the layout.</summary>
    private void Apply()
    {
        _settingsVersion = Settings.Version;
        CameraShake.Enabled = Settings.ShakeAllowed;
        Motion.Reduced = Settings.ReducedMotion;
        HighContrast = Settings.HighContrast;
        _settingValues[(int)SettingEntry.Volume] = (_soundShown == false ? s_mutedVolumes : s_volumes)[Settings.Volume];
        _settingValues[(int)SettingEntry.GameSpeed] = s_speeds[Settings.FastSpeed ? 1 : 0];
        _settingValues[(int)SettingEntry.FrameRate] = s_frameRates[Settings.FrameRate];
        _settingValues[(int)SettingEntry.ScreenShake] = OnOff(Settings.ScreenShake);
        _settingValues[(int)SettingEntry.FullScreen] = OnOff(_isFullscreen);
        _settingValues[(int)SettingEntry.ReducedMotion] = OnOff(Settings.ReducedMotion);
        _settingValues[(int)SettingEntry.HighContrast] = OnOff(Settings.HighContrast);
        _settingValues[(int)SettingEntry.KeyLegend] = OnOff(Settings.ShowLegend);
        _settingValues[(int)SettingEntry.AntiAliasing] = s_antiAliasing[Settings.AntiAliasing + (Settings.AntiAliasing == _antiAliasingAtStart ? 0 : 3)];
        _settingValues[(int)SettingEntry.SharePlayData] = OnOff(Settings.SharePlayData);
        if (Settings.ShowLegend != _legendShown || _width == 0)
        {
            _legendShown = Settings.ShowLegend;
            Relayout();
        }
    }

    private void Relayout()
    {
        if (_width <= 0 || _height <= 0)
        {
            return;
        }

        Layout.Compute(_width, _height, !_legendShown ? null : _followLegend ? _legend : _legendUnfollowed, _levelNames, s_buttonLabels, s_longestNote);
        View.SetArea(_width, _height, Layout.BoardArea);
        if (Page == MenuPage.Levels)
        {
            Levels.KeepInSight(Layout.TileColumns, Layout.TileRows);
        }
    }

    private static string OnOff(bool on) => on ? "On" : "Off";
}

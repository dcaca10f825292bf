using Undertow.Game.Assist;
using Undertow.Game.Content;
using Undertow.Game.Controls;
using Undertow.Game.Menu;
using Undertow.Game.Progress;
using Undertow.Game.Screen;
using Undertow.Game.Session;
using Undertow.Platform;

namespace Undertow.Game.Tests.Support;

/// <summary>The player's screen over a real game, headless, in a window of a given size: commands in, frames of 1/60 s.</summary>
internal sealed class ScreenGame : IDisposable
{
    public const float Frame = 1f / 60f;

    public static readonly LegendEntry[] Legend = [new("\u2190\u2191\u2192\u2193", "move"), new("H", "hint"), new("Esc", "menu")];

    /// <summary>A game of the levels of <paramref name="levelsFolder"/> (null: the shipped ones), drawn in a window of <paramref name="width"/> by <paramref name="height"/>.</summary>
    public ScreenGame(
        string? levelsFolder,
        int width = 1280,
        int height = 720,
        SettingsStore? settings = null,
        ILevelRecords? records = null,
        int? startLevel = null,
        IReadOnlyList<LegendEntry>? legend = null,
        GameContent? content = null)
    {
        Settings = settings ?? SettingsStore.InMemory();
        Session = new PlayerSession(
            new GameSessionOptions { LevelsFolder = levelsFolder, Content = content, Settings = Settings, StartupSteps = false, StartLevel = startLevel },
            records: records);
        Screen = new PlayerScreen(Session, new PlayerSettings(Settings), legend ?? Legend);
        Screen.SetWindow(width, height);
    }

    public SettingsStore Settings { get; }

    public PlayerSession Session { get; }

    public PlayerScreen Screen { get; }

    public World World => Session.World;

    /// <summary>Runs frames until the board takes a swipe (or 10 s have passed).</summary>
    public ScreenGame Settle()
    {
        for (var i = 0; i < 600 && !(Screen.Page == MenuPage.None && Session.IsBoardReady); i++)
        {
            Tick();
        }

        return this;
    }

    public void Tick(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Screen.Tick(Frame);
        }
    }

    /// <summary>Commands as keys give them, between frames.</summary>
    public void Press(params PlayerCommand[] commands)
    {
        foreach (var command in commands)
        {
            Screen.Command(command);
        }
    }

    public void Dispose() => Session.Dispose();
}

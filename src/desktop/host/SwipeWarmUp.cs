using System.Runtime;
using System.Text;
using Undertow.Desktop.Input;
using Undertow.Desktop.Reporting;
using Undertow.Game.Assist;
using Undertow.Game.Content;
using Undertow.Game.Input;
using Undertow.Game.Menu;
using Undertow.Game.Progress;
using Undertow.Game.Screen;
using Undertow.Game.Session;
using Undertow.Platform;

namespace Undertow.Desktop;

/// <summary>
/// Plays the road of a swipe once while the window opens, so that the player's first swipe does not
/// wait for code being compiled: two small boards in a game of their own, in a world of its own on a
/// thread of its own, with settings in memory, progress in a folder of its own and the program's
/// services reporting to an outbox that keeps nothing. One swipe slides both dolls, lets a net take
/// the shark and the swimmer climb out (the win saved as the player's would be); on the next board
/// a shark takes the swimmer. Nothing of it reaches the player's game, files or reports.
/// </summary>
internal static class SwipeWarmUp
{
    private const float Frame = 1f / 60f;

    // Enough for the climb, the next board and the bite with its card; a board that ends sooner stops sooner.
    private const int MostFrames = 600;

    private static readonly (string file, string text)[] s_boards =
    [
        ("warm-up-1.json", """{ "name": "Warm-up", "grid": ["E . F", ". . .", "C . S"] }"""),
        ("warm-up-2.json", """{ "name": "Warm-up", "grid": ["S . C"] }"""),
    ];

    /// <summary>Starts the warm-up on a thread of the pool; the task ends when it has played, true when the swipes ran to the bite.</summary>
    public static Task<bool> Start() => Task.Run(Run);

    /// <summary>
    /// Whether a warm-up has anything to do: a native build compiled everything before it shipped.
    /// Told by the JIT having compiled anything yet, not by the runtime's dynamic-code feature, which
    /// the JIT build switches off as the native build has it (so that a slip shows in the tests).
    /// </summary>
    public static bool IsUseful => JitInfo.GetCompiledMethodCount() > 0;

    /// <summary>Whether the window plays it: where it is useful, unless UNDERTOW_SWIPE_WARM_UP=off (the swipes benchmark's comparison).</summary>
    public static bool IsWanted => IsUseful && !string.Equals(Environment.GetEnvironmentVariable("UNDERTOW_SWIPE_WARM_UP"), "off", StringComparison.OrdinalIgnoreCase);

    private static bool Run()
    {
        // The progress is kept in a file as the window keeps the player's, so that a win's saving goes
        // the same road too: in a folder of the warm-up's own, gone when it is done.
        var scratch = Path.Combine(Path.GetTempPath(), "undertow-warm-up-" + Guid.NewGuid().ToString("N"));
        try
        {
            return Play(scratch);
        }
        catch (Exception e) when (e is ContentException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            // A warm-up that cannot play costs the first swipe its compile time and nothing else.
            Log.Debug($"The swipe warm-up did not play: {e.Message}");
            return false;
        }
        finally
        {
            try
            {
                if (Directory.Exists(scratch))
                {
                    Directory.Delete(scratch, recursive: true);
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Debug($"The swipe warm-up's folder {scratch} was left: {e.Message}");
            }
        }
    }

    private static bool Play(string scratch)
    {
        var content = GameContent.DefaultContentFolder;
        var tutorials = Path.Combine(content, "tutorials");
        var levels = s_boards
            .Select(b => LevelLoader.Parse(b.file, Encoding.UTF8.GetBytes(b.text), tutorials, new Dictionary<string, Tutorial>()))
            .ToList();
        // The program's own services and start-up steps, so that what a level's start, a swipe and
        // a win report goes the same road; the outbox keeps nothing and the shake stays in this world.
        using var services = LocalServices.Open("", new ReportingOptions(AnalyticsEnabled: false, HapticsEnabled: true));
        var settings = SettingsStore.InMemory();
        var progress = ProgressStore.Open(scratch, "warm-up", settings);
        using var player = new PlayerSession(
            new GameSessionOptions
            {
                Content = GameContent.WithLevels(levels, Path.Combine(content, "warm-up"), content),
                Settings = settings.Routed(progress),
                StartLevel = 0,
                Services = services.Set,
                LogsToProcess = false,
            },
            [InputController.MoveDirection.Up, InputController.MoveDirection.Right],
            new StoredLevelRecords(progress));
        var screen = new PlayerScreen(player, new PlayerSettings(SettingsStore.InMemory()), KeyCommands.Legend);
        screen.SetWindow(1280, 720);
        for (var i = 0; i < MostFrames && player.Ending != LevelEnding.Lost; i++)
        {
            screen.Tick(Frame);
        }

        return player.Ending == LevelEnding.Lost;
    }
}

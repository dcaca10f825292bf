/*
 * Sets up the options of the root command and plays the game in a window, ending in an exit code.
 * Parsing checks numbers and paths; the action that Configure registers then checks the endpoint
 * and the moves, packs everything into one PlayOptions and calls Run. Run opens the log, the claim
 * on the data folder, the settings and the services in that order, then builds the game while the
 * window loads. The two meet at building.Finish, after which the window runs the host. The
 * clean-up depends on the order in which things were opened, and the progress store is shared
 * between the building and the closing code.
 */
using System.CommandLine;
using System.Runtime.InteropServices;
using Undertow.Desktop.Reporting;
using Undertow.Desktop.Window;
using Undertow.Game.Content;
using Undertow.Game.Input;
using Undertow.Game.Menu;
using Undertow.Game.Progress;
using Undertow.Game.Sdk;
using Undertow.Platform;
using Undertow.Platform.Services;

namespace Undertow.Desktop;

/// <summary>The default command: play in a window.</summary>
internal static class PlayCommand
{
    public const string LogFileName = "undertow.log";

    /// <summary>A week of play at 60 frames a second: any script fits, and the count cannot overflow.</summary>
    public const int MaxFrames = 60 * 60 * 60 * 24 * 7;

    public static void Configure(RootCommand root)
    {
        var screenshot = new Option<string>("--screenshot") { Description = "Save the last frame to FILE (.png) and quit; with --frames N, after N frames (default 120).", HelpName = "FILE" }.Checked(PathOption.Wants.File);
        var frames = NumberOption.Create("--frames", 1, MaxFrames, "Run N frames of 1/60 s each, then quit");
        var moves = new Option<string>("--moves") { Description = "Play these swipes, each as soon as the board is ready: U, D, L, R (e.g. \"URDL\").", HelpName = "MOVES" };
        var level = NumberOption.Create("--level", 1, LevelOptions.MaxLevelNumber, "Start on level N, as numbered on screen (1 is the first); nothing is stored until it is won or lost");
        var levels = new Option<string>("--levels") { Description = "Play the level files of DIR instead of the shipped ones.", HelpName = "DIR" }.Checked(PathOption.Wants.Folder);
        var dataDir = new Option<string>("--data-dir") { Description = $"Keep settings, log and screenshots in DIR (else ${DataFolder.EnvironmentVariable}, else the user's application data folder).", HelpName = "DIR" }.Checked(PathOption.Wants.Folder);
        var mute = new Option<bool>("--mute") { Description = "Open no audio device: play in silence." };
        var frameReport = new Option<string>("--frame-report") { Description = "Write one line per frame with its time in ms to FILE (the first line counts from start-up).", HelpName = "FILE" }.Checked(PathOption.Wants.File);
        var startupReport = new Option<bool>("--startup-report") { Description = "Print the time of each start-up step, up to the first frame on screen." };
        var uncapped = new Option<bool>("--uncapped") { Description = "Turn vsync off and draw frames as fast as they come." };
        var noAnalytics = new Option<bool>("--no-analytics") { Description = $"Report nothing to the analytics services (also {ReportingOptions.AnalyticsVariable}=off)." };
        var msaa = new Option<string>("--msaa") { Description = "Anti-aliasing for this run: auto (off where the graphics are drawn in software), on or off; the player's setting otherwise.", HelpName = "auto|on|off" };
        msaa.AcceptOnlyFromAmong("auto", "on", "off");
        var noHaptics = new Option<bool>("--no-haptics") { Description = $"No camera shake for haptic feedback (also {ReportingOptions.HapticsVariable}=off)." };
        var endpoint = new Option<string>("--analytics-endpoint") { Description = "Forward the outbox's rows to this event stream (nats://host:port, comma-separated for a cluster's servers); else the settings file's \"analyticsEndpoint\", else nothing leaves the machine.", HelpName = "URL" };
        var verbose = new Option<bool>("--verbose") { Description = "Show the game's debug lines on the console too (the log file always has them)." };
        var screen = new Option<string>("--screen") { Description = "Open on a menu page: menu (the pause menu), settings or levels; the game stands still behind it.", HelpName = "PAGE" };
        screen.AcceptOnlyFromAmong("menu", "settings", "levels");
        // Listing an option here is what makes the root command recognise it, so a new one has to
        // be added to this array as well as declared above.
        foreach (var option in new Option[] { screenshot, frames, moves, level, levels, dataDir, mute, frameReport, startupReport, uncapped, msaa, noAnalytics, noHaptics, endpoint, verbose, screen })
        {
            root.Options.Add(option);
        }

        root.SetAction(parse =>
        {
            // An absent --moves becomes "", so the check below and PlayOptions.Moves both get text
            // instead of null.
            var moveText = parse.GetValue(moves) ?? "";
            // A bad endpoint typed on the command line stops the start with a usage error, unlike
            // one from the settings file, which StartForwarding merely warns about.
            if (parse.GetValue(endpoint) is { } url && !Playtest.StreamNames.TryParseEndpoint(url, out _, out _, out var badUrl))
            {
                Console.Error.WriteLine($"undertow: --analytics-endpoint {url}: {badUrl}.");
                return ExitCode.Usage;
            }

            try
            {
                // Called for its FormatException alone: the parsed moves are dropped and the
                // options carry the text, so a wrong letter is reported before a window or log is
                // opened.
                MoveLetters.Parse(moveText);
            }
            catch (FormatException e)
            {
                Console.Error.WriteLine($"undertow: --moves: {e.Message}.");
                return ExitCode.Usage;
            }

            var shot = parse.GetValue(screenshot);
            // Frames keeps "not given" apart from a number: --screenshot alone gives 120 frames (2
            // s of play at 1/60 s each), --screenshot with --frames 30 gives 30, and neither gives
            // null, which sets no limit here. Msaa and Screen are null when their option is
            // absent; other words were refused while parsing by AcceptOnlyFromAmong.
            var options = new PlayOptions
            {
                ScreenshotPath = shot,
                Frames = parse.GetValue(frames) ?? (shot is not null ? 120 : null),
                Moves = moveText,
                Level = parse.GetValue(level),
                LevelsDirectory = parse.GetValue(levels),
                DataDirectory = DataFolder.Resolve(parse.GetValue(dataDir)),
                Mute = parse.GetValue(mute),
                FrameReportPath = parse.GetValue(frameReport),
                StartupReport = parse.GetValue(startupReport),
                Uncapped = parse.GetValue(uncapped),
                Msaa = parse.GetValue(msaa) switch
                {
                    "auto" => MsaaMode.Auto,
                    "on" => MsaaMode.On,
                    "off" => MsaaMode.Off,
                    _ => null,
                },
                Reporting = ReportingOptions.Resolve(parse.GetValue(noAnalytics), parse.GetValue(noHaptics)),
                Verbose = parse.GetValue(verbose),
                AnalyticsEndpoint = parse.GetValue(endpoint),
                Screen = parse.GetValue(screen) switch
                {
                    "menu" => MenuPage.Pause,
                    "settings" => MenuPage.Settings,
                    "levels" => MenuPage.Levels,
                    _ => null,
                },
            };
            return Run(options);
        });
    }

    /// <summary>The host the window plays: the game over its levels.</summary>
    internal static IGameHost CreateHost(PlayOptions options, SettingsStore settings, ServiceSet services, ILevelRecords records, Action<string>? stepDone = null, Action<PlayerSettings>? settingsChanged = null) =>
        new GameHost(options, settings, services, records, stepDone, settingsChanged);

    /// <summary>Forwards the outbox to the event stream when an endpoint is set (command line, else settings file) and play data is kept.</summary>
    private static OutboxForwarder? StartForwarding(LocalServices services, PlayOptions options, SettingsStore settings)
    {
        var endpoint = options.AnalyticsEndpoint ?? settings.GetText(AnalyticsEndpointKey);
        // Without an endpoint, or without a file behind the outbox, there is nothing to forward.
        // Null is a valid answer, since the using in Run skips it.
        if (string.IsNullOrWhiteSpace(endpoint) || services.Outbox.FilePath is null)
        {
            return null;
        }

        // An endpoint from the command line has already passed this same check in Configure's
        // action, so a failure here is put down to the settings file. It costs the forwarding and
        // not the game: play goes on.
        if (!Playtest.StreamNames.TryParseEndpoint(endpoint, out _, out _, out var why))
        {
            Log.Warning($"Settings file: \"{AnalyticsEndpointKey}\" {endpoint}: {why}; nothing is forwarded.");
            return null;
        }

        return OutboxForwarder.Start(services.Outbox, endpoint);
    }

    /// <summary>The settings file's key for the event stream the outbox forwards to.</summary>
    public const string AnalyticsEndpointKey = "analyticsEndpoint";

    /// <summary>
    /// Returns Failed without a display, for a content fault or when the window cannot open, Usage
    /// for a level out of range, and otherwise what the window's own run returns.
    /// </summary>
    internal static int Run(PlayOptions options)
    {
        var startup = new StartupReport();
        startup.Mark("command line");
        // Asked before the log file and the claim are opened, so a machine without a display gets
        // its answer on the console alone.
        if (!DisplayCheck.HasDisplay(out var why))
        {
            Console.Error.WriteLine($"undertow: no display to open a window on ({why}).");
            return ExitCode.Failed;
        }

        var console = new ConsoleLogSink(options.Verbose ? LogLevel.Debug : LogLevel.Info);
        Log.AddSink(console);
        using var file = new FileLogSink(Path.Combine(options.DataDirectory, LogFileName), header: $"{AppVersion.Caption} ({RuntimeInformation.RuntimeIdentifier})");
        Log.AddSink(file);
        // Held until Run returns: the services and the forwarder, declared inside the try, are
        // disposed before it, and the log file, declared earlier, after it.
        using var claim = DataFolderClaim.Take(options.DataDirectory);
        try
        {
            var settings = SettingsStore.Open(options.DataDirectory);
            options = options with { Platform = PlatformSetting.Read() ?? PlatformKind.Other };
            // One identity for both the services and the progress store below, so the two agree on
            // which level set is being played.
            var levelSet = ProgressStore.IdentityOf(options.LevelsDirectory);
            // "Share play data" off writes nothing at all, the outbox's file included, until it is turned on.
            using var services = LocalServices.Open(options.DataDirectory, options.Reporting, levelSet, settings.GetInt(PlayerSettings.SharePlayDataKey, 1) != 0);
            // Declared after the services and so disposed before them: forwarding ends while the
            // outbox it reads is still open.
            using var forwarder = StartForwarding(services, options, settings);
            startup.Mark("display, log, settings, outbox");

            // The game is read, checked and built while the window opens: neither needs the other
            // before the first frame. The window stays hidden until the game is known to start, so a
            // content fault is said without a window ever showing.
            var step = startup.Beside();
            // Assigned by the building code and read in the finally below, which may run before
            // the store has been opened; null then means there is no save to wait for.
            ProgressStore? progress = null;
            var building = HostBuilding.Start(() =>
            {
                // The saved level belongs to the level set in play; the other settings stay the player's.
                progress = ProgressStore.Open(options.DataDirectory, levelSet, settings);
                progress.WriteBehind();
                step("progress file");
                // The last argument keeps the outbox in step when the player changes "Share play
                // data" during play; its starting value was given to LocalServices.Open.
                return CreateHost(options, settings.Routed(progress), services.Set, new StoredLevelRecords(progress), step, changed => services.Outbox.Sharing = changed.SharePlayData);
            });
            var window = new GameWindow(options, settings, startup);
            try
            {
                // A failure to open is kept for later instead of returned at once. The building is
                // finished first, so a content fault is reported ahead of a window fault, and a
                // host that was built still reaches the using that disposes it.
                var opened = window.Load(out var error);
                IGameHost host;
                try
                {
                    host = building.Finish();
                    startup.Mark("waiting for the game");
                }
                catch (ContentException e)
                {
                    return LevelOptions.Fault(Console.Error, e);
                }
                catch (ArgumentOutOfRangeException e)
                {
                    // .NET appends the parameter's name to this exception's message. "no such
                    // level (Parameter 'level')" is cut to "no such level"; a message without that
                    // ending gives -1 and is kept whole.
                    var cut = e.Message.IndexOf(" (Parameter", StringComparison.Ordinal);
                    return LevelOptions.Usage(Console.Error, $"--level {options.Level}: {(cut > 0 ? e.Message[..cut] : e.Message)}.");
                }

                // The host is disposed at the end of this block, before the finally unloads the
                // window it was played in.
                using (host)
                {
                    if (!opened)
                    {
                        Console.Error.WriteLine($"undertow: {error}.");
                        return ExitCode.Failed;
                    }

                    return window.Run(host);
                }
            }
            finally
            {
                // Reached on each way out, including a window that failed to open. The wait for
                // the save comes after the host is disposed and is limited to ten seconds, so a
                // slow disk cannot hold up closing without end; its warning still reaches the log
                // because the sinks are removed later.
                window.Unload();
                // The last win's save may still be on its way to the disk.
                if (Volatile.Read(ref progress) is { } written && !written.Flush(TimeSpan.FromSeconds(10)))
                {
                    Log.Warning($"Progress file {written.FilePath} was still being written as the game closed.");
                }
            }
        }
        finally
        {
            // Both sinks leave the log before the using closes the file, so no later line is sent
            // to a closed file.
            Log.RemoveSink(file);
            Log.RemoveSink(console);
        }
    }
}

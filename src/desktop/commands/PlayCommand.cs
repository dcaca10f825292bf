using System.CommandLine;
using Undertow.Desktop.Reporting;
using Undertow.Desktop.Window;
using Undertow.Game.Content;
using Undertow.Game.Input;
using Undertow.Game.Sdk;
using Undertow.Platform;
using Undertow.Platform.Services;

namespace Undertow.Desktop;

/// <summary>The default command: play in a window.</summary>
internal static class PlayCommand
{
    public static void Configure(RootCommand root)
    {
        var screenshot = new Option<string>("--screenshot") { Description = "Save the last frame to FILE (.png) and quit; with --frames N, after N frames (default 120).", HelpName = "FILE" };
        var frames = new Option<int?>("--frames") { Description = "Run N frames of 1/60 s each, then quit.", HelpName = "N" };
        var moves = new Option<string>("--moves") { Description = "Play these swipes, each as soon as the board is ready: U, D, L, R (e.g. \"URDL\").", HelpName = "MOVES" };
        var level = new Option<int?>("--level") { Description = "Start on level N, as numbered on screen (1 is the first).", HelpName = "N" };
        var levels = new Option<string>("--levels") { Description = "Play the level files of DIR instead of the shipped ones.", HelpName = "DIR" };
        var dataDir = new Option<string>("--data-dir") { Description = $"Keep settings, log and screenshots in DIR (else ${DataFolder.EnvironmentVariable}, else the user's application data folder).", HelpName = "DIR" };
        var mute = new Option<bool>("--mute") { Description = "Open no audio device: play in silence." };
        var frameReport = new Option<string>("--frame-report") { Description = "Write one line per frame with its time in ms to FILE (the first line counts from start-up).", HelpName = "FILE" };
        var uncapped = new Option<bool>("--uncapped") { Description = "Turn vsync off and draw frames as fast as they come." };
        var noAnalytics = new Option<bool>("--no-analytics") { Description = $"Report nothing to the analytics services (also {ReportingOptions.AnalyticsVariable}=off)." };
        var noHaptics = new Option<bool>("--no-haptics") { Description = $"No camera shake for haptic feedback (also {ReportingOptions.HapticsVariable}=off)." };
        frames.Validators.Add(r =>
        {
            if (r.GetValueOrDefault<int?>() is < 1)
            {
                r.AddError("--frames must be at least 1.");
            }
        });
        level.Validators.Add(r =>
        {
            if (r.GetValueOrDefault<int?>() is < 1)
            {
                r.AddError("--level counts from 1.");
            }
        });
        foreach (var option in new Option[] { screenshot, frames, moves, level, levels, dataDir, mute, frameReport, uncapped, noAnalytics, noHaptics })
        {
            root.Options.Add(option);
        }

        root.SetAction(parse =>
        {
            var moveText = parse.GetValue(moves) ?? "";
            try
            {
                MoveLetters.Parse(moveText);
            }
            catch (FormatException e)
            {
                Console.Error.WriteLine($"undertow: --moves: {e.Message}.");
                return 2;
            }

            var shot = parse.GetValue(screenshot);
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
                Uncapped = parse.GetValue(uncapped),
                Reporting = ReportingOptions.Resolve(parse.GetValue(noAnalytics), parse.GetValue(noHaptics)),
            };
            return Run(options);
        });
    }

    /// <summary>The host the window plays: the game over its levels.</summary>
    internal static IGameHost CreateHost(PlayOptions options, SettingsStore settings, ServiceSet services) => new GameHost(options, settings, services);

    internal static int Run(PlayOptions options)
    {
        if (!DisplayCheck.HasDisplay(out var why))
        {
            Console.Error.WriteLine($"undertow: no display to open a window on ({why}).");
            return 1;
        }

        var console = new ConsoleLogSink(LogLevel.Info);
        Log.AddSink(console);
        using var file = new FileLogSink(Path.Combine(options.DataDirectory, "undertow.log"));
        Log.AddSink(file);
        try
        {
            var settings = SettingsStore.Open(options.DataDirectory);
            PlatformSetting.Apply();
            using var services = LocalServices.Open(options.DataDirectory, options.Reporting);
            IGameHost host;
            try
            {
                host = CreateHost(options, settings, services.Set);
            }
            catch (Exception e) when (e is ContentException or ArgumentOutOfRangeException)
            {
                Console.Error.WriteLine($"undertow: {e.Message}");
                return 1;
            }

            using (host)
            {
                var window = new GameWindow(options, settings);
                try
                {
                    if (!window.Load(out var error))
                    {
                        Console.Error.WriteLine($"undertow: {error}.");
                        return 1;
                    }

                    return window.Run(host);
                }
                finally
                {
                    window.Unload();
                }
            }
        }
        finally
        {
            Log.RemoveSink(file);
            Log.RemoveSink(console);
        }
    }
}

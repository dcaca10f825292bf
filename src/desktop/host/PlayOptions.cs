using Undertow.Desktop.Reporting;
using Undertow.Desktop.Window;
using Undertow.Game.Menu;
using Undertow.Platform;

namespace Undertow.Desktop;

/// <summary>What the command line asked of a play session; the host and the window each read their part.</summary>
internal sealed record PlayOptions
{
    /// <summary>Level to start on, as shown on screen (1 is the first); null plays the one stored under "SavedLevel".</summary>
    public int? Level { get; init; }

    /// <summary>Folder of level files to play instead of the shipped ones.</summary>
    public string? LevelsDirectory { get; init; }

    /// <summary>The platform the game reports (the UNDERTOW_PLATFORM setting); the desktop unless set.</summary>
    public PlatformKind Platform { get; init; } = PlatformKind.Other;

    /// <summary>The player's data folder (settings, log, screenshots).</summary>
    public required string DataDirectory { get; init; }

    /// <summary>No audio device is opened; the sources keep time silently.</summary>
    public bool Mute { get; init; }

    /// <summary>Vsync off, frames as fast as they come.</summary>
    public bool Uncapped { get; init; }

    /// <summary>Run this many frames (each 1/60 s of game time), then quit; null runs until the window closes.</summary>
    public int? Frames { get; init; }

    /// <summary>Where to save the last frame when <see cref="Frames"/> runs out.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Swipes to play, one letter each (U, D, L, R), each as soon as the board is ready.</summary>
    public string Moves { get; init; } = "";

    /// <summary>File that receives one line per frame with its time in milliseconds.</summary>
    public string? FrameReportPath { get; init; }

    /// <summary>Whether analytics are reported and haptics shake the view.</summary>
    public ReportingOptions Reporting { get; init; } = ReportingOptions.Default;

    /// <summary>The game's debug lines reach the console as well as the log file.</summary>
    public bool Verbose { get; init; }

    /// <summary>The event stream the outbox forwards to (nats://host:port, comma-separated for a cluster); else the settings file's "analyticsEndpoint"; else none.</summary>
    public string? AnalyticsEndpoint { get; init; }

    /// <summary>A menu page to open on (the pause menu, the settings, the level select); null starts in play.</summary>
    public MenuPage? Screen { get; init; }
    /// <summary>Anti-aliasing for this run, in place of the player's setting (tests and benchmarks); null uses the setting.</summary>
    public MsaaMode? Msaa { get; init; }

    /// <summary>Print the time of each start-up step once the first frame is on screen.</summary>
    public bool StartupReport { get; init; }

    /// <summary>Window size to open with, overriding the remembered one (tests and benchmarks).</summary>
    public (int width, int height)? WindowSize { get; init; }
}

using Undertow.Game.Content;
using Undertow.Platform;
using Undertow.Platform.Services;

namespace Undertow.Game.Session;

/// <summary>What a game session is started with; every member has a default.</summary>
public sealed record GameSessionOptions
{
    /// <summary>The folder of level files, played in file-name order; null: the content folder's levels.</summary>
    public string? LevelsFolder { get; init; }

    /// <summary>The folder holding scene.json and the tutorials; null: the content shipped beside the program.</summary>
    public string? ContentFolder { get; init; }

    /// <summary>The player's stored settings; null: a store in memory only.</summary>
    public SettingsStore? Settings { get; init; }

    /// <summary>Where the pointer comes from; null: a new <see cref="VirtualPointer"/>.</summary>
    public IPointerSource? Pointer { get; init; }

    /// <summary>Content read beforehand; when set, the two folders above are not read.</summary>
    public GameContent? Content { get; init; }

    /// <summary>The 0-based index of the level to play first, in place of the stored one; nothing is stored for it.</summary>
    public int? StartLevel { get; init; }

    /// <summary>
    /// Whether the start-up steps run and the publisher kit is initialised (the game in the window);
    /// simulations and searches leave them out.
    /// </summary>
    public bool StartupSteps { get; init; } = true;

    /// <summary>The platform the game reports (the window's is the UNDERTOW_PLATFORM setting, <see cref="Sdk.PlatformSetting"/>); the desktop unless set.</summary>
    public PlatformKind Platform { get; init; } = PlatformKind.Other;

    /// <summary>The services the game reports to; null: silent stand-ins.</summary>
    public ServiceSet? Services { get; init; }

    /// <summary>
    /// Whether the game's log lines reach the program's own sinks; off for games played on the side
    /// (a hint's search, a replay), whose lines reach only the sinks of their thread.
    /// </summary>
    public bool LogsToProcess { get; init; } = true;
}

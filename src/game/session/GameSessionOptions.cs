using Undertow.Game.Content;
using Undertow.Platform;

namespace Undertow.Game.Session;

/// <summary>What a game session is started with; every member has a default.</summary>
public sealed class GameSessionOptions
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
    internal GameContent? Content { get; init; }

    /// <summary>The 0-based index of the level to play first, in place of the stored one; nothing is stored for it.</summary>
    public int? StartLevel { get; init; }

    /// <summary>
    /// Whether the start-up steps run and the publisher kit is initialised (the game, simulate);
    /// the solver's sessions leave them out, so nothing it tries reaches the services.
    /// </summary>
    public bool StartupSteps { get; init; } = true;
}

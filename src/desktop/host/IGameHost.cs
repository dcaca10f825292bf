using Undertow.Platform;

namespace Undertow.Desktop;

/// <summary>
/// What the window needs of the game: the world it draws, one frame of play, and the player's commands.
/// The window never reaches into game types; everything it draws it finds in <see cref="World"/>.
/// </summary>
internal interface IGameHost : IDisposable
{
    /// <summary>The world the window draws and ticks; read every frame, so a host may replace it.</summary>
    World World { get; }

    /// <summary>The sound slots of the game in <see cref="World"/>; the window gives them their sound when the world is new.</summary>
    IReadOnlyList<AudioClip> Clips { get; }

    /// <summary>Scripted moves (`--moves`) not played yet.</summary>
    int ScriptLeft { get; }

    /// <summary>One frame of the game, <paramref name="dt"/> seconds long; a swipe pressed and waiting plays first if the board is ready.</summary>
    void Tick(float dt);

    /// <summary>A swipe from a key (0 up, 1 down, 2 left, 3 right): played when the board is ready, kept one deep until then.</summary>
    void Press(int direction);

    /// <summary>R: builds the current level again.</summary>
    void RestartLevel();

    /// <summary>M: switches sound on or off.</summary>
    void ToggleSound();

    /// <summary>H: shows a hint (may do nothing).</summary>
    void Hint();

    /// <summary>Backspace or Z: takes the last swipe back (may do nothing).</summary>
    void Undo();
}

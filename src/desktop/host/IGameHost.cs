using Undertow.Game.Screen;
using Undertow.Platform;

namespace Undertow.Desktop;

/// <summary>
/// What the window needs of the game: the world it draws, the player's screen it draws over it and
/// passes its input to, and one frame of play. The window maps keys, pad and pointer to the screen
/// and draws what the world and the screen hold; it never reaches further into the game.
/// </summary>
internal interface IGameHost : IDisposable
{
    /// <summary>The world the window draws and ticks; read every frame, so a host may replace it.</summary>
    World World { get; }

    /// <summary>The sound slots of the game in <see cref="World"/>; the window gives them their sound when the world is new.</summary>
    IReadOnlyList<AudioClip> Clips { get; }

    /// <summary>The HUD, cards and menus over the board; the window's commands and pointer go here.</summary>
    PlayerScreen Screen { get; }

    /// <summary>Scripted moves (`--moves`) not played yet.</summary>
    int ScriptLeft { get; }

    /// <summary>One frame of <paramref name="dt"/> seconds: the game (unless a menu stops it), then the screen.</summary>
    void Tick(float dt);
}

using Undertow.Desktop.Rendering;

namespace Undertow.Desktop.Window;

/// <summary>
/// A look into the window's frames from outside the game, for whoever times or varies them (the
/// benchmarks): the window asks it what each frame draws and tells it when each was shown. The game
/// itself runs with none, drawing everything.
/// </summary>
internal interface IFrameObserver
{
    /// <summary>Once the window has loaded, before its first frame: the renderer that draws the board.</summary>
    void Loaded(BoardRenderer renderer);

    /// <summary>What frame <paramref name="frame"/> (counted from 1) draws; asked just before it is drawn.</summary>
    FrameDrawing Drawing(int frame);

    /// <summary>After frame <paramref name="frame"/> is on screen, with where its time went.</summary>
    void Shown(int frame, in FrameSplit split);

    /// <summary>Whether the window goes on after frame <paramref name="frame"/>; false closes it as the menu's Quit would.</summary>
    bool GoesOn(int frame) => true;
}

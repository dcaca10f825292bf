namespace Undertow.Desktop.Window;

/// <summary>
/// What happened since the last frame, as the idle rule weighs it: whether something in the scene
/// moves by itself, whether a mark over it does (the tutorial's hand), whether the player did something (a key, a button, a click, the wheel, a drag),
/// whether the pointer only moved, whether the window changed (its size, its focus, full screen),
/// whether a menu is open (the game stands still behind it), and whether motion is reduced.
/// </summary>
internal readonly record struct FrameActivity(bool Moving, bool Acted, bool Pointed, bool WindowChanged, bool MenuOpen, bool ReducedMotion, bool MarksMove = false);

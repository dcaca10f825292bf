namespace Undertow.Desktop.Window;

/// <summary>
/// When the window may stop drawing the scene. While anything moves every frame is drawn whole. At
/// rest the scene is kept and the player's screen drawn live over it, the scene drawn anew only a
/// few times a second for its ambient motion; once the player has been quiet a few seconds the
/// scene stands still, and the window waits for input,
/// drawing nothing; a pointer that only moves draws the screen over the kept scene (hover), a key,
/// a click or the window changing draws whole again. Marks that move over the board (the tutorial's
/// hand) keep the window from idling, drawn live over the kept scene. Behind a menu, where the
/// game's clock stands still, the window idles as soon as the scene is kept. Behind a menu the game stands still and with reduced motion the
/// ambient motion should, so there the kept scene is used as soon as the board is at rest.
/// </summary>
internal sealed class IdleRule
{
    /// <summary>How long after the player's last act, with nothing moving, the window starts to idle.</summary>
    public const double QuietSeconds = 3;

    /// <summary>How often the scene is drawn anew at rest, before the quiet has lasted: the water's and the dolls' idle motion, slow enough that this rate reads as motion.</summary>
    public const double AmbientFps = 10;

    private double _lastActive = double.NegativeInfinity;
    private double _keptAt;
    private bool _kept;

    /// <summary>The kind of the frame at <paramref name="now"/> (seconds, any origin) after <paramref name="activity"/>.</summary>
    public FrameKind Next(double now, in FrameActivity activity)
    {
        // What the player does may change the board or its look (a palette from the settings page)
        // without anything then moving: the scene is drawn anew. Behind a menu nothing moves, even
        // a slide the menu stopped halfway.
        if ((activity.Moving && !activity.MenuOpen) || activity.WindowChanged || activity.Acted)
        {
            _lastActive = now;
            if (activity.MenuOpen)
            {
                // Nothing moves behind the menu: the scene drawn for this key can be kept at once.
                _kept = true;
                _keptAt = now;
                return FrameKind.FullKept;
            }

            _kept = false;
            return FrameKind.Full;
        }

        var still = activity.MenuOpen || activity.ReducedMotion;
        var quiet = now - _lastActive >= QuietSeconds;
        if (!_kept || (!still && !quiet && now - _keptAt >= 1.0 / AmbientFps))
        {
            _kept = true;
            _keptAt = now;
            return FrameKind.FullKept;
        }

        // Behind a menu the game's clock stands still, and with it everything drawn: nothing comes
        // of waiting out the quiet there.
        var waits = quiet || activity.MenuOpen;
        return waits && !activity.Pointed && !activity.MarksMove ? FrameKind.Idle : FrameKind.Kept;
    }

    /// <summary>The kept scene is gone (the window was made again, or its size changed): the next resting frame draws it anew.</summary>
    public void Forget() => _kept = false;
}

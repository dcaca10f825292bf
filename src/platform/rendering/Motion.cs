namespace Undertow.Platform;

/// <summary>
/// The player's wish for less motion on screen, kept per world: no shake, and tweens and effects
/// short or left out. Set from the player's settings; every effect that moves the view or eases
/// something reads it.
/// </summary>
public static class Motion
{
    private static readonly WorldLocal<bool> s_reduced = new();

    /// <summary>True when the current world's player asked for reduced motion.</summary>
    public static bool Reduced
    {
        get => s_reduced.Value;
        set => s_reduced.Value = value;
    }
}

namespace Undertow.Platform;

/// <summary>A short shake of the current world's view, as the desktop's stand-in for a haptic impact; the window reads it when drawing.</summary>
public static class CameraShake
{
    private static readonly ShakeState s_still = new();

    private static ShakeState State => World.Current?.Shake ?? s_still;

    /// <summary>Strength of the shake last started (world units).</summary>
    public static float Strength => State.Strength;

    /// <summary>Length of the shake last started, in seconds.</summary>
    public static float Duration => State.Duration;

    /// <summary>Shakes counted since the world began (tests and tools read it).</summary>
    public static int Count => State.Count;

    /// <summary>Whether a shake moves the current world's view (the player's screen-shake setting); shakes asked for while off are still counted.</summary>
    public static bool Enabled
    {
        get => !State.Off;
        set => World.RequireCurrent("switch the view's shake").Shake.Off = !value;
    }

    /// <summary>Starts a shake now; a stronger or later one replaces the one running.</summary>
    public static void Start(float strength, float duration)
    {
        var state = World.RequireCurrent("shake the view").Shake;
        state.Strength = strength;
        state.Duration = duration;
        state.Start = Time.SecondsAsDouble;
        state.Count++;
    }

    /// <summary>The strength of the shake at <paramref name="now"/>, fading to 0 over its duration.</summary>
    public static float Amplitude(double now)
    {
        var state = State;
        var t = now - state.Start;
        if (state.Off || t < 0 || t >= state.Duration || state.Duration <= 0)
        {
            return 0f;
        }

        return state.Strength * (float)(1 - t / state.Duration);
    }
}

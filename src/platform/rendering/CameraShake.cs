namespace Undertow.Platform;

/// <summary>A short shake of the view, as the desktop's stand-in for a haptic impact; the window reads it when drawing.</summary>
public static class CameraShake
{
    private static double s_start = double.NegativeInfinity;

    /// <summary>Strength of the shake last started (world units).</summary>
    public static float Strength { get; private set; }

    /// <summary>Length of the shake last started, in seconds.</summary>
    public static float Duration { get; private set; }

    /// <summary>Shakes counted since start (tests and tools read it).</summary>
    public static int Count { get; private set; }

    /// <summary>Starts a shake now; a stronger or later one replaces the one running.</summary>
    public static void Start(float strength, float duration)
    {
        Strength = strength;
        Duration = duration;
        s_start = Time.timeAsDouble;
        Count++;
    }

    /// <summary>The strength of the shake at <paramref name="now"/>, fading to 0 over its duration.</summary>
    public static float Amplitude(double now)
    {
        var t = now - s_start;
        if (t < 0 || t >= Duration || Duration <= 0)
        {
            return 0f;
        }

        return Strength * (float)(1 - t / Duration);
    }

    internal static void Reset()
    {
        s_start = double.NegativeInfinity;
        Strength = 0;
        Duration = 0;
        Count = 0;
    }
}

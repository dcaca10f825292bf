namespace Undertow.Platform;

/// <summary>The clock of the world current on this thread; read by behaviours and routines (0 with no world).</summary>
public static class Time
{
    /// <summary>Length of one fixed physics step in seconds.</summary>
    public const float FixedStep = 0.02f;

    /// <summary>Seconds the current frame advances the clock (the fixed step inside FixedUpdate).</summary>
    public static float DeltaTime => World.Current?.DeltaTime ?? 0f;

    /// <summary>Seconds since the world began, as of this frame.</summary>
    public static float Seconds => (float)SecondsAsDouble;

    /// <summary>Seconds since the world began, in double precision.</summary>
    public static double SecondsAsDouble => World.Current?.TimeSeconds ?? 0;

    /// <summary>Frames ticked so far; the first frame is 1.</summary>
    public static int FrameCount => World.Current?.FrameCount ?? 0;

    /// <summary>The fixed physics step, 0.02 s.</summary>
    public static float FixedDeltaTime => FixedStep;
}

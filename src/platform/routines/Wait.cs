namespace Undertow.Platform;

/// <summary>What a timed routine waits for before it goes on.</summary>
public readonly struct Wait
{
    internal enum Kind : byte
    {
        NextFrame,
        Seconds,
        Until,
    }

    internal readonly Kind kind;
    internal readonly double seconds;
    internal readonly Func<bool>? condition;

    private Wait(Kind kind, double seconds, Func<bool>? condition)
    {
        this.kind = kind;
        this.seconds = seconds;
        this.condition = condition;
    }

    /// <summary>Resume in the next frame's routine phase.</summary>
    public static Wait NextFrame => new(Kind.NextFrame, 0, null);

    /// <summary>Resume in the first routine phase at which <paramref name="s"/> seconds have passed since the wait began; s &lt;= 0 resumes next frame.</summary>
    public static Wait Seconds(float s) => new(Kind.Seconds, s, null);

    /// <summary>Test <paramref name="condition"/> at once; if false, once in every later routine phase until it holds.</summary>
    public static Wait Until(Func<bool> condition) => new(Kind.Until, 0, condition ?? throw new ArgumentNullException(nameof(condition)));
}

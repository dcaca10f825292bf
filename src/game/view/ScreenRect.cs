namespace Undertow.Game.View;

/// <summary>A rectangle of the window in pixels, x right and y down from the top-left corner.</summary>
public readonly record struct ScreenRect(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;

    public float Bottom => Y + Height;

    public bool IsEmpty => Width <= 0f || Height <= 0f;

    public bool Contains(float x, float y) => x >= X && x < Right && y >= Y && y < Bottom;

    /// <summary>True when the two share any area (touching edges do not count).</summary>
    public bool Overlaps(in ScreenRect other) =>
        !IsEmpty && !other.IsEmpty && X < other.Right && other.X < Right && Y < other.Bottom && other.Y < Bottom;

    public ScreenRect Inset(float by) => new(X + by, Y + by, Width - (2f * by), Height - (2f * by));

    /// <summary>The smallest rectangle holding both.</summary>
    public ScreenRect Union(in ScreenRect other)
    {
        if (IsEmpty)
        {
            return other;
        }

        if (other.IsEmpty)
        {
            return this;
        }

        var x = MathF.Min(X, other.X);
        var y = MathF.Min(Y, other.Y);
        return new ScreenRect(x, y, MathF.Max(Right, other.Right) - x, MathF.Max(Bottom, other.Bottom) - y);
    }
}

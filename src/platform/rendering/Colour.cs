namespace Undertow.Platform;

/// <summary>A colour with red, green, blue and alpha from 0 to 1.</summary>
public readonly record struct Colour(float r, float g, float b, float a = 1f)
{
    public static Colour White => new(1, 1, 1);

    public static Colour Black => new(0, 0, 0);

    /// <summary>Component-wise interpolation, t clamped to 0..1.</summary>
    public static Colour Lerp(Colour x, Colour y, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new Colour(x.r + (y.r - x.r) * t, x.g + (y.g - x.g) * t, x.b + (y.b - x.b) * t, x.a + (y.a - x.a) * t);
    }

    /// <summary>A colour from 0-255 components.</summary>
    public static Colour FromBytes(int r, int g, int b, int a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);
}

using Undertow.Desktop.Rendering;

namespace Undertow.Desktop.Tests;

/// <summary>The font atlas's smaller levels, made before the window opens: each pixel the rounded mean of the four beneath it.</summary>
public sealed class FontMipmapTests
{
    [Theory]
    // 2x2 gray and alpha pairs to one: (0+1+2+4)/4 rounds to 2; alpha stays where all four agree.
    [InlineData(2, 2, new byte[] { 0, 255, 1, 255, 2, 255, 4, 255 }, new byte[] { 2, 255 })]
    // A glyph's edge: two covered pixels of four give half coverage.
    [InlineData(2, 2, new byte[] { 255, 255, 255, 255, 255, 0, 255, 0 }, new byte[] { 255, 128 })]
    // A row of four: its one row is taken twice, so pairs are averaged side by side.
    [InlineData(4, 1, new byte[] { 10, 0, 20, 0, 30, 100, 41, 200 }, new byte[] { 15, 0, 36, 150 })]
    // A column of two: one pixel, their mean.
    [InlineData(1, 2, new byte[] { 7, 9, 8, 10 }, new byte[] { 8, 10 })]
    public void Each_level_halves_the_one_above(int width, int height, byte[] above, byte[] expected)
    {
        var below = new byte[expected.Length];

        TextPainter.Halve(above, width, height, below, pixelBytes: 2);

        Assert.Equal(expected, below);
    }
}

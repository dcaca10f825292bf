using System.Numerics;
using System.Text;
using Raylib_cs;
using Undertow.Platform;

namespace Undertow.Desktop.Rendering;

/// <summary>
/// The game's font, loaded large with mipmaps so it stays smooth at any size, and text drawing that
/// allocates nothing: each string is encoded into one reused buffer instead of through the library's
/// string wrappers.
/// </summary>
internal sealed unsafe class TextPainter
{
    public const string RegularFile = "DejaVuSans.ttf";
    public const string BoldFile = "DejaVuSans-Bold.ttf";
    private const int BaseSize = 72;

    private byte[] _utf8 = new byte[256];
    private Font _regular;
    private Font _bold;
    private bool _ownRegular;
    private bool _ownBold;

    /// <summary>Loads the two faces from <paramref name="folder"/>; a missing or broken file falls back to the library's font with a warning naming it.</summary>
    public void Load(string folder)
    {
        _ownRegular = LoadFace(Path.Combine(folder, RegularFile), out _regular);
        _ownBold = LoadFace(Path.Combine(folder, BoldFile), out _bold);
    }

    public void Unload()
    {
        if (_ownRegular)
        {
            Raylib.UnloadFont(_regular);
        }

        if (_ownBold)
        {
            Raylib.UnloadFont(_bold);
        }

        _ownRegular = _ownBold = false;
    }

    public Vector2 Measure(string text, float size, bool bold)
    {
        var font = bold ? _bold : _regular;
        fixed (byte* p = Encode(text))
        {
            return Raylib.MeasureTextEx(font, (sbyte*)p, size, Spacing(size));
        }
    }

    public void Draw(string text, Vector2 topLeft, float size, Color colour, bool bold)
    {
        var font = bold ? _bold : _regular;
        fixed (byte* p = Encode(text))
        {
            Raylib.DrawTextEx(font, (sbyte*)p, topLeft, size, Spacing(size), colour);
        }
    }

    /// <summary>Draws text centred on <paramref name="centre"/> with a soft drop shadow, as the panels' captions are.</summary>
    public void DrawCentred(string text, Vector2 centre, float size, Color colour, bool bold)
    {
        var extent = Measure(text, size, bold);
        var topLeft = new Vector2(MathF.Round(centre.X - (extent.X * 0.5f)), MathF.Round(centre.Y - (extent.Y * 0.5f)));
        var shadow = new Color((byte)0, (byte)20, (byte)30, (byte)(colour.A * 0.45f));
        var drop = MathF.Max(1f, size * 0.05f);
        Draw(text, topLeft + new Vector2(drop * 0.6f, drop), size, shadow, bold);
        Draw(text, topLeft, size, colour, bold);
    }

    /// <summary>
    /// Draws text in a box, centred up and down and placed across by <paramref name="align"/> (-1
    /// left, 0 centre, 1 right); a text wider than the box is set smaller to fit, never below
    /// <paramref name="least"/> pixels.
    /// </summary>
    public void DrawIn(string text, float x, float y, float width, float height, float size, Color colour, bool bold, int align = 0, float least = 9f)
    {
        if (text.Length == 0)
        {
            return;
        }

        var extent = Measure(text, size, bold);
        if (extent.X > width && extent.X > 0f)
        {
            size = MathF.Max(least, size * width / extent.X);
            extent = Measure(text, size, bold);
        }

        var left = align < 0 ? x : align > 0 ? x + width - extent.X : x + ((width - extent.X) * 0.5f);
        Draw(text, new Vector2(MathF.Round(left), MathF.Round(y + ((height - extent.Y) * 0.5f))), size, colour, bold);
    }

    private static float Spacing(float size) => size * 0.02f;

    private byte[] Encode(string text)
    {
        var needed = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (needed > _utf8.Length)
        {
            // Only a text longer than any seen before grows the buffer.
            _utf8 = new byte[Math.Max(needed, _utf8.Length * 2)];
        }

        var n = Encoding.UTF8.GetBytes(text, 0, text.Length, _utf8, 0);
        _utf8[n] = 0;
        return _utf8;
    }

    private static bool LoadFace(string path, out Font font)
    {
        // Printable ASCII and the few symbols the game's texts use.
        var codepoints = new int[95 + 8];
        for (var i = 0; i < 95; i++)
        {
            codepoints[i] = 32 + i;
        }

        ReadOnlySpan<int> extra = [0x00B7, 0x2014, 0x2026, 0x2190, 0x2191, 0x2192, 0x2193, 0x00D7];
        extra.CopyTo(codepoints.AsSpan(95));
        font = Raylib.GetFontDefault();
        byte[] data;
        try
        {
            data = GameFile.ReadBytes(path, FontFile.MaxBytes);
        }
        catch (FileNotFoundException)
        {
            Log.Warning($"Font file {path} is missing; the built-in font is used instead.");
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Font file {path} cannot be read ({(e is FileRefusedException r ? r.Fault : e.Message)}); the built-in font is used instead.");
            return false;
        }

        // The library's font reader trusts the file; a damaged one would take the process down with it.
        if (FontFile.Fault(data, codepoints, BaseSize) is { } fault)
        {
            Log.Warning($"Font file {path} is not a font the game can use ({fault}); the built-in font is used instead.");
            return false;
        }

        // From the bytes just checked, not the file again, which could have changed in between.
        var loaded = Raylib.LoadFontFromMemory(".ttf", data, BaseSize, codepoints, codepoints.Length);
        if (!Raylib.IsFontValid(loaded) || loaded.GlyphCount != codepoints.Length || loaded.Texture.Id == 0)
        {
            if (Raylib.IsFontValid(loaded))
            {
                Raylib.UnloadFont(loaded);
            }

            Log.Warning($"Font file {path} could not be read as a TrueType font; the built-in font is used instead.");
            return false;
        }

        Raylib.GenTextureMipmaps(ref loaded.Texture);
        Raylib.SetTextureFilter(loaded.Texture, TextureFilter.Trilinear);
        font = loaded;
        return true;
    }
}

using System.Numerics;
using System.Text;
using Raylib_cs;
using Undertow.Game.Screen;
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
    // The size the game lays its text out for without a window, so the two measure alike.
    private const int BaseSize = TextMetrics.BaseSize;

    // The library's own padding around each glyph in the atlas of a font it loads itself.
    private const int GlyphPadding = 4;

    private readonly Dictionary<(string Text, float Size, float Room, bool Bold), List<string>> _wrapped = [];
    private byte[] _utf8 = new byte[256];
    private Font _regular;
    private Font _bold;
    private bool _ownRegular;
    private bool _ownBold;
    private Task<PreparedFace>[]? _preparing;

    /// <summary>
    /// Starts reading, checking and rasterising the two faces of <paramref name="folder"/> on worker
    /// threads, one each; none of that needs the window, which opens meanwhile. <see cref="EndLoad"/> finishes.
    /// </summary>
    public void BeginLoad(string folder)
    {
        _preparing =
        [
            Task.Run(() => Prepare(Path.Combine(folder, RegularFile))),
            Task.Run(() => Prepare(Path.Combine(folder, BoldFile))),
        ];
    }

    /// <summary>
    /// Called once the window is open: waits for the faces and makes their textures. A missing or broken
    /// file falls back to the library's font with a warning naming it.
    /// </summary>
    public void EndLoad()
    {
        if (_preparing is not { } preparing)
        {
            return;
        }

        _preparing = null;
        _ownRegular = Finish(preparing[0].GetAwaiter().GetResult(), out _regular);
        _ownBold = Finish(preparing[1].GetAwaiter().GetResult(), out _bold);
        // Lines broken with the faces before (or with none) would not fit these.
        _wrapped.Clear();
    }

    /// <summary>Loads the two faces from <paramref name="folder"/> at once (<see cref="BeginLoad"/>, then <see cref="EndLoad"/>).</summary>
    public void Load(string folder)
    {
        BeginLoad(folder);
        EndLoad();
    }

    public void Unload()
    {
        if (_preparing is { } preparing)
        {
            // The window closed before the faces were used: what the workers made is freed all the same.
            _preparing = null;
            foreach (var task in preparing)
            {
                task.GetAwaiter().GetResult().Free();
            }
        }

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

    /// <summary>
    /// <paramref name="text"/> broken at its spaces into lines no wider than <paramref name="room"/>.
    /// The same lines come back for the same text, size and room, so a panel drawn every frame breaks
    /// each of its texts once.
    /// </summary>
    public IReadOnlyList<string> Wrap(string text, float size, float room, bool bold)
    {
        if (_wrapped.TryGetValue((text, size, room, bold), out var kept))
        {
            return kept;
        }

        if (_wrapped.Count > 64)
        {
            _wrapped.Clear();
        }

        var lines = new List<string>();
        _wrapped[(text, size, room, bold)] = lines;
        var line = "";
        foreach (var word in text.Split(' '))
        {
            var tried = line.Length == 0 ? word : line + " " + word;
            if (line.Length > 0 && Measure(tried, size, bold).X > room)
            {
                lines.Add(line);
                line = word;
            }
            else
            {
                line = tried;
            }
        }

        if (line.Length > 0)
        {
            lines.Add(line);
        }

        return lines;
    }

    /// <summary>Draws <paramref name="text"/> from (x, y) in lines no wider than <paramref name="room"/>; the y under the last line.</summary>
    public float DrawWrapped(string text, float x, float y, float size, Color colour, bool bold, float room)
    {
        foreach (var line in Wrap(text, size, room, bold))
        {
            Draw(line, new Vector2(x, y), size, colour, bold);
            y += size * 1.25f;
        }

        return y;
    }

    /// <summary>Draws one line from (x, y), set smaller (never below <paramref name="least"/>) where it would be wider than <paramref name="room"/>; the y of the next line.</summary>
    public float DrawFitted(string text, float x, float y, float size, Color colour, bool bold, float room, float least = 8f)
    {
        var measured = Measure(text, size, bold).X;
        var fitted = measured > room ? MathF.Max(least, size * room / measured) : size;
        Draw(text, new Vector2(x, y), fitted, colour, bold);
        return y + (size * 1.3f);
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

    /// <summary>
    /// The part of loading a face that needs no window, the same steps the library's own font loading
    /// takes: the file read and checked, every glyph rasterised, the atlas packed. Runs on a worker.
    /// </summary>
    private static PreparedFace Prepare(string path)
    {
        // Printable ASCII and the few symbols the game's texts use.
        var codepoints = new int[95 + 8];
        for (var i = 0; i < 95; i++)
        {
            codepoints[i] = 32 + i;
        }

        ReadOnlySpan<int> extra = [0x00B7, 0x2014, 0x2026, 0x2190, 0x2191, 0x2192, 0x2193, 0x00D7];
        extra.CopyTo(codepoints.AsSpan(95));
        byte[] data;
        try
        {
            data = GameFile.ReadBytes(path, FontFile.MaxBytes);
        }
        catch (FileNotFoundException)
        {
            return PreparedFace.Failed($"Font file {path} is missing; the built-in font is used instead.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return PreparedFace.Failed($"Font file {path} cannot be read ({(e is FileRefusedException r ? r.Fault : e.Message)}); the built-in font is used instead.");
        }

        // The library's font reader trusts the file; a damaged one would take the process down with it.
        if (FontFile.Fault(data, codepoints, BaseSize) is { } fault)
        {
            return PreparedFace.Failed($"Font file {path} is not a font the game can use ({fault}); the built-in font is used instead.");
        }

        var unreadable = PreparedFace.Failed($"Font file {path} could not be read as a TrueType font; the built-in font is used instead.");
        GlyphInfo* glyphs;
        fixed (byte* bytes = data)
        fixed (int* wanted = codepoints)
        {
            // From the bytes just checked, not the file again, which could have changed in between.
            glyphs = Raylib.LoadFontData(bytes, data.Length, BaseSize, wanted, codepoints.Length, FontType.Default);
        }

        if (glyphs is null)
        {
            return unreadable;
        }

        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, BaseSize, GlyphPadding, 0);
        if (recs is null || atlas.Data is null)
        {
            Raylib.UnloadFontData(glyphs, codepoints.Length);
            Raylib.MemFree(recs);
            return unreadable;
        }

        // As the library does: each glyph's own image becomes its piece of the atlas.
        for (var i = 0; i < codepoints.Length; i++)
        {
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = Raylib.ImageFromImage(atlas, recs[i]);
        }

        return new PreparedFace { Path = path, Glyphs = glyphs, Recs = recs, Count = codepoints.Length, Atlas = WithMipmaps(atlas) };
    }

    /// <summary>
    /// The atlas with its whole chain of smaller levels, each pixel the mean of the four beneath it,
    /// as a driver makes them. Made here rather than by the driver once the texture exists: a software
    /// driver spends a tenth of a second building its first mipmaps, on the first frame's path.
    /// </summary>
    private static Image WithMipmaps(Image atlas)
    {
        if (atlas.Format != PixelFormat.UncompressedGrayAlpha || atlas.Mipmaps != 1 || atlas.Width < 1 || atlas.Height < 1)
        {
            return atlas;
        }

        const int PixelBytes = 2;
        var levels = 1 + (int)Math.Floor(Math.Log2(Math.Max(atlas.Width, atlas.Height)));
        long total = 0;
        for (int i = 0, w = atlas.Width, h = atlas.Height; i < levels; i++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
        {
            total += (long)w * h * PixelBytes;
        }

        var chain = (byte*)Raylib.MemAlloc((uint)total);
        if (chain is null)
        {
            return atlas;
        }

        var first = (long)atlas.Width * atlas.Height * PixelBytes;
        Buffer.MemoryCopy(atlas.Data, chain, total, first);
        var source = chain;
        int sw = atlas.Width, sh = atlas.Height;
        for (var level = 1; level < levels; level++)
        {
            int tw = Math.Max(1, sw / 2), th = Math.Max(1, sh / 2);
            var target = source + ((long)sw * sh * PixelBytes);
            Halve(new ReadOnlySpan<byte>(source, sw * sh * PixelBytes), sw, sh, new Span<byte>(target, tw * th * PixelBytes), PixelBytes);
            source = target;
            sw = tw;
            sh = th;
        }

        Raylib.UnloadImage(atlas);
        return new Image { Data = chain, Width = atlas.Width, Height = atlas.Height, Mipmaps = levels, Format = atlas.Format };
    }

    /// <summary>
    /// The next smaller level of an image of <paramref name="pixelBytes"/> bytes a pixel: half the
    /// size on each side (at least 1), each byte the rounded mean of the four beneath it (a side of
    /// 1 is met by taking its one row or column twice).
    /// </summary>
    internal static void Halve(ReadOnlySpan<byte> source, int width, int height, Span<byte> target, int pixelBytes)
    {
        int tw = Math.Max(1, width / 2), th = Math.Max(1, height / 2);
        for (var y = 0; y < th; y++)
        {
            var y0 = Math.Min(2 * y, height - 1) * width;
            var y1 = Math.Min((2 * y) + 1, height - 1) * width;
            for (var x = 0; x < tw; x++)
            {
                var x0 = Math.Min(2 * x, width - 1);
                var x1 = Math.Min((2 * x) + 1, width - 1);
                for (var c = 0; c < pixelBytes; c++)
                {
                    var sum = source[((y0 + x0) * pixelBytes) + c] + source[((y0 + x1) * pixelBytes) + c]
                        + source[((y1 + x0) * pixelBytes) + c] + source[((y1 + x1) * pixelBytes) + c];
                    target[(((y * tw) + x) * pixelBytes) + c] = (byte)((sum + 2) / 4);
                }
            }
        }
    }

    /// <summary>The part that needs the window: the atlas becomes a texture with mipmaps. False, with the warning given, for the built-in font.</summary>
    private static bool Finish(PreparedFace face, out Font font)
    {
        font = Raylib.GetFontDefault();
        if (face.Warning is { } warning)
        {
            Log.Warning(warning);
            return false;
        }

        var texture = Raylib.LoadTextureFromImage(face.Atlas);
        Raylib.UnloadImage(face.Atlas);
        face.Atlas = default;
        var loaded = new Font
        {
            BaseSize = BaseSize,
            GlyphCount = face.Count,
            GlyphPadding = GlyphPadding,
            Texture = texture,
            Recs = face.Recs,
            Glyphs = face.Glyphs,
        };
        if (!Raylib.IsFontValid(loaded) || texture.Id == 0)
        {
            Raylib.UnloadFont(loaded);
            Log.Warning($"Font file {face.Path} could not be read as a TrueType font; the built-in font is used instead.");
            return false;
        }

        if (loaded.Texture.Mipmaps <= 1)
        {
            Raylib.GenTextureMipmaps(ref loaded.Texture);
        }

        Raylib.SetTextureFilter(loaded.Texture, TextureFilter.Trilinear);
        font = loaded;
        return true;
    }

    /// <summary>A face made ready on a worker: its glyphs and atlas in the library's memory, or the warning that replaces it.</summary>
    private sealed class PreparedFace
    {
        public string Path = "";
        public string? Warning;
        public GlyphInfo* Glyphs;
        public Rectangle* Recs;
        public int Count;
        public Image Atlas;

        public static PreparedFace Failed(string warning) => new() { Warning = warning };

        /// <summary>Frees what was made, for a face that will never be finished.</summary>
        public void Free()
        {
            if (Glyphs is not null)
            {
                Raylib.UnloadFontData(Glyphs, Count);
                Raylib.MemFree(Recs);
                Raylib.UnloadImage(Atlas);
                Glyphs = null;
                Recs = null;
            }
        }
    }
}

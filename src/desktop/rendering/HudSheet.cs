using Raylib_cs;
using Undertow.Game.View;

namespace Undertow.Desktop.Rendering;

/// <summary>
/// The texture the HUD's layers share, each in a band of its own, so the whole bar and legend go to
/// the screen in one draw call. Layers are painted into a render texture and copied out to a plain
/// texture, which is what the screen draws from: Mesa's software driver spends over half a
/// millisecond a frame drawing from a texture it has rendered into (however little of it is drawn,
/// and even once it is out of every framebuffer), and nothing on one it was handed pixels for.
/// </summary>
internal sealed class HudSheet
{
    private readonly int[] _width;
    private readonly int[] _height;
    private readonly int[] _top;
    private RenderTexture2D _canvas;
    private Texture2D _shown;
    private bool _loaded;
    private bool _painted;
    private bool _blitting;

    public HudSheet(int slots)
    {
        _width = new int[slots];
        _height = new int[slots];
        _top = new int[slots];
    }

    /// <summary>Counts the sheet's arrangements: a layer painted under an older one must be painted again.</summary>
    public int Generation { get; private set; }

    /// <summary>What the screen draws from.</summary>
    internal Texture2D Texture => _shown;

    internal bool Loaded => _loaded;

    /// <summary>
    /// Called each frame before any layer is painted, with the most room each slot's layer can take
    /// (the layout's, not what it shows now, so a caption growing by a digit does not move the others):
    /// the sheet is laid out again, and every layer painted again, only when that changes.
    /// </summary>
    public void Plan(ReadOnlySpan<ScreenRect> rooms)
    {
        var changed = !_loaded;
        for (var i = 0; i < _width.Length; i++)
        {
            // One pixel over: an area's fraction can push its last column past its rounded width.
            var w = i < rooms.Length ? Math.Max(1, (int)MathF.Ceiling(rooms[i].Width) + 1) : 1;
            var h = i < rooms.Length ? Math.Max(1, (int)MathF.Ceiling(rooms[i].Height) + 1) : 1;
            changed |= w != _width[i] || h != _height[i];
            _width[i] = w;
            _height[i] = h;
        }

        if (!changed)
        {
            return;
        }

        var width = 1;
        var height = 0;
        for (var i = 0; i < _width.Length; i++)
        {
            _top[i] = height;
            height += _height[i];
            width = Math.Max(width, _width[i]);
        }

        if (!_loaded || _shown.Width != width || _shown.Height != height)
        {
            Unload();
            _canvas = Raylib.LoadRenderTexture(width, height);
            var blank = Raylib.GenImageColor(width, height, new Color(0, 0, 0, 0));
            _shown = Raylib.LoadTextureFromImage(blank);
            Raylib.UnloadImage(blank);
            _loaded = true;
        }

        Generation++;
    }

    /// <summary>The pixel size a slot holds.</summary>
    public (int Width, int Height) Room(int slot) => (_width[slot], _height[slot]);

    /// <summary>The first row of a slot's band, counted from the top as drawing is.</summary>
    public int Top(int slot) => _top[slot];

    /// <summary>Starts drawing into the sheet, until <see cref="EndPaint"/>.</summary>
    public void BeginPaint() => Raylib.BeginTextureMode(_canvas);

    public void EndPaint()
    {
        Raylib.EndTextureMode();
        _painted = true;
    }

    /// <summary>
    /// Copies what was painted since the last call to the texture the screen draws from. Reading
    /// the painting back waits for the driver to finish all it was given, so this is done before
    /// the board is drawn: then that is only the painting.
    /// </summary>
    public unsafe void Publish()
    {
        if (!_painted || !_loaded)
        {
            return;
        }

        _painted = false;
        var pixels = Raylib.LoadImageFromTexture(_canvas.Texture);
        if (pixels.Data is not null && pixels.Format == PixelFormat.UncompressedR8G8B8A8)
        {
            Raylib.UpdateTexture(_shown, pixels.Data);
        }

        Raylib.UnloadImage(pixels);
    }

    /// <summary>Starts drawing layers to the screen: every <see cref="HudLayer{TKey}.Blit"/> until <see cref="EndBlit"/> is one draw call.</summary>
    public void BeginBlit()
    {
        if (_loaded)
        {
            _blitting = true;
            Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        }
    }

    public void EndBlit()
    {
        if (_blitting)
        {
            _blitting = false;
            Raylib.EndBlendMode();
        }
    }

    public void Unload()
    {
        if (_loaded)
        {
            Raylib.UnloadRenderTexture(_canvas);
            Raylib.UnloadTexture(_shown);
            _loaded = false;
            _painted = false;
        }
    }
}

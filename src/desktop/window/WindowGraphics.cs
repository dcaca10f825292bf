using Undertow.Desktop.Rendering;
using Undertow.Platform;

namespace Undertow.Desktop.Window;

/// <summary>What the window draws with: the board's shaders and models, the font, the 2D batch, the board's renderer and the overlay over it, loaded once the window is open and unloaded in reverse.</summary>
internal sealed class WindowGraphics
{
    private readonly BoardShaders _shaders = new();
    private readonly ModelKit _kit = new();
    private readonly TextPainter _text = new();
    private readonly CountedBatch _batch = new();
    private BoardRenderer? _renderer;
    private Overlay? _overlay;

    public BoardRenderer Renderer => _renderer ?? throw new InvalidOperationException("the window's graphics are not loaded");

    public Overlay Overlay => _overlay ?? throw new InvalidOperationException("the window's graphics are not loaded");

    /// <summary>Mesh draw calls since the models' counter was last read.</summary>
    public int MeshDraws => _kit.DrawCount;

    /// <summary>2D draw calls waiting in the batch.</summary>
    public int PendingOverlayDraws => _batch.Pending;

    /// <summary>The faces need no window: they are read and rasterised while it opens.</summary>
    public void BeginFont() => _text.BeginLoad(Path.Combine(ShippedContent.Folder, "fonts"));

    /// <summary>Once the window is open: false, with the reason, when the shaders cannot be built.</summary>
    public bool Load(FrameReporting reports, out string error)
    {
        if (!_shaders.Load())
        {
            error = "the board's shaders could not be built (the graphics driver's message is above)";
            return false;
        }

        reports.Mark("shaders");
        _kit.Load(_shaders);
        _batch.Load();
        reports.Mark("models");
        _text.EndLoad();
        reports.Mark("font");
        _renderer = new BoardRenderer(_kit, _shaders);
        _renderer.Load();
        _overlay = new Overlay(_text);
        error = "";
        return true;
    }

    /// <summary>The font alone, when the window never opened.</summary>
    public void UnloadFont() => _text.Unload();

    public void Unload()
    {
        _overlay?.Unload();
        _text.Unload();
        _renderer?.Unload();
        _batch.Unload();
        _kit.Unload();
        _shaders.Unload();
    }
}

using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Undertow.Desktop.Window;

/// <summary>
/// The last frame's scene, kept in a texture so that a frame at rest draws only the player's screen
/// over it. The scene is copied out of the window's own frame buffer once it is drawn, before the
/// overlay: the library's render textures have no multisampling, so drawing the scene into one would
/// lose the anti-aliasing, while a copy from the window's buffer resolves it as it is.
/// </summary>
internal sealed partial class KeptScene
{
    private const uint ReadFramebuffer = 0x8CA8;
    private const uint DrawFramebuffer = 0x8CA9;
    private const uint Framebuffer = 0x8D40;
    private const int ColourBufferBit = 0x4000;
    private const int One = 1;
    private const int Zero = 0;
    private const int Add = 0x8006;

    private RenderTexture2D _texture;
    private bool _loaded;
    private bool _held;

    /// <summary>Copies the scene as drawn so far into the texture; false when no texture can be had.</summary>
    public bool Keep()
    {
        var width = Raylib.GetRenderWidth();
        var height = Raylib.GetRenderHeight();
        if (!_loaded || _texture.Texture.Width != width || _texture.Texture.Height != height)
        {
            Unload();
            _texture = Raylib.LoadRenderTexture(width, height);
            _loaded = Raylib.IsRenderTextureValid(_texture);
            if (!_loaded)
            {
                return false;
            }
        }

        // What the library still has batched belongs to the scene too.
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(ReadFramebuffer, 0);
        Rlgl.BindFramebuffer(DrawFramebuffer, _texture.Id);
        BlitFramebuffer(0, 0, width, height, 0, 0, width, height, ColourBufferBit);
        Rlgl.BindFramebuffer(Framebuffer, 0);
        _held = true;
        return true;
    }

    /// <summary>Draws the kept scene over the whole window; false when none is kept at the window's size (draw it anew).</summary>
    public bool Draw()
    {
        if (!_held || _texture.Texture.Width != Raylib.GetRenderWidth() || _texture.Texture.Height != Raylib.GetRenderHeight())
        {
            return false;
        }

        var width = _texture.Texture.Width;
        var height = _texture.Texture.Height;
        // Copied as it was, alpha and all: blended, a translucent part of the scene would come out
        // lighter than the frame it was copied from.
        Rlgl.SetBlendFactors(One, Zero, Add);
        Raylib.BeginBlendMode(BlendMode.Custom);
        // The texture's rows run bottom up.
        Raylib.DrawTexturePro(
            _texture.Texture,
            new Rectangle(0, 0, width, -height),
            new Rectangle(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight()),
            Vector2.Zero,
            0f,
            Color.White);
        Raylib.EndBlendMode();
        return true;
    }

    /// <summary>The window's size changed or the scene was drawn without being kept: nothing kept is drawn again.</summary>
    public void Drop() => _held = false;

    // The binding of this call takes none of its arguments; the library's own takes the two rectangles and the mask.
    [LibraryImport(Raylib.NativeLibName, EntryPoint = "rlBlitFramebuffer")]
    private static partial void BlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);

    public void Unload()
    {
        if (_loaded)
        {
            Raylib.UnloadRenderTexture(_texture);
            _loaded = false;
        }

        _held = false;
    }
}

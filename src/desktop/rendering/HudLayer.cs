using System.Numerics;
using Raylib_cs;
using Undertow.Game.View;

namespace Undertow.Desktop.Rendering;

/// <summary>
/// A part of the HUD painted once into a texture of its own and drawn from it every frame until
/// what it shows changes: one textured quad in place of dozens of shapes and glyphs, most frames.
/// The texture holds premultiplied colour, so translucent parts look as they would drawn straight.
/// </summary>
internal sealed class HudLayer<TKey>
    where TKey : struct, IEquatable<TKey>
{
    private RenderTexture2D _target;
    private bool _loaded;
    private ScreenRect _area;
    private TKey? _key;
    private bool _painting;

    /// <summary>
    /// Called each frame with where the layer goes and what it shows (<paramref name="key"/>, compared
    /// by value): true when it must be painted again, the painting going into the layer until <see cref="End"/>.
    /// </summary>
    public bool Begin(in ScreenRect area, in TKey key)
    {
        if (_loaded && area == _area && _key is { } shown && shown.Equals(key))
        {
            return false;
        }

        var width = Math.Max(1, (int)MathF.Ceiling(area.Width));
        var height = Math.Max(1, (int)MathF.Ceiling(area.Height));
        if (!_loaded || _target.Texture.Width != width || _target.Texture.Height != height)
        {
            Unload();
            _target = Raylib.LoadRenderTexture(width, height);
            _loaded = true;
        }

        _area = area;
        _key = key;
        _painting = true;
        Raylib.BeginTextureMode(_target);
        Raylib.ClearBackground(new Color(0, 0, 0, 0));
        // Colour blended as usual, coverage added up: what lands in the texture is premultiplied.
        Rlgl.SetBlendFactorsSeparate(Rlgl.SRC_ALPHA, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.ONE, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.FUNC_ADD, Rlgl.FUNC_ADD);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        Rlgl.PushMatrix();
        Rlgl.Translatef(-MathF.Floor(area.X), -MathF.Floor(area.Y), 0f);
        return true;
    }

    public void End()
    {
        if (!_painting)
        {
            return;
        }

        _painting = false;
        Rlgl.PopMatrix();
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
    }

    /// <summary>Draws the layer where it goes (the texture is upside down to the screen).</summary>
    public void Blit()
    {
        if (!_loaded)
        {
            return;
        }

        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        var size = new Vector2(_target.Texture.Width, _target.Texture.Height);
        Raylib.DrawTextureRec(_target.Texture, new Rectangle(0f, 0f, size.X, -size.Y), new Vector2(MathF.Floor(_area.X), MathF.Floor(_area.Y)), Color.White);
        Raylib.EndBlendMode();
    }

    public void Unload()
    {
        if (_loaded)
        {
            Raylib.UnloadRenderTexture(_target);
            _loaded = false;
            _key = null;
        }
    }
}

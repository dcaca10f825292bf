using System.Numerics;
using Raylib_cs;
using Undertow.Game.View;

namespace Undertow.Desktop.Rendering;

/// <summary>
/// A part of the HUD painted once into its band of a <see cref="HudSheet"/> and drawn from it every
/// frame until what it shows changes: one textured quad in place of dozens of shapes and glyphs,
/// most frames. The sheet holds premultiplied colour, so translucent parts look as they would drawn straight.
/// </summary>
internal sealed class HudLayer<TKey>
    where TKey : struct, IEquatable<TKey>
{
    private readonly HudSheet _sheet;
    private readonly int _slot;
    private ScreenRect _area;
    private TKey? _key;
    private int _generation = -1;
    private bool _painting;

    public HudLayer(HudSheet sheet, int slot)
    {
        _sheet = sheet;
        _slot = slot;
    }

    /// <summary>
    /// Called each frame with where the layer goes and what it shows (<paramref name="key"/>, compared
    /// by value): true when it must be painted again, the painting going into the layer until <see cref="End"/>.
    /// </summary>
    public bool Begin(in ScreenRect area, in TKey key)
    {
        if (_generation == _sheet.Generation && area == _area && _key is { } shown && shown.Equals(key))
        {
            return false;
        }

        _area = area;
        _key = key;
        _generation = _sheet.Generation;
        _painting = true;
        var (width, height) = Size();
        var top = _sheet.Top(_slot);
        _sheet.BeginPaint();
        // Only this layer's band is cleared and painted; the others keep theirs.
        Raylib.BeginScissorMode(0, top, width, height);
        Raylib.ClearBackground(new Color(0, 0, 0, 0));
        // Colour blended as usual, coverage added up: what lands in the texture is premultiplied.
        Rlgl.SetBlendFactorsSeparate(Rlgl.SRC_ALPHA, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.ONE, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.FUNC_ADD, Rlgl.FUNC_ADD);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        Rlgl.PushMatrix();
        Rlgl.Translatef(-MathF.Floor(area.X), top - MathF.Floor(area.Y), 0f);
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
        Raylib.EndScissorMode();
        _sheet.EndPaint();
    }

    /// <summary>Draws the layer where it goes, between the sheet's <see cref="HudSheet.BeginBlit"/> and <see cref="HudSheet.EndBlit"/>.</summary>
    public void Blit()
    {
        if (!_sheet.Loaded || _generation != _sheet.Generation)
        {
            return;
        }

        // The texture is upside down to the screen: the band's rows are counted from its bottom.
        var (width, height) = Size();
        var sheetHeight = _sheet.Texture.Height;
        var source = new Rectangle(0f, sheetHeight - _sheet.Top(_slot) - height, width, -height);
        Raylib.DrawTextureRec(_sheet.Texture, source, new Vector2(MathF.Floor(_area.X), MathF.Floor(_area.Y)), Color.White);
    }

    /// <summary>The pixels the layer takes: its area, within its slot.</summary>
    private (int Width, int Height) Size()
    {
        var (roomWidth, roomHeight) = _sheet.Room(_slot);
        return (Math.Clamp((int)MathF.Ceiling(_area.Width), 1, roomWidth), Math.Clamp((int)MathF.Ceiling(_area.Height), 1, roomHeight));
    }
}

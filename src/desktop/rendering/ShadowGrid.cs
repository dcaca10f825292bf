using System.Numerics;
using Raylib_cs;

namespace Undertow.Desktop.Rendering;

/// <summary>
/// Which dolls' shadows can fall on each patch of the board, so the ramp shader works out only the
/// few that can reach a pixel rather than every doll for every pixel. A doll's shadow is a soft disc
/// on the ground seen along the light; a pixel finds its patch by sliding along the light to the
/// ground too. Each patch keeps up to four casters (one per channel of a texel, its number plus one),
/// more than ever stand that close together; the edge of the grid is kept empty, so a pixel beyond
/// it finds no caster.
/// </summary>
internal sealed unsafe class ShadowGrid
{
    /// <summary>The texture's side in texels: room for a board of some 36 units at the finest spacing.</summary>
    public const int Capacity = 160;

    private const float FinestPerUnit = 4f;

    // How far a shadow can slide from under its caster: the tallest part of the board times the
    // light's slope, with room to spare.
    private const float Margin = 2f;

    private const int Slots = 4;

    private readonly byte[] _texels = new byte[Capacity * Capacity * Slots];
    private Texture2D _texture;

    /// <summary>The texture the ramp shader reads the casters' numbers from.</summary>
    public Texture2D Texture => _texture;

    /// <summary>Where the grid starts (library x and z), and its texels per unit.</summary>
    public Vector4 Placement { get; private set; }

    /// <summary>Texels used along x and z.</summary>
    public (int x, int z) Size { get; private set; }

    /// <summary>Casters left out this frame because a patch already held four.</summary>
    public int Overflow { get; private set; }

    public void Load()
    {
        var image = Raylib.GenImageColor(Capacity, Capacity, new Color(0, 0, 0, 0));
        _texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(_texture, TextureFilter.Point);
        Raylib.SetTextureWrap(_texture, TextureWrap.Clamp);
    }

    public void Unload()
    {
        if (_texture.Id != 0)
        {
            Raylib.UnloadTexture(_texture);
        }

        _texture = default;
    }

    /// <summary>
    /// Lays the grid over <paramref name="boardRect"/> (library x and z, min then max) and enters every
    /// caster (library space, radius in w) in the patches its disc touches; uploads the used texels.
    /// </summary>
    public void Build(ReadOnlySpan<Vector4> casters, Vector4 boardRect, Vector3 lightDirection)
    {
        var origin = new Vector2(boardRect.X - Margin, boardRect.Y - Margin);
        var extent = MathF.Max(boardRect.Z - boardRect.X, boardRect.W - boardRect.Y) + (2f * Margin);
        if (!(extent > 0f) || extent > 1e5f)
        {
            origin = Vector2.Zero;
            extent = 1f;
        }

        var perUnit = MathF.Min(FinestPerUnit, (Capacity - 2) / extent);
        var w = Math.Clamp((int)MathF.Ceiling((boardRect.Z - boardRect.X + (2f * Margin)) * perUnit), 3, Capacity);
        var h = Math.Clamp((int)MathF.Ceiling((boardRect.W - boardRect.Y + (2f * Margin)) * perUnit), 3, Capacity);
        if (!(w > 0 && h > 0))
        {
            w = h = 3;
        }

        Array.Clear(_texels, 0, w * h * Slots);
        Overflow = 0;
        var slope = new Vector2(lightDirection.X, lightDirection.Z) / MathF.Max(lightDirection.Y, 0.2f);
        for (var i = 0; i < casters.Length; i++)
        {
            var c = casters[i];
            // Where the centre of the caster's shadow lies for a pixel slid to the ground along the light.
            var ground = new Vector2(c.X, c.Z) - (slope * c.Y);
            var reach = c.W;
            // One texel more on each side than the disc needs, against rounding in the shader.
            var x0 = Math.Max(1, (int)MathF.Floor((ground.X - reach - origin.X) * perUnit) - 1);
            var x1 = Math.Min(w - 2, (int)MathF.Floor((ground.X + reach - origin.X) * perUnit) + 1);
            var z0 = Math.Max(1, (int)MathF.Floor((ground.Y - reach - origin.Y) * perUnit) - 1);
            var z1 = Math.Min(h - 2, (int)MathF.Floor((ground.Y + reach - origin.Y) * perUnit) + 1);
            if (x0 > x1 || z0 > z1)
            {
                continue;
            }

            for (var z = z0; z <= z1; z++)
            {
                for (var x = x0; x <= x1; x++)
                {
                    var at = ((z * w) + x) * Slots;
                    var k = 0;
                    while (k < Slots && _texels[at + k] != 0)
                    {
                        k++;
                    }

                    if (k == Slots)
                    {
                        Overflow++;
                        continue;
                    }

                    _texels[at + k] = (byte)(i + 1);
                }
            }
        }

        fixed (byte* p = _texels)
        {
            Raylib.UpdateTextureRec(_texture, new Rectangle(0, 0, w, h), p);
        }

        Placement = new Vector4(origin.X, origin.Y, perUnit, 0f);
        Size = (w, h);
    }
}

using System.Numerics;
using Raylib_cs;

namespace Undertow.Desktop.Rendering;

/// <summary>
/// Every doll drawn this frame as one row of a float texture: for each part its matrix and its normal
/// matrix (three texels each, the rows of their upper 3x4 and 3x3 in the library's layout), then the
/// doll's tint. The doll shader finds its doll's row by the instance it draws, so all dolls of one
/// model and level of detail go to the driver in one call, whatever their number. Two textures take
/// turns, so a frame never writes into the one the driver may still be reading for the last.
/// </summary>
internal sealed unsafe class DollInstances
{
    /// <summary>Texels a part takes in a row.</summary>
    public const int TexelsPerPart = 6;

    /// <summary>Texels of a row: every part a doll may have, and the tint.</summary>
    public const int RowTexels = (DollModel.MaxParts * TexelsPerPart) + 1;

    private const int RowFloats = RowTexels * 4;

    // As many dolls as a board may hold; more only grow the rows, once.
    private const int FirstCapacity = 64;

    private readonly Texture2D[] _textures = new Texture2D[2];
    private float[] _rows = new float[FirstCapacity * RowFloats];
    private int _capacity = FirstCapacity;
    private int _turn;
    private bool _loaded;

    /// <summary>Rows written since <see cref="BeginFrame"/>.</summary>
    public int Count { get; private set; }

    /// <summary>The texture the frame's rows went into at the last <see cref="Upload"/>.</summary>
    public Texture2D Texture => _textures[_turn];

    public void Load()
    {
        for (var i = 0; i < _textures.Length; i++)
        {
            _textures[i] = Make(_capacity);
        }

        _loaded = true;
    }

    public void Unload()
    {
        if (!_loaded)
        {
            return;
        }

        for (var i = 0; i < _textures.Length; i++)
        {
            Rlgl.UnloadTexture(_textures[i].Id);
            _textures[i] = default;
        }

        _loaded = false;
    }

    public void BeginFrame() => Count = 0;

    /// <summary>A new row for one doll: its number, the instance's key in the shader.</summary>
    public int Take()
    {
        if (Count == _capacity)
        {
            Grow();
        }

        // A doll of fewer parts leaves the rest of its row as the last doll there had it: never read.
        return Count++;
    }

    /// <summary>Writes part <paramref name="part"/> of row <paramref name="row"/>: its matrix and its normal matrix, both in the library's layout.</summary>
    public void SetPart(int row, int part, in Matrix4x4 m, in Matrix4x4 normal)
    {
        var at = (row * RowFloats) + (part * TexelsPerPart * 4);
        var r = _rows.AsSpan(at, TexelsPerPart * 4);
        r[0] = m.M11;
        r[1] = m.M12;
        r[2] = m.M13;
        r[3] = m.M14;
        r[4] = m.M21;
        r[5] = m.M22;
        r[6] = m.M23;
        r[7] = m.M24;
        r[8] = m.M31;
        r[9] = m.M32;
        r[10] = m.M33;
        r[11] = m.M34;
        r[12] = normal.M11;
        r[13] = normal.M12;
        r[14] = normal.M13;
        r[16] = normal.M21;
        r[17] = normal.M22;
        r[18] = normal.M23;
        r[20] = normal.M31;
        r[21] = normal.M32;
        r[22] = normal.M33;
    }

    /// <summary>The tint of row <paramref name="row"/>'s tinted parts.</summary>
    public void SetTint(int row, Color tint)
    {
        var r = _rows.AsSpan((row * RowFloats) + ((RowTexels - 1) * 4), 4);
        r[0] = tint.R / 255f;
        r[1] = tint.G / 255f;
        r[2] = tint.B / 255f;
        r[3] = tint.A / 255f;
    }

    /// <summary>Hands the frame's rows to the driver, in the texture whose turn it is.</summary>
    public void Upload()
    {
        if (Count == 0)
        {
            return;
        }

        _turn ^= 1;
        fixed (float* rows = _rows)
        {
            Rlgl.UpdateTexture(_textures[_turn].Id, 0, 0, RowTexels, Count, PixelFormat.UncompressedR32G32B32A32, rows);
        }
    }

    private void Grow()
    {
        _capacity *= 2;
        Array.Resize(ref _rows, _capacity * RowFloats);
        if (_loaded)
        {
            for (var i = 0; i < _textures.Length; i++)
            {
                Rlgl.UnloadTexture(_textures[i].Id);
                _textures[i] = Make(_capacity);
            }
        }
    }

    private static Texture2D Make(int rows) => new()
    {
        Id = Rlgl.LoadTexture(null, RowTexels, rows, PixelFormat.UncompressedR32G32B32A32, 1),
        Width = RowTexels,
        Height = rows,
        Mipmaps = 1,
        Format = PixelFormat.UncompressedR32G32B32A32,
    };
}

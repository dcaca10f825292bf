using System.Numerics;
using Raylib_cs;

namespace Undertow.Desktop.Rendering;

/// <summary>
/// The effects' particles as one mesh made once and filled afresh each frame: a burst of a hundred
/// pieces is one buffer written and one draw call, where drawing them one by one through the
/// library's immediate batch cost a frame several milliseconds the moment a burst began.
/// Triangles in the library's space, each corner with its own colour, drawn unlit with blending.
/// </summary>
internal sealed unsafe class ParticleMesh
{
    /// <summary>Corners the mesh holds: every particle the pool can keep, as a splash's ring, the largest of them.</summary>
    public const int Capacity = 96 * 1024;

    private Mesh _mesh;
    private Material _material;
    private bool _loaded;
    private int _count;

    /// <summary>Corners written this frame.</summary>
    public int Count => _count;

    public void Load()
    {
        if (_loaded)
        {
            return;
        }

        _mesh = new Mesh
        {
            VertexCount = Capacity,
            TriangleCount = Capacity / 3,
            Vertices = (float*)Raylib.MemAlloc((uint)(Capacity * 3 * sizeof(float))),
            TexCoords = (float*)Raylib.MemAlloc((uint)(Capacity * 2 * sizeof(float))),
            Colors = (byte*)Raylib.MemAlloc((uint)(Capacity * 4)),
        };
        new Span<float>(_mesh.TexCoords, Capacity * 2).Clear();
        Raylib.UploadMesh(ref _mesh, dynamic: true);
        _material = Raylib.LoadMaterialDefault();
        _loaded = true;
    }

    public void Unload()
    {
        if (!_loaded)
        {
            return;
        }

        Raylib.UnloadMesh(_mesh);
        Raylib.UnloadMaterial(_material);
        _mesh = default;
        _loaded = false;
    }

    /// <summary>Starts a frame's particles.</summary>
    public void Begin() => _count = 0;

    /// <summary>Whether <paramref name="corners"/> more fit this frame; a particle that does not is left out whole.</summary>
    public bool Fits(int corners) => _loaded && _count + corners <= Capacity;

    /// <summary>One corner of a triangle, in the library's space.</summary>
    public void Corner(Vector3 at, Color colour)
    {
        var v = _mesh.Vertices + (_count * 3);
        v[0] = at.X;
        v[1] = at.Y;
        v[2] = at.Z;
        var c = _mesh.Colors + (_count * 4);
        c[0] = colour.R;
        c[1] = colour.G;
        c[2] = colour.B;
        c[3] = colour.A;
        _count++;
    }

    /// <summary>Sends what was written this frame and draws it, in 3D mode: nothing is sent when there is nothing to draw.</summary>
    public void Draw()
    {
        if (!_loaded || _count == 0)
        {
            return;
        }

        Raylib.UpdateMeshBuffer(_mesh, 0, _mesh.Vertices, _count * 3 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(_mesh, 3, _mesh.Colors, _count * 4, 0);
        var drawn = _mesh;
        drawn.VertexCount = _count;
        drawn.TriangleCount = _count / 3;
        Raylib.DrawMesh(drawn, _material, Matrix4x4.Identity);
    }
}

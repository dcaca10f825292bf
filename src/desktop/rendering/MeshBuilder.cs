using System.Numerics;
using Raylib_cs;
using Undertow.Platform;

namespace Undertow.Desktop.Rendering;

/// <summary>
/// Gathers parts into meshes the library can draw at once. Placed parts (a board's tiles, nets
/// and piers) are moved into the library's space and coloured in their vertices; loose parts (a
/// doll's) keep the primitive's own vertices and carry their part number and whether they take the
/// doll's tint, for the shader to place them. A mesh holds at most 65,536 vertices (the library's
/// indices are 16-bit); a bigger board goes into several.
/// </summary>
internal sealed unsafe class MeshBuilder : IPartSink
{
    private const int MaxVertices = ushort.MaxValue + 1;

    private readonly ModelKit _kit;
    private readonly bool _loose;
    private readonly int _detail;
    private readonly List<Vector3> _positions = new(1024);
    private readonly List<Vector3> _normals = new(1024);
    private readonly List<Color> _colours = new(1024);
    private readonly List<Vector2> _partData = new(1024);
    private readonly List<ushort> _indices = new(4096);
    private readonly List<Mesh> _meshes = new(1);
    private int _parts;

    /// <param name="loose">True for a doll's parts, placed by the shader; false for parts placed here once and for all.</param>
    /// <param name="detail">Above 0 to build every part from its shape with fewer faces (<see cref="ModelKit.Coarse"/>); at 3 a doll's smallest parts are left out (<see cref="ModelKit.LeftOut"/>).</param>
    public MeshBuilder(ModelKit kit, bool loose, int detail = 0)
    {
        _kit = kit;
        _loose = loose;
        _detail = detail;
    }

    /// <summary>Parts taken so far.</summary>
    public int Parts => _parts;

    public void Part(ModelKit.Shape shape, in Matrix4x4 world, Colour colour, bool tinted)
    {
        if (_loose && ModelKit.LeftOut(world, _detail))
        {
            // Numbered all the same: a doll's row holds a matrix for every part at every detail.
            _parts++;
            return;
        }

        var primitive = _kit.PrimitiveOf(ModelKit.Coarse(shape, _detail));
        if (_positions.Count + primitive.Positions.Length > MaxVertices)
        {
            Finish();
        }

        var first = _positions.Count;
        var c = _loose && tinted ? Color.White : ModelKit.ToColor(colour);
        if (_loose)
        {
            var data = new Vector2(_parts, tinted ? 1f : 0f);
            for (var i = 0; i < primitive.Positions.Length; i++)
            {
                _positions.Add(primitive.Positions[i]);
                _normals.Add(primitive.Normals[i]);
                _colours.Add(c);
                _partData.Add(data);
            }
        }
        else
        {
            // The library's model matrix for the part, as row vectors; normals by its inverse transpose.
            var m = Matrix4x4.Transpose(ViewCamera.ToLibrary(world));
            Matrix4x4.Invert(m, out var inverse);
            var normalMatrix = Matrix4x4.Transpose(inverse);
            for (var i = 0; i < primitive.Positions.Length; i++)
            {
                _positions.Add(Vector3.Transform(primitive.Positions[i], m));
                _normals.Add(Vector3.Normalize(Vector3.TransformNormal(primitive.Normals[i], normalMatrix)));
                _colours.Add(c);
            }
        }

        foreach (var index in primitive.Indices)
        {
            _indices.Add((ushort)(first + index));
        }

        _parts++;
    }

    /// <summary>Uploads what is gathered and hands over the meshes; the caller unloads them.</summary>
    public List<Mesh> Build()
    {
        Finish();
        var built = new List<Mesh>(_meshes);
        _meshes.Clear();
        return built;
    }

    private void Finish()
    {
        var n = _positions.Count;
        if (n == 0)
        {
            return;
        }

        var mesh = new Mesh
        {
            VertexCount = n,
            TriangleCount = _indices.Count / 3,
            Vertices = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float))),
            Normals = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float))),
            Colors = (byte*)Raylib.MemAlloc((uint)(n * 4)),
            Indices = (ushort*)Raylib.MemAlloc((uint)(_indices.Count * sizeof(ushort))),
        };
        for (var i = 0; i < n; i++)
        {
            var p = _positions[i];
            var q = _normals[i];
            var c = _colours[i];
            mesh.Vertices[i * 3] = p.X;
            mesh.Vertices[(i * 3) + 1] = p.Y;
            mesh.Vertices[(i * 3) + 2] = p.Z;
            mesh.Normals[i * 3] = q.X;
            mesh.Normals[(i * 3) + 1] = q.Y;
            mesh.Normals[(i * 3) + 2] = q.Z;
            mesh.Colors[i * 4] = c.R;
            mesh.Colors[(i * 4) + 1] = c.G;
            mesh.Colors[(i * 4) + 2] = c.B;
            mesh.Colors[(i * 4) + 3] = c.A;
        }

        if (_loose)
        {
            mesh.TexCoords2 = (float*)Raylib.MemAlloc((uint)(n * 2 * sizeof(float)));
            for (var i = 0; i < n; i++)
            {
                mesh.TexCoords2[i * 2] = _partData[i].X;
                mesh.TexCoords2[(i * 2) + 1] = _partData[i].Y;
            }
        }

        for (var i = 0; i < _indices.Count; i++)
        {
            mesh.Indices[i] = _indices[i];
        }

        Raylib.UploadMesh(ref mesh, false);
        _meshes.Add(mesh);
        _positions.Clear();
        _normals.Clear();
        _colours.Clear();
        _partData.Clear();
        _indices.Clear();
    }
}

using System.Numerics;
using Raylib_cs;
using Undertow.Platform;

namespace Undertow.Desktop.Rendering;

/// <summary>
/// The few primitives every model is built from, as meshes to draw one by one and as vertex lists
/// to build bigger meshes from, and the materials that shade them. Counts every mesh it draws.
/// Nothing here is a Model, so no mesh has two owners.
/// </summary>
internal sealed unsafe class ModelKit
{
    private readonly Mesh[] _meshes = new Mesh[(int)Shape.Count];
    private readonly Primitive[] _primitives = new Primitive[(int)Shape.Count];
    private Material _solid;
    private Material _flat;
    private Material _doll;
    private Material _water;
    private BoardShaders _shaders = null!;
    private bool _loaded;

    /// <summary>
    /// The primitives: a unit cube and a sphere of radius 0.5 about the origin (the small one with
    /// fewer faces, for eyes and floats); a cylinder and a cone of radius 0.5 from y 0 to 1, each
    /// also with fewer faces for dolls seen from far, and a sphere with fewer still for dolls seen
    /// from farther; the water plane; a tile's block as it stands (see <see cref="Primitive.TileBlock"/>);
    /// and the slab that lies on it, a unit cube without the bottom no one sees, or from far only its top.
    /// </summary>
    public enum Shape
    {
        Cube,
        Sphere,
        SmallSphere,
        Cylinder,
        Cone,
        Water,
        CoarseCylinder,
        CoarseCone,
        TileBlock,
        TinySphere,
        Slab,
        SlabTop,
        SpeckSphere,
        Count,
    }

    /// <summary>Meshes drawn since <see cref="BeginFrame"/>.</summary>
    public int DrawCount { get; private set; }

    /// <summary>When set, every mesh drawn one by one is also written here (the benchmark takes one frame this way).</summary>
    public FrameRecording? Recording { get; set; }

    public void Load(BoardShaders shaders)
    {
        _shaders = shaders;
        _meshes[(int)Shape.Cube] = Raylib.GenMeshCube(1f, 1f, 1f);
        _meshes[(int)Shape.Sphere] = Raylib.GenMeshSphere(0.5f, 12, 16);
        _meshes[(int)Shape.SmallSphere] = Raylib.GenMeshSphere(0.5f, 6, 8);
        _meshes[(int)Shape.Cylinder] = Raylib.GenMeshCylinder(0.5f, 1f, 12);
        _meshes[(int)Shape.Cone] = Raylib.GenMeshCone(0.5f, 1f, 12);
        _meshes[(int)Shape.Water] = Raylib.GenMeshPlane(160f, 160f, 1, 1);
        _meshes[(int)Shape.CoarseCylinder] = Raylib.GenMeshCylinder(0.5f, 1f, 6);
        _meshes[(int)Shape.CoarseCone] = Raylib.GenMeshCone(0.5f, 1f, 6);
        _meshes[(int)Shape.TinySphere] = Raylib.GenMeshSphere(0.5f, 4, 6);
        _meshes[(int)Shape.SpeckSphere] = Raylib.GenMeshSphere(0.5f, 3, 5);
        for (var i = 0; i < _meshes.Length; i++)
        {
            _primitives[i] = (Shape)i switch
            {
                Shape.TileBlock => Primitive.TileBlock(),
                Shape.Slab => Primitive.Slab(top: false),
                Shape.SlabTop => Primitive.Slab(top: true),
                _ => Primitive.Weld(_meshes[i]),
            };
        }

        foreach (var built in (ReadOnlySpan<Shape>)[Shape.TileBlock, Shape.Slab, Shape.SlabTop])
        {
            _meshes[(int)built] = _primitives[(int)built].Upload();
        }

        _solid = Raylib.LoadMaterialDefault();
        _solid.Shader = shaders.Ramp;
        _solid.Maps[(int)MaterialMapIndex.Albedo].Texture = shaders.ShadowGridTexture;
        _flat = Raylib.LoadMaterialDefault();
        _flat.Shader = shaders.RampFlat;
        _flat.Maps[(int)MaterialMapIndex.Albedo].Texture = shaders.ShadowGridTexture;
        _doll = Raylib.LoadMaterialDefault();
        _doll.Shader = shaders.RampDoll;
        _doll.Maps[(int)MaterialMapIndex.Albedo].Texture = shaders.ShadowGridTexture;
        _water = Raylib.LoadMaterialDefault();
        _water.Shader = shaders.Water;
        _loaded = true;
    }

    /// <summary>Frees the meshes and the materials; the shaders belong to <see cref="BoardShaders"/> and are left to it.</summary>
    public void Unload()
    {
        if (!_loaded)
        {
            return;
        }

        for (var i = 0; i < _meshes.Length; i++)
        {
            Raylib.UnloadMesh(_meshes[i]);
            _meshes[i] = default;
        }

        // A material unloads its shader and textures unless they are the library's defaults: hand
        // those back first, they belong to BoardShaders.
        var fallback = new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
        var white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        _solid.Shader = fallback;
        _solid.Maps[(int)MaterialMapIndex.Albedo].Texture = white;
        _flat.Shader = fallback;
        _flat.Maps[(int)MaterialMapIndex.Albedo].Texture = white;
        _doll.Shader = fallback;
        _doll.Maps[(int)MaterialMapIndex.Albedo].Texture = white;
        _doll.Maps[(int)MaterialMapIndex.Metalness].Texture = default;
        _water.Shader = fallback;
        Raylib.UnloadMaterial(_solid);
        Raylib.UnloadMaterial(_flat);
        Raylib.UnloadMaterial(_doll);
        Raylib.UnloadMaterial(_water);
        _loaded = false;
    }

    /// <summary>
    /// The shape that stands in for <paramref name="shape"/> on a doll too small on screen to show the
    /// difference (a board seen from as far): at <paramref name="detail"/> 1 with fewer faces, at 2
    /// with fewer still; at 0 itself.
    /// </summary>
    public static Shape Coarse(Shape shape, int detail) => detail switch
    {
        <= 0 => shape,
        1 => shape switch
        {
            Shape.Sphere => Shape.SmallSphere,
            Shape.Cylinder => Shape.CoarseCylinder,
            Shape.Cone => Shape.CoarseCone,
            _ => shape,
        },
        2 => shape switch
        {
            // From farther, the slab's edge above the block is under a pixel high.
            Shape.Slab => Shape.SlabTop,
            Shape.Sphere or Shape.SmallSphere => Shape.TinySphere,
            Shape.Cylinder => Shape.CoarseCylinder,
            Shape.Cone => Shape.CoarseCone,
            _ => shape,
        },
        _ => shape switch
        {
            Shape.Slab => Shape.SlabTop,
            Shape.Sphere or Shape.SmallSphere or Shape.TinySphere => Shape.SpeckSphere,
            Shape.Cylinder => Shape.CoarseCylinder,
            Shape.Cone => Shape.CoarseCone,
            _ => shape,
        },
    };

    /// <summary>
    /// Whether a doll's part is left out at <paramref name="detail"/>: at the farthest, a part whose
    /// every side is under <see cref="SpeckPartSize"/> (an eye) covers about a pixel.
    /// </summary>
    public static bool LeftOut(in Matrix4x4 part, int detail) =>
        detail >= 3
        && new Vector3(part.M11, part.M12, part.M13).Length() < SpeckPartSize
        && new Vector3(part.M21, part.M22, part.M23).Length() < SpeckPartSize
        && new Vector3(part.M31, part.M32, part.M33).Length() < SpeckPartSize;

    /// <summary>The size in world units under which a part is left out of the farthest doll.</summary>
    public const float SpeckPartSize = 0.065f;

    /// <summary>The vertices of a primitive, each position and normal once, for building bigger meshes.</summary>
    public Primitive PrimitiveOf(Shape shape) => _primitives[(int)shape];

    public void BeginFrame() => DrawCount = 0;

    /// <summary>Draws a shape on its own with a world matrix (row vectors, world axes) in <paramref name="colour"/>.</summary>
    public void Draw(Shape shape, in Matrix4x4 world, Colour colour)
    {
        var c = ToColor(colour);
        var m = ViewCamera.ToLibrary(world);
        _solid.Maps[(int)MaterialMapIndex.Albedo].Color = c;
        Raylib.DrawMesh(_meshes[(int)shape], _solid, m);
        Recording?.Draws.Add((shape, m, c));
        DrawCount++;
    }

    /// <summary>A mesh already in the library's space whose colours are in its vertices: a board's fixed parts, lit at the corners when all its faces are <paramref name="flat"/>.</summary>
    public void DrawBuilt(in Mesh mesh, bool flat)
    {
        var material = flat ? _flat : _solid;
        material.Maps[(int)MaterialMapIndex.Albedo].Color = Color.White;
        Raylib.DrawMesh(mesh, material, Matrix4x4.Identity);
        DrawCount++;
    }

    /// <summary>
    /// Every doll of one mesh in one call: <paramref name="instances"/> name each one's row of
    /// <paramref name="rows"/> (see <see cref="DollInstances"/>), where its parts' matrices and tint are.
    /// </summary>
    public void DrawDolls(in Mesh mesh, Matrix4x4[] instances, int count, in Texture2D rows)
    {
        _doll.Maps[(int)MaterialMapIndex.Albedo].Color = Color.White;
        _doll.Maps[(int)MaterialMapIndex.Metalness].Texture = rows;
        Raylib.DrawMeshInstanced(mesh, _doll, instances, count);
        DrawCount++;
    }

    /// <summary>A mesh with a matrix already in the library's layout and nothing else: the benchmark's bare loop.</summary>
    public void DrawRaw(Shape shape, in Matrix4x4 libraryMatrix, Color colour)
    {
        if (shape == Shape.Water)
        {
            Raylib.DrawMesh(_meshes[(int)shape], _water, libraryMatrix);
            return;
        }

        _solid.Maps[(int)MaterialMapIndex.Albedo].Color = colour;
        Raylib.DrawMesh(_meshes[(int)shape], _solid, libraryMatrix);
    }

    /// <summary>A primitive's own mesh, for a bare loop that draws with a material of its own.</summary>
    public Mesh MeshOf(Shape shape) => _meshes[(int)shape];

    /// <summary>The water plane, centred under <paramref name="centre"/> at height <paramref name="height"/>.</summary>
    public void DrawWater(Vector3 centre, float height)
    {
        var world = Matrix4x4.CreateTranslation(centre.X, height, centre.Z);
        _water.Maps[(int)MaterialMapIndex.Albedo].Color = Color.White;
        var m = ViewCamera.ToLibrary(world);
        Raylib.DrawMesh(_meshes[(int)Shape.Water], _water, m);
        Recording?.Draws.Add((Shape.Water, m, Color.White));
        DrawCount++;
    }

    /// <summary>The library's 8-bit colour; components outside 0..1 are clamped rather than thrown on.</summary>
    public static Color ToColor(Colour c) => new(
        (byte)(Math.Clamp(c.r, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.g, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.b, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.a, 0f, 1f) * 255f + 0.5f));

    /// <summary>A primitive's triangles over a list of distinct vertices (the library makes most shapes one vertex per corner of every triangle).</summary>
    public sealed class Primitive
    {
        private Primitive(Vector3[] positions, Vector3[] normals, ushort[] indices)
        {
            Positions = positions;
            Normals = normals;
            Indices = indices;
        }

        public Vector3[] Positions { get; }

        public Vector3[] Normals { get; }

        public ushort[] Indices { get; }

        /// <summary>
        /// A tile's block in the tile's own space: 0.94 wide and deep, from y -0.4 up to 0, its top
        /// only the rim around the 0.86-wide slab that lies on it. What the slab covers and the bottom
        /// under the water are never seen, so they are not there to be drawn and hidden again.
        /// </summary>
        public static Primitive TileBlock()
        {
            const float half = 0.47f;
            const float hole = 0.43f;
            const float top = 0f;
            const float bottom = -0.4f;
            var quads = new Quads();

            var up = Vector3.UnitY;
            quads.Add(new(-half, top, half), new(half, top, half), new(half, top, hole), new(-half, top, hole), up);
            quads.Add(new(-half, top, -hole), new(half, top, -hole), new(half, top, -half), new(-half, top, -half), up);
            quads.Add(new(-half, top, hole), new(-hole, top, hole), new(-hole, top, -hole), new(-half, top, -hole), up);
            quads.Add(new(hole, top, hole), new(half, top, hole), new(half, top, -hole), new(hole, top, -hole), up);
            quads.Add(new(-half, bottom, half), new(half, bottom, half), new(half, top, half), new(-half, top, half), Vector3.UnitZ);
            quads.Add(new(half, bottom, -half), new(-half, bottom, -half), new(-half, top, -half), new(half, top, -half), -Vector3.UnitZ);
            quads.Add(new(half, bottom, half), new(half, bottom, -half), new(half, top, -half), new(half, top, half), Vector3.UnitX);
            quads.Add(new(-half, bottom, -half), new(-half, bottom, half), new(-half, top, half), new(-half, top, -half), -Vector3.UnitX);
            return quads.ToPrimitive();
        }

        /// <summary>
        /// A unit cube about the origin with no bottom face (a tile's slab lies on its block, so that
        /// face is never seen), or with its <paramref name="top"/> face alone, for a board seen from far.
        /// </summary>
        public static Primitive Slab(bool top)
        {
            const float h = 0.5f;
            var quads = new Quads();

            quads.Add(new(-h, h, h), new(h, h, h), new(h, h, -h), new(-h, h, -h), Vector3.UnitY);
            if (!top)
            {
                quads.Add(new(-h, -h, h), new(h, -h, h), new(h, h, h), new(-h, h, h), Vector3.UnitZ);
                quads.Add(new(h, -h, -h), new(-h, -h, -h), new(-h, h, -h), new(h, h, -h), -Vector3.UnitZ);
                quads.Add(new(h, -h, h), new(h, -h, -h), new(h, h, -h), new(h, h, h), Vector3.UnitX);
                quads.Add(new(-h, -h, -h), new(-h, -h, h), new(-h, h, h), new(-h, h, -h), -Vector3.UnitX);
            }

            return quads.ToPrimitive();
        }

        /// <summary>Flat faces gathered a quad at a time, for the primitives built by hand.</summary>
        private sealed class Quads
        {
            private readonly List<Vector3> _positions = [];
            private readonly List<Vector3> _normals = [];
            private readonly List<ushort> _indices = [];

            /// <summary>A quad a, b, c, d counter-clockwise seen from where its normal points.</summary>
            public void Add(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal)
            {
                var first = (ushort)_positions.Count;
                _positions.AddRange([a, b, c, d]);
                _normals.AddRange([normal, normal, normal, normal]);
                _indices.AddRange([first, (ushort)(first + 1), (ushort)(first + 2), first, (ushort)(first + 2), (ushort)(first + 3)]);
            }

            public Primitive ToPrimitive() => new([.. _positions], [.. _normals], [.. _indices]);
        }

        /// <summary>The primitive as a mesh of its own, for loops that draw it one by one.</summary>
        public Mesh Upload()
        {
            var mesh = new Mesh
            {
                VertexCount = Positions.Length,
                TriangleCount = Indices.Length / 3,
                Vertices = (float*)Raylib.MemAlloc((uint)(Positions.Length * 3 * sizeof(float))),
                Normals = (float*)Raylib.MemAlloc((uint)(Positions.Length * 3 * sizeof(float))),
                Indices = (ushort*)Raylib.MemAlloc((uint)(Indices.Length * sizeof(ushort))),
            };
            for (var i = 0; i < Positions.Length; i++)
            {
                mesh.Vertices[i * 3] = Positions[i].X;
                mesh.Vertices[(i * 3) + 1] = Positions[i].Y;
                mesh.Vertices[(i * 3) + 2] = Positions[i].Z;
                mesh.Normals[i * 3] = Normals[i].X;
                mesh.Normals[(i * 3) + 1] = Normals[i].Y;
                mesh.Normals[(i * 3) + 2] = Normals[i].Z;
            }

            for (var i = 0; i < Indices.Length; i++)
            {
                mesh.Indices[i] = Indices[i];
            }

            Raylib.UploadMesh(ref mesh, false);
            return mesh;
        }

        public static Primitive Weld(in Mesh mesh)
        {
            var positions = new List<Vector3>();
            var normals = new List<Vector3>();
            var seen = new Dictionary<(Vector3, Vector3), ushort>();
            var corners = mesh.Indices != null ? mesh.TriangleCount * 3 : mesh.VertexCount;
            var indices = new ushort[corners];
            for (var i = 0; i < corners; i++)
            {
                int v = mesh.Indices != null ? mesh.Indices[i] : i;
                var p = new Vector3(mesh.Vertices[v * 3], mesh.Vertices[(v * 3) + 1], mesh.Vertices[(v * 3) + 2]);
                var n = mesh.Normals != null ? new Vector3(mesh.Normals[v * 3], mesh.Normals[(v * 3) + 1], mesh.Normals[(v * 3) + 2]) : Vector3.UnitY;
                if (!seen.TryGetValue((p, n), out var index))
                {
                    index = (ushort)positions.Count;
                    seen.Add((p, n), index);
                    positions.Add(p);
                    normals.Add(n);
                }

                indices[i] = index;
            }

            return new Primitive([.. positions], [.. normals], indices);
        }
    }
}

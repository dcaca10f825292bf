using System.Numerics;
using Raylib_cs;
using Undertow.Platform;

namespace Undertow.Desktop.Rendering;

/// <summary>
/// The few primitive meshes every model is built from, and the materials that shade them. Each mesh
/// is loaded once and drawn many times with its own matrix; nothing here is a Model, so no mesh has
/// two owners.
/// </summary>
internal sealed unsafe class ModelKit
{
    private readonly Mesh[] _meshes = new Mesh[(int)Shape.Count];
    private readonly int[] _drawn = new int[(int)Shape.Count];
    private Material _solid;
    private Material _water;
    private bool _loaded;

    /// <summary>The primitives: a unit cube and a sphere of radius 0.5 about the origin (the small one with fewer faces, for eyes and floats); a cylinder and a cone of radius 0.5 from y 0 to 1; the water plane.</summary>
    public enum Shape
    {
        Cube,
        Sphere,
        SmallSphere,
        Cylinder,
        Cone,
        Water,
        Count,
    }

    /// <summary>Meshes drawn this frame.</summary>
    public int DrawCount { get; private set; }

    /// <summary>When set, every draw is also written here (the benchmark takes one frame this way).</summary>
    public FrameRecording? Recording { get; set; }



    /// <summary>How many of one shape were drawn this frame (the benchmark's bare loop draws the same mix).</summary>
    public int Drawn(Shape shape) => _drawn[(int)shape];

    public void Load(BoardShaders shaders)
    {
        _meshes[(int)Shape.Cube] = Raylib.GenMeshCube(1f, 1f, 1f);
        _meshes[(int)Shape.Sphere] = Raylib.GenMeshSphere(0.5f, 12, 16);
        _meshes[(int)Shape.SmallSphere] = Raylib.GenMeshSphere(0.5f, 6, 8);
        _meshes[(int)Shape.Cylinder] = Raylib.GenMeshCylinder(0.5f, 1f, 12);
        _meshes[(int)Shape.Cone] = Raylib.GenMeshCone(0.5f, 1f, 12);
        _meshes[(int)Shape.Water] = Raylib.GenMeshPlane(160f, 160f, 1, 1);
        _solid = Raylib.LoadMaterialDefault();
        _solid.Shader = shaders.Ramp;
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

        // A material unloads its shader unless it holds the default one: hand it back first.
        var fallback = new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
        _solid.Shader = fallback;
        _water.Shader = fallback;
        Raylib.UnloadMaterial(_solid);
        Raylib.UnloadMaterial(_water);
        _loaded = false;
    }

    public void BeginFrame()
    {
        DrawCount = 0;
        Array.Clear(_drawn);
    }

    /// <summary>Draws a shape with a world matrix (row vectors, world axes) in <paramref name="colour"/>.</summary>
    public void Draw(Shape shape, in Matrix4x4 world, Colour colour)
    {
        var c = ToColor(colour);
        var m = ViewCamera.ToLibrary(world);
        _solid.Maps[(int)MaterialMapIndex.Albedo].Color = c;
        Raylib.DrawMesh(_meshes[(int)shape], _solid, m);
        Recording?.draws.Add((shape, m, c));
        _drawn[(int)shape]++;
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

    /// <summary>The water plane, centred under <paramref name="centre"/> at height <paramref name="height"/>.</summary>
    public void DrawWater(Vector3 centre, float height)
    {
        var world = Matrix4x4.CreateTranslation(centre.X, height, centre.Z);
        _water.Maps[(int)MaterialMapIndex.Albedo].Color = Color.White;
        var m = ViewCamera.ToLibrary(world);
        Raylib.DrawMesh(_meshes[(int)Shape.Water], _water, m);
        Recording?.draws.Add((Shape.Water, m, Color.White));
        _drawn[(int)Shape.Water]++;
        DrawCount++;
    }

    /// <summary>The library's 8-bit colour; components outside 0..1 are clamped rather than thrown on.</summary>
    public static Color ToColor(Colour c) => new(
        (byte)(Math.Clamp(c.r, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.g, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.b, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.a, 0f, 1f) * 255f + 0.5f));
}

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
    private Material _solid;
    private Material _water;
    private bool _loaded;

    public Mesh Cube { get; private set; }

    /// <summary>A sphere of radius 0.5 about the origin.</summary>
    public Mesh Sphere { get; private set; }

    /// <summary>A cylinder of radius 0.5 from y 0 to 1.</summary>
    public Mesh Cylinder { get; private set; }

    /// <summary>A cone of base radius 0.5 from y 0 to its tip at 1.</summary>
    public Mesh Cone { get; private set; }

    public Mesh WaterPlane { get; private set; }

    /// <summary>Meshes drawn this frame, for the frame report and the benchmark's baseline.</summary>
    public int DrawCount { get; private set; }

    public void Load(BoardShaders shaders)
    {
        Cube = Raylib.GenMeshCube(1f, 1f, 1f);
        Sphere = Raylib.GenMeshSphere(0.5f, 14, 18);
        Cylinder = Raylib.GenMeshCylinder(0.5f, 1f, 14);
        Cone = Raylib.GenMeshCone(0.5f, 1f, 14);
        WaterPlane = Raylib.GenMeshPlane(160f, 160f, 1, 1);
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

        Raylib.UnloadMesh(Cube);
        Raylib.UnloadMesh(Sphere);
        Raylib.UnloadMesh(Cylinder);
        Raylib.UnloadMesh(Cone);
        Raylib.UnloadMesh(WaterPlane);
        // A material unloads its shader unless it holds the default one: hand it back first.
        var fallback = new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
        _solid.Shader = fallback;
        _water.Shader = fallback;
        Raylib.UnloadMaterial(_solid);
        Raylib.UnloadMaterial(_water);
        _loaded = false;
    }

    public void BeginFrame() => DrawCount = 0;

    /// <summary>Draws <paramref name="mesh"/> with a world matrix (row vectors, world axes) in <paramref name="colour"/>.</summary>
    public void Draw(Mesh mesh, in Matrix4x4 world, Colour colour)
    {
        _solid.Maps[(int)MaterialMapIndex.Albedo].Color = ToColor(colour);
        Raylib.DrawMesh(mesh, _solid, ViewCamera.ToLibrary(world));
        DrawCount++;
    }

    /// <summary>The water plane, centred under <paramref name="centre"/> at height <paramref name="height"/>.</summary>
    public void DrawWater(Vector3 centre, float height)
    {
        var world = Matrix4x4.CreateTranslation(centre.X, height, centre.Z);
        _water.Maps[(int)MaterialMapIndex.Albedo].Color = Color.White;
        Raylib.DrawMesh(WaterPlane, _water, ViewCamera.ToLibrary(world));
        DrawCount++;
    }

    /// <summary>The library's 8-bit colour; components outside 0..1 are clamped rather than thrown on.</summary>
    public static Color ToColor(Colour c) => new(
        (byte)(Math.Clamp(c.r, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.g, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.b, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.a, 0f, 1f) * 255f + 0.5f));
}

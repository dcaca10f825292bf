using System.Numerics;
using Raylib_cs;
using Undertow.Platform;

namespace Undertow.Desktop.Rendering;

/// <summary>
/// One doll model (the swimmer or the shark) as a single mesh of all its parts, drawn with one call:
/// each frame the pose gives every part its matrix, and the shader places the part's vertices by it.
/// A second mesh of the same parts with fewer faces serves dolls seen from far, where each of the
/// driver's triangles costs more than it shows.
/// </summary>
internal sealed class DollModel : IPartSink
{
    /// <summary>Parts a doll may have; the doll shader holds as many matrices.</summary>
    public const int MaxParts = 16;

    private readonly Matrix4x4[] _parts = new Matrix4x4[MaxParts];
    private readonly Matrix4x4[] _normals = new Matrix4x4[MaxParts];
    private readonly bool _shark;
    private Mesh _mesh;
    private Mesh _coarseMesh;
    private int _count;
    private int _next;
    private bool _drawingCoarse;
    private Color _tint;
    private FrameRecording? _recording;

    public DollModel(bool shark) => _shark = shark;

    /// <summary>Builds the meshes from the model's parts.</summary>
    public void Load(ModelKit kit)
    {
        _mesh = Build(kit, coarse: false);
        _coarseMesh = Build(kit, coarse: true);
    }

    public void Unload()
    {
        foreach (var mesh in new[] { _mesh, _coarseMesh })
        {
            if (mesh.VaoId != 0)
            {
                Raylib.UnloadMesh(mesh);
            }
        }

        _mesh = default;
        _coarseMesh = default;
    }

    /// <summary>Draws one doll in its pose, with fewer faces when <paramref name="coarse"/>; writes its parts down too when <paramref name="recording"/> is given.</summary>
    public void Draw(ModelKit kit, in Matrix4x4 world, in DollPose pose, Colour? tint, bool coarse, FrameRecording? recording)
    {
        _next = 0;
        _recording = recording;
        _drawingCoarse = coarse;
        List(this, world, pose, tint);
        _recording = null;
        kit.DrawDoll(coarse ? _coarseMesh : _mesh, _parts.AsSpan(0, _count), _normals.AsSpan(0, _count), _tint);
    }

    private Mesh Build(ModelKit kit, bool coarse)
    {
        var builder = new MeshBuilder(kit, loose: true, coarse);
        List(builder, Matrix4x4.Identity, default, null);
        _count = builder.Parts;
        if (_count > MaxParts)
        {
            throw new InvalidOperationException($"a doll of {_count} parts is more than the doll shader holds ({MaxParts})");
        }

        return builder.Build()[0];
    }

    void IPartSink.Part(ModelKit.Shape shape, in Matrix4x4 world, Colour colour, bool tinted)
    {
        var m = ViewCamera.ToLibrary(world);
        _parts[_next] = m;
        // The normal matrix in the library's layout, as the library makes it for a single mesh.
        Matrix4x4.Invert(m, out var inverse);
        _normals[_next] = Matrix4x4.Transpose(inverse);
        if (tinted)
        {
            _tint = ModelKit.ToColor(colour);
        }

        _recording?.draws.Add((_drawingCoarse ? ModelKit.Coarse(shape) : shape, m, ModelKit.ToColor(colour)));
        _next++;
    }

    private void List(IPartSink sink, in Matrix4x4 world, in DollPose pose, Colour? tint)
    {
        if (_shark)
        {
            BoardModels.Shark(sink, world, pose, tint);
        }
        else
        {
            BoardModels.Character(sink, world, pose, tint);
        }
    }
}

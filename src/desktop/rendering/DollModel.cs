using System.Numerics;
using Raylib_cs;
using Undertow.Platform;

namespace Undertow.Desktop.Rendering;

/// <summary>
/// One doll model (the swimmer or the shark) as a single mesh of all its parts, drawn with one call:
/// each frame the pose gives every part its matrix, and the shader places the part's vertices by it.
/// Two more meshes of the same parts with fewer faces serve dolls seen from far and from farther,
/// where each of the driver's triangles costs more than it shows.
/// </summary>
internal sealed class DollModel : IPartSink
{
    /// <summary>Parts a doll may have; the doll shader holds as many matrices.</summary>
    public const int MaxParts = 16;

    private readonly Matrix4x4[] _parts = new Matrix4x4[MaxParts];
    private readonly Matrix4x4[] _normals = new Matrix4x4[MaxParts];
    private readonly bool _shark;
    /// <summary>Levels of detail: 0 the full model, 1 and 2 with fewer faces.</summary>
    public const int Details = 3;

    private readonly Mesh[] _meshes = new Mesh[Details];
    private int _count;
    private int _next;
    private int _drawing;
    private Color _tint;
    private FrameRecording? _recording;

    public DollModel(bool shark) => _shark = shark;

    /// <summary>Builds the meshes from the model's parts.</summary>
    public void Load(ModelKit kit)
    {
        for (var detail = 0; detail < Details; detail++)
        {
            _meshes[detail] = Build(kit, detail);
        }
    }

    public void Unload()
    {
        for (var detail = 0; detail < Details; detail++)
        {
            if (_meshes[detail].VaoId != 0)
            {
                Raylib.UnloadMesh(_meshes[detail]);
            }

            _meshes[detail] = default;
        }
    }

    /// <summary>Draws one doll in its pose at <paramref name="detail"/> (0 to 2); writes its parts down too when <paramref name="recording"/> is given.</summary>
    public void Draw(ModelKit kit, in Matrix4x4 world, in DollPose pose, Colour? tint, int detail, FrameRecording? recording)
    {
        _next = 0;
        _recording = recording;
        _drawing = Math.Clamp(detail, 0, Details - 1);
        List(this, world, pose, tint);
        _recording = null;
        kit.DrawDoll(_meshes[_drawing], _parts.AsSpan(0, _count), _normals.AsSpan(0, _count), _tint);
    }

    private Mesh Build(ModelKit kit, int detail)
    {
        var builder = new MeshBuilder(kit, loose: true, detail);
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

        _recording?.draws.Add((ModelKit.Coarse(shape, _drawing), m, ModelKit.ToColor(colour)));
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

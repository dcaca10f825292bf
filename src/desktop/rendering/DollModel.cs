using System.Numerics;
using Raylib_cs;
using Undertow.Platform;

namespace Undertow.Desktop.Rendering;

/// <summary>
/// One doll model (the swimmer or the shark) as a single mesh of all its parts. Each doll of a frame
/// is posed into a row of <see cref="DollInstances"/> (a matrix for every part, and its tint); then
/// all the dolls of one level of detail are drawn with one call, the shader placing each instance's
/// parts by its row. Two more meshes of the same parts with fewer faces serve dolls seen from far and
/// from farther, where each of the driver's triangles costs more than it shows.
/// </summary>
internal sealed class DollModel : IPartSink
{
    /// <summary>Parts a doll may have; a row of <see cref="DollInstances"/> holds as many.</summary>
    public const int MaxParts = 16;

    /// <summary>Levels of detail: 0 the full model, 1 and 2 with fewer faces, 3 with fewer still and its smallest parts left out.</summary>
    public const int Details = 4;

    private readonly bool _shark;
    private readonly Mesh[] _meshes = new Mesh[Details];

    // Per level of detail, this frame's instances: each names its doll's row (in M11, which the
    // shader reads); the library wants a matrix per instance.
    private readonly Matrix4x4[][] _instances = [new Matrix4x4[16], new Matrix4x4[16], new Matrix4x4[16], new Matrix4x4[16]];
    private readonly int[] _counts = new int[Details];
    private DollInstances? _rows;
    private int _row;
    private int _next;
    private int _drawing;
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

    /// <summary>Forgets last frame's dolls.</summary>
    public void BeginFrame() => Array.Clear(_counts);

    /// <summary>
    /// Poses one doll at <paramref name="detail"/> (0 to 3) into a row of <paramref name="rows"/>, for
    /// <see cref="DrawAll"/> to draw; writes its parts down too when <paramref name="recording"/> is given.
    /// </summary>
    public void Add(DollInstances rows, in Matrix4x4 world, in DollPose pose, Colour? tint, int detail, FrameRecording? recording)
    {
        _rows = rows;
        _row = rows.Take();
        _next = 0;
        _recording = recording;
        _drawing = Math.Clamp(detail, 0, Details - 1);
        // A doll without a tinted part keeps the tint white; the shader then mixes in nothing.
        rows.SetTint(_row, Color.White);
        List(this, world, pose, tint);
        _recording = null;
        _rows = null;
        ref var instances = ref _instances[_drawing];
        var n = _counts[_drawing];
        if (n == instances.Length)
        {
            Array.Resize(ref instances, n * 2);
        }

        instances[n] = new Matrix4x4 { M11 = _row };
        _counts[_drawing] = n + 1;
    }

    /// <summary>Draws the dolls added this frame, one call per level of detail that has any; after <see cref="DollInstances.Upload"/>.</summary>
    public void DrawAll(ModelKit kit, in Texture2D rows)
    {
        for (var detail = 0; detail < Details; detail++)
        {
            if (_counts[detail] > 0)
            {
                kit.DrawDolls(_meshes[detail], _instances[detail], _counts[detail], rows);
            }
        }
    }

    private Mesh Build(ModelKit kit, int detail)
    {
        var builder = new MeshBuilder(kit, loose: true, detail);
        List(builder, Matrix4x4.Identity, default, null);
        if (builder.Parts > MaxParts)
        {
            throw new InvalidOperationException($"a doll of {builder.Parts} parts is more than the doll shader holds ({MaxParts})");
        }

        return builder.Build()[0];
    }

    void IPartSink.Part(ModelKit.Shape shape, in Matrix4x4 world, Colour colour, bool tinted)
    {
        var m = ViewCamera.ToLibrary(world);
        // The normal matrix in the library's layout, as the library makes it for a single mesh.
        Matrix4x4.Invert(m, out var inverse);
        _rows!.SetPart(_row, _next, m, Matrix4x4.Transpose(inverse));
        if (tinted)
        {
            _rows.SetTint(_row, ModelKit.ToColor(colour));
        }

        if (!ModelKit.LeftOut(world, _drawing))
        {
            _recording?.Draws.Add((ModelKit.Coarse(shape, _drawing), m, ModelKit.ToColor(colour)));
        }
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

using System.Numerics;
using Raylib_cs;

namespace Undertow.Desktop.Rendering;

/// <summary>
/// One frame's 3D drawing written down: the camera, every mesh with its matrix and colour, the shadow
/// casters and the board's extent. The frame benchmark replays it in a bare loop as its yardstick.
/// </summary>
internal sealed class FrameRecording
{
    public Camera3D camera;
    public Vector4 boardRect;
    public Vector3 waterCentre;
    public readonly List<(ModelKit.Shape shape, Matrix4x4 matrix, Color colour)> draws = new(256);
    public readonly List<Vector4> casters = new(16);
}

using System.Numerics;
using Raylib_cs;
using Undertow.Platform;

namespace Undertow.Desktop.Rendering;

/// <summary>
/// One frame's 3D drawing written down primitive by primitive, however the renderer grouped them:
/// the camera, every part with its matrix and colour, the shadow casters and the board's extent.
/// The frame benchmark replays it in bare loops as its yardsticks.
/// </summary>
internal sealed class FrameRecording : IPartSink
{
    public Camera3D camera;
    public Vector4 boardRect;
    public Vector3 waterCentre;
    public readonly List<(ModelKit.Shape shape, Matrix4x4 matrix, Color colour)> draws = new(256);
    public readonly List<Vector4> casters = new(16);

    /// <summary>Draw calls the game itself made for the frame's 3D.</summary>
    public int gameDraws;

    void IPartSink.Part(ModelKit.Shape shape, in Matrix4x4 world, Colour colour, bool tinted) =>
        draws.Add((shape, ViewCamera.ToLibrary(world), ModelKit.ToColor(colour)));
}

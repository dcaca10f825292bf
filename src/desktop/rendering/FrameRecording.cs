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
    public Camera3D Camera;
    public Vector4 BoardRect;
    public Vector3 WaterCentre;
    public readonly List<(ModelKit.Shape shape, Matrix4x4 matrix, Color colour)> Draws = new(256);
    public readonly List<Vector4> Casters = new(16);

    /// <summary>Draw calls the game itself made for the frame's 3D.</summary>
    public int GameDraws;

    void IPartSink.Part(ModelKit.Shape shape, in Matrix4x4 world, Colour colour, bool tinted) =>
        Draws.Add((shape, ViewCamera.ToLibrary(world), ModelKit.ToColor(colour)));
}

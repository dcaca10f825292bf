using System.Diagnostics;
using Raylib_cs;
using Undertow.Desktop.Rendering;

namespace Undertow.Bench.Benchmarks;

/// <summary>
/// The yardstick for the game's frame: a bare loop in a window of the same size and flags that draws
/// the meshes of one recorded game frame, the same primitives with the same shaders, uniforms and
/// camera, straight through the library: no world, no game, no overlay, no per-frame work of its own.
/// </summary>
internal static class RaylibBaseline
{
    public static FrameStats Run(FrameRecording frame, int frames, int warmUp, int width = 1280, int height = 720)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(width, height, "Undertow baseline");
        var shaders = new BoardShaders();
        if (!shaders.Load())
        {
            throw new InvalidOperationException("the board's shaders could not be built");
        }

        var kit = new ModelKit();
        kit.Load(shaders);
        foreach (var c in frame.casters)
        {
            shaders.AddCaster(new System.Numerics.Vector3(c.X, c.Y, c.Z), c.W);
        }

        shaders.Upload(frame.camera.Position, 0, frame.boardRect);
        var draws = frame.draws.ToArray();
        var times = new List<double>(frames);
        var last = Stopwatch.GetTimestamp();
        for (var f = 0; f < frames && !Raylib.WindowShouldClose(); f++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(13, 51, 77, 255));
            Raylib.BeginMode3D(frame.camera);
            for (var i = 0; i < draws.Length; i++)
            {
                var (shape, matrix, colour) = draws[i];
                kit.DrawRaw(shape, matrix, colour);
            }

            Raylib.EndMode3D();
            Raylib.EndDrawing();
            var now = Stopwatch.GetTimestamp();
            times.Add(Stopwatch.GetElapsedTime(last, now).TotalMilliseconds);
            last = now;
        }

        kit.Unload();
        shaders.Unload();
        Raylib.CloseWindow();
        return FrameStats.Of(times, warmUp);
    }
}

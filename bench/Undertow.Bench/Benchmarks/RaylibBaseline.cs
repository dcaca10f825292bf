using System.Diagnostics;
using Raylib_cs;
using Undertow.Desktop.Rendering;

namespace Undertow.Bench.Benchmarks;

/// <summary>
/// Yardsticks for the game's frame: a bare loop in a window of the same size and anti-aliasing that
/// draws the primitives of one recorded game frame, one draw call each, with the same camera and
/// nothing else: no world, no game, no overlay, no per-frame work of its own. Shaded either with
/// the simplest lit shader (what a plain program drawing that scene would cost) or with the game's
/// own shaders and uniforms (what the game's shading costs drawn the plainest way).
/// </summary>
internal static class RaylibBaseline
{
    /// <summary>How the bare loop shades its primitives.</summary>
    public enum Shading
    {
        PlainLit,
        GameShaders,
    }

    private const string PlainVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        out vec3 normal;
        void main()
        {
            normal = vec3(matNormal * vec4(vertexNormal, 0.0));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string PlainFragment = """
        #version 330
        in vec3 normal;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        const vec3 light = vec3(-0.36, 0.8, 0.44);
        void main()
        {
            float lambert = max(dot(normalize(normal), light), 0.0);
            finalColor = vec4(colDiffuse.rgb * (0.3 + 0.7 * lambert), colDiffuse.a);
        }
        """;

    /// <param name="targetFps">Frames a second to hold the loop to, as the library's own limiter holds them; 0 runs it as fast as it goes.</param>
    /// <param name="afterFrame">Called after each frame with its number (from 0).</param>
    public static FrameStats Run(FrameRecording frame, Shading shading, bool msaa, int frames, int warmUp, int width = 1280, int height = 720, int targetFps = 0, Action<int>? afterFrame = null)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow;
        Raylib.SetConfigFlags(msaa ? flags | ConfigFlags.Msaa4xHint : flags);
        Raylib.InitWindow(width, height, "Undertow baseline");
        Raylib.SetTargetFPS(targetFps);
        var shaders = new BoardShaders();
        if (!shaders.Load())
        {
            throw new InvalidOperationException("the board's shaders could not be built");
        }

        var kit = new ModelKit();
        kit.Load(shaders);
        var plain = Raylib.LoadMaterialDefault();
        plain.Shader = Raylib.LoadShaderFromMemory(PlainVertex, PlainFragment);
        if (!Raylib.IsShaderValid(plain.Shader))
        {
            throw new InvalidOperationException("the plain lit shader could not be built");
        }

        foreach (var c in frame.Casters)
        {
            shaders.AddCaster(new System.Numerics.Vector3(c.X, c.Y, c.Z), c.W);
        }

        shaders.Upload(frame.Camera.Position, 0, frame.BoardRect);
        var draws = frame.Draws.ToArray();
        var water = new Color(40, 150, 165, 255);
        var times = new List<double>(frames);
        var last = Stopwatch.GetTimestamp();
        for (var f = 0; f < frames && !Raylib.WindowShouldClose(); f++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(13, 51, 77, 255));
            Raylib.BeginMode3D(frame.Camera);
            for (var i = 0; i < draws.Length; i++)
            {
                var (shape, matrix, colour) = draws[i];
                if (shading == Shading.GameShaders)
                {
                    kit.DrawRaw(shape, matrix, colour);
                }
                else
                {
                    unsafe
                    {
                        plain.Maps[(int)MaterialMapIndex.Albedo].Color = shape == ModelKit.Shape.Water ? water : colour;
                    }

                    Raylib.DrawMesh(kit.MeshOf(shape), plain, matrix);
                }
            }

            Raylib.EndMode3D();
            Raylib.EndDrawing();
            var now = Stopwatch.GetTimestamp();
            times.Add(Stopwatch.GetElapsedTime(last, now).TotalMilliseconds);
            last = now;
            afterFrame?.Invoke(f);
        }

        // The material owns the plain shader and unloads it with itself.
        Raylib.UnloadMaterial(plain);
        kit.Unload();
        shaders.Unload();
        Raylib.CloseWindow();
        return FrameStats.Of(times, warmUp);
    }
}

using System.Numerics;
using Raylib_cs;
using Undertow.Desktop.Rendering;
using Undertow.Game.Content;
using Undertow.Game.Workshop;
using Undertow.Platform;

namespace Undertow.IconMaker;

/// <summary>
/// Draws the game's icon, a shark on a tile over the water, through the game's own renderer, and
/// writes it at every size the systems ask for: PNGs (the window, the Linux menus), an ICO (the
/// Windows executable) and an ICNS (the macOS bundle). Needs a display (a virtual one will do).
/// Run it again after the look of the dolls changes: `dotnet run --project tools/Undertow.IconMaker -- packaging/icons`.
/// </summary>
public static class Program
{
    /// <summary>The side the picture is drawn at; every size is averaged down from it.</summary>
    private const int Drawn = 2048;

    /// <summary>The side of the middle part the small sizes show.</summary>
    private const int SmallCrop = 1440;

    public static int Main(string[] args)
    {
        var folder = Path.GetFullPath(args.Length > 0 ? args[0] : Path.Combine("packaging", "icons"));
        Directory.CreateDirectory(folder);
        var master = Draw();
        if (master is null)
        {
            Console.Error.WriteLine("icon-maker: no window could be opened to draw in (a display and OpenGL 3.3 are needed)");
            return 1;
        }

        var pngs = new Dictionary<int, byte[]>();
        // Up to 48 pixels the shark would be a smudge: those sizes show the middle of the picture, closer.
        var close = Pixels.Crop(master, Drawn, SmallCrop);
        foreach (var size in IconFiles.PngSizes)
        {
            var picture = size <= 48 ? Pixels.Shrink(close, SmallCrop, size) : Pixels.Shrink(master, Drawn, size);
            Pixels.RoundCorners(picture, size, 0.2f);
            var png = Png.Encode(picture, size);
            pngs[size] = png;
            File.WriteAllBytes(Path.Combine(folder, $"undertow-{size}.png"), png);
        }

        File.WriteAllBytes(Path.Combine(folder, "undertow.ico"), IconFiles.Ico(pngs));
        File.WriteAllBytes(Path.Combine(folder, "undertow.icns"), IconFiles.Icns(pngs));
        Console.WriteLine($"icons written to {folder}: {string.Join(", ", IconFiles.PngSizes)} px, undertow.ico, undertow.icns");
        return 0;
    }

    /// <summary>The icon at <see cref="Drawn"/> pixels a side, RGBA, rows from the top; null without a window.</summary>
    private static byte[]? Draw()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(256, 256, "Undertow icon");
        if (!Raylib.IsWindowReady())
        {
            return null;
        }

        var shaders = new BoardShaders();
        var kit = new ModelKit();
        try
        {
            if (!shaders.Load())
            {
                return null;
            }

            kit.Load(shaders);
            var renderer = new BoardRenderer(kit, shaders) { DrawEffects = false };
            renderer.Load();
            var content = GameContent.DefaultContentFolder;
            var scene = GameContent.WithLevels([], Path.Combine(content, "levels"), content);
            using var preview = BoardPreview.Build(scene, BoardGrid.Blank(1, 1).Paint(0, 0, Brush.Shark), 0);
            var world = preview.World;
            world.MakeCurrent();
            world.Tick(1f / 60f);

            // Close over the tile, from the front and above, the shark turned a little toward the viewer.
            foreach (var behaviour in world.Behaviours)
            {
                if (behaviour is MeshRenderer { Kind: "shark" } shark)
                {
                    shark.Transform.EulerAngles = new Vector3(0f, -28f, 0f);
                }
            }

            var camera = world.MainCamera!;
            camera.FieldOfView = 30f;
            camera.Transform.Position = new Vector3(0f, 2.1f, -1.6f);
            camera.Transform.LookAt(new Vector3(0f, 0.12f, 0.04f), Vector3.UnitY);
            var target = Raylib.LoadRenderTexture(Drawn, Drawn);
            Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(ModelKit.ToColor(new Colour(BoardShaders.Backdrop.X, BoardShaders.Backdrop.Y, BoardShaders.Backdrop.Z)));
            renderer.Draw(world, Drawn, Drawn);
            Raylib.EndTextureMode();
            var image = Raylib.LoadImageFromTexture(target.Texture);
            Raylib.UnloadRenderTexture(target);
            Raylib.ImageFlipVertical(ref image);
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var pixels = Pixels.Read(image);
            Raylib.UnloadImage(image);
            renderer.Unload();
            return pixels;
        }
        finally
        {
            kit.Unload();
            shaders.Unload();
            Raylib.CloseWindow();
        }
    }
}

using System.Numerics;
using Undertow.Game.Content;
using Undertow.Game.Session;
using Undertow.Platform;

namespace Undertow.Game.Workshop;

/// <summary>
/// A board as the game draws it, for the editor: the same kinds of square and doll with the scene's
/// colours, in a world of its own with nothing but renderers and a camera, so that a board the
/// loader would refuse (no character, a doll on a placeholder) is drawn as well. Placeholders are
/// open water, as in play.
/// </summary>
public sealed class BoardPreview : IDisposable
{
    private BoardPreview(World world, CameraPose camera)
    {
        World = world;
        Camera = camera;
    }

    public World World { get; }

    /// <summary>Where the camera stands.</summary>
    public CameraPose Camera { get; }

    /// <summary>
    /// Builds the board of <paramref name="grid"/> framed as the game frames a board without an
    /// authored camera, as if <paramref name="emptyColumns"/> more columns stood to its right (the
    /// editor's panel covers them).
    /// </summary>
    public static BoardPreview Build(GameContent scene, BoardGrid grid, int emptyColumns)
    {
        var framing = scene.Settings.Framing;
        var look = scene.Settings.Look;
        var world = new World(new VirtualPointer(), SettingsStore.InMemory());
        var pose = framing.Frame(grid.Width + emptyColumns, grid.Height);
        var camera = new SceneObject("Main Camera");
        camera.AddComponent(new Camera { FieldOfView = pose.Fov ?? framing.Fov });
        camera.Transform.Position = pose.Position;
        camera.Transform.EulerAngles = pose.Euler;
        world.Add(camera);

        var board = world.Add(new SceneObject("Board"));
        for (var z = grid.Height - 1; z >= 0; z--)
        {
            for (var x = 0; x < grid.Width; x++)
            {
                AddSquare(world, board, grid, x, z, look);
            }
        }

        for (var z = grid.Height - 1; z >= 0; z--)
        {
            for (var x = 0; x < grid.Width; x++)
            {
                if (grid.DollAt(x, z) is var doll and not DollKind.None)
                {
                    var character = doll == DollKind.Character;
                    var obj = new SceneObject(character ? "Character" : "Shark");
                    obj.AddComponent(new MeshRenderer { Kind = character ? "character" : "shark", Colour = character ? look.Character : look.Shark });
                    obj.Transform.Position = new Vector3(x, look.DollHeight, z);
                    world.Add(obj, board.Transform);
                }
            }
        }

        return new BoardPreview(world, pose);
    }

    public void Dispose() => World.Dispose();

    private static void AddSquare(World world, SceneObject board, BoardGrid grid, int x, int z, BoardLook look)
    {
        var kind = grid.KindAt(x, z);
        if (kind == SquareKind.Placeholder)
        {
            return;
        }

        var obj = new SceneObject($"Square {x},{z}");
        obj.Transform.Position = new Vector3(x, 0f, z);
        var (name, colour) = kind switch
        {
            SquareKind.Exit => ("exit", look.Exit),
            SquareKind.Fishnet => ("fishnet", look.Fishnet),
            _ => ("tile", look.Tile),
        };
        if (kind == SquareKind.Exit)
        {
            // The pier's ladder faces the open water, as the game turns it.
            var pier = new SceneObject("Pier");
            pier.AddComponent(new MeshRenderer { Kind = name, Colour = colour });
            pier.Transform.SetParent(obj.Transform, keepWorld: false);
            pier.Transform.LocalRotation = Geometry.FromEuler(0f, BoardTemplate.OutwardYaw(x, z, grid.Width, grid.Height, (px, pz) => grid.KindAt(px, pz) == SquareKind.Placeholder), 0f);
        }
        else
        {
            obj.AddComponent(new MeshRenderer { Kind = name, Colour = colour });
        }

        world.Add(obj, board.Transform);
    }
}

using System.Numerics;
using Undertow.Game.Board;
using Undertow.Game.Content;
using Undertow.Game.Moves;
using Undertow.Platform;

namespace Undertow.Game.Session;

/// <summary>
/// The template of one level's board: a grid object at every whole (x, 0, z) of the level file,
/// the dolls standing on their squares, and the camera pose. Every copy is built anew.
/// </summary>
internal static class BoardTemplate
{
    public static Prefab Create(LevelDefinition level, BoardLook look, CameraFraming framing)
    {
        return new Prefab("Board " + Path.GetFileNameWithoutExtension(level.FileName), () => Build(level, look, framing));
    }

    private static SceneObject Build(LevelDefinition level, BoardLook look, CameraFraming framing)
    {
        var root = new SceneObject("Board");
        var board = new Gameboard();

        // Squares first, in the file's reading order: that is the board's authoring order.
        foreach (var square in level.Squares)
        {
            var obj = BuildSquare(square, look, level);
            obj.Transform.SetParent(root.Transform, keepWorld: false);
            obj.Transform.LocalPosition = new Vector3(square.X, 0f, square.Z);
            board.cellsGO.Add(obj);
        }

        // Dolls after the squares, also in reading order, so the board lists them in that order.
        foreach (var square in level.Squares)
        {
            if (square.Doll == DollKind.None)
            {
                continue;
            }

            var doll = BuildDoll(square.Doll, look);
            doll.Transform.SetParent(root.Transform, keepWorld: false);
            doll.Transform.LocalPosition = new Vector3(square.X, look.DollHeight, square.Z);
            if (square.Doll == DollKind.Character)
            {
                board.character = doll.Transform;
            }
        }

        var pose = level.Camera ?? framing.Frame(level.Width, level.Height);
        var cameraPose = new SceneObject("CameraPose");
        cameraPose.Transform.SetParent(root.Transform, keepWorld: false);
        cameraPose.Transform.LocalPosition = pose.Position;
        cameraPose.Transform.LocalEulerAngles = pose.Euler;
        board.cameraTransform = cameraPose.Transform;
        board.fov_ForCamera = pose.Fov ?? framing.Fov;

        board.tutorial = level.Tutorial;
        board.isCameraFollowerEnable = level.Follow;
        // Without authored bounds a following camera may travel as far as the board reaches.
        board.horizontalBounds = level.HorizontalBounds
            ?? new Vector2(pose.Position.X - (level.Width - 1) * 0.5f, pose.Position.X + (level.Width - 1) * 0.5f);
        board.vericalBounds = level.VericalBounds
            ?? new Vector2(pose.Position.Z - (level.Height - 1) * 0.5f, pose.Position.Z + (level.Height - 1) * 0.5f);

        root.AddComponent(board);
        return root;
    }

    private static SceneObject BuildSquare(LevelSquare square, BoardLook look, LevelDefinition level)
    {
        var where = $"{square.X},{square.Z}";
        if (square.Kind == SquareKind.Placeholder)
        {
            var placeholder = new SceneObject("Placeholder " + where);
            placeholder.AddComponent(new MeshRenderer { Kind = "placeholder", Colour = look.Placeholder });
            return placeholder;
        }

        var (name, kind, colour) = square.Kind switch
        {
            SquareKind.Exit => ("Exit ", "exit", look.Exit),
            SquareKind.Fishnet => ("Fishnet ", "fishnet", look.Fishnet),
            _ => ("Cell ", "tile", look.Tile),
        };

        var obj = new SceneObject(name + where);
        obj.AddComponent<Cell>();
        obj.AddComponent(new BoxCollider { IsTrigger = true, Size = look.CellVolume });
        if (square.Kind == SquareKind.Exit)
        {
            obj.AddComponent<ExitPoint>();
            // The pier's ladder is drawn on its +Z side: turn the look (not the cell) to the open water.
            var pier = new SceneObject("Pier");
            pier.AddComponent(new MeshRenderer { Kind = kind, Colour = colour });
            pier.Transform.SetParent(obj.Transform, keepWorld: false);
            pier.Transform.LocalRotation = Geometry.FromEuler(0f, OutwardYaw(square, level), 0f);
        }
        else
        {
            obj.AddComponent(new MeshRenderer { Kind = kind, Colour = colour });
        }

        if (square.Kind == SquareKind.Fishnet)
        {
            obj.AddComponent<Fishnet>();
        }

        return obj;
    }

    /// <summary>The yaw that turns the pier's +Z, its ladder's side, to open water.</summary>
    private static float OutwardYaw(LevelSquare square, LevelDefinition level) =>
        OutwardYaw(square.X, square.Z, level.Width, level.Height, (x, z) => level.SquareAt(x, z).Kind == SquareKind.Placeholder);

    /// <summary>
    /// The yaw that turns +Z to open water: the board's edge the square is on (top first, then
    /// bottom, left, right), else a side where a placeholder leaves water (in the same order), else 0.
    /// </summary>
    internal static float OutwardYaw(int x, int z, int width, int height, Func<int, int, bool> isPlaceholder)
    {
        if (z == height - 1)
        {
            return 0f;
        }

        if (z == 0)
        {
            return 180f;
        }

        if (x == 0)
        {
            return -90f;
        }

        if (x == width - 1)
        {
            return 90f;
        }

        return isPlaceholder(x, z + 1) ? 0f
            : isPlaceholder(x, z - 1) ? 180f
            : isPlaceholder(x - 1, z) ? -90f
            : isPlaceholder(x + 1, z) ? 90f
            : 0f;
    }

    private static SceneObject BuildDoll(DollKind kind, BoardLook look)
    {
        var character = kind == DollKind.Character;
        var doll = new SceneObject(character ? "Character" : "Shark");
        doll.AddComponent(new MeshRenderer { Kind = character ? "character" : "shark", Colour = character ? look.Character : look.Shark });
        var body = doll.AddComponent(new Animator());
        // A point, in effect, on the layer the downward probe skips: the probe finds the cell, and
        // the doll is inside one cell's volume at a time.
        doll.AddComponent(new SphereCollider { Radius = look.DollRadius, Layer = Layers.IgnoreRaycast });

        var model = new SceneObject("Model");
        var second = model.AddComponent(new Animator());
        model.Transform.SetParent(doll.Transform, keepWorld: false);
        var hips = new SceneObject("Hips");
        hips.Transform.SetParent(model.Transform, keepWorld: false);

        doll.AddComponent(new Subject
        {
            subjectType = character ? Subject.SubjectType.Character : Subject.SubjectType.Shark,
            newAnimator = body,
            animator = second,
            hipsGO = hips,
        });
        return doll;
    }
}

using System.Numerics;
using Raylib_cs;
using Undertow.Platform;

namespace Undertow.Desktop.Rendering;

/// <summary>
/// Draws every active, enabled <see cref="MeshRenderer"/> of the world as a small model built from
/// primitives, posed from its <see cref="Animator"/>, through the scene's camera, over calm water.
/// A cell's top is at its object's height; a doll stands on its object's origin and faces its +Z.
/// </summary>
internal sealed class BoardRenderer
{
    /// <summary>The water's surface, a little below the cells' tops.</summary>
    public const float WaterLevel = -0.09f;

    private readonly ModelKit _kit;
    private readonly BoardShaders _shaders;

    public BoardRenderer(ModelKit kit, BoardShaders shaders)
    {
        _kit = kit;
        _shaders = shaders;
    }

    /// <summary>The library camera of the last frame drawn, for the overlay's projections.</summary>
    public Camera3D LastCamera { get; private set; }

    /// <summary>Draws the board of <paramref name="world"/> into the current frame; writes the frame down too when <paramref name="recording"/> is given.</summary>
    public void Draw(World world, float aspect, FrameRecording? recording = null)
    {
        var now = world.TimeSeconds;
        var camera = world.MainCamera;
        var shake = CameraShake.Amplitude(Time.timeAsDouble);
        LastCamera = camera is not null && !camera.sceneObject.IsDestroyed
            ? ViewCamera.Build(camera.transform.position, camera.transform.rotation, camera.fieldOfView, aspect, shake, now)
            : ViewCamera.Fallback(aspect);

        // First pass: where the board lies (for the water's shallows) and who casts a shadow.
        _shaders.ClearCasters();
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        var behaviours = world.Behaviours;
        for (var i = 0; i < behaviours.Count; i++)
        {
            if (behaviours[i] is not MeshRenderer r || !r.isActiveAndEnabled)
            {
                continue;
            }

            var kind = VisualKinds.Of(r);
            var p = r.transform.position;
            if (kind is VisualKind.Tile or VisualKind.Exit or VisualKind.Fishnet)
            {
                min = Vector2.Min(min, new Vector2(p.X - 0.5f, p.Z - 0.5f));
                max = Vector2.Max(max, new Vector2(p.X + 0.5f, p.Z + 0.5f));
            }
            else if (kind is VisualKind.Character or VisualKind.Shark)
            {
                _shaders.AddCaster(ViewCamera.Mirror(p + new Vector3(0f, 0.45f, 0f)), kind == VisualKind.Shark ? 0.42f : 0.3f);
            }
        }

        // The board's extent in the library's space (z mirrored, so its ends swap).
        var rect = min.X <= max.X
            ? new Vector4(min.X, -max.Y, max.X, -min.Y)
            : new Vector4(1e6f, 1e6f, -1e6f, -1e6f);
        _shaders.Upload(LastCamera.Position, now, rect);

        _kit.BeginFrame();
        _kit.Recording = recording;
        if (recording is not null)
        {
            recording.camera = LastCamera;
            recording.boardRect = rect;
            recording.casters.AddRange(_shaders.Casters);
        }

        Raylib.BeginMode3D(LastCamera);
        for (var i = 0; i < behaviours.Count; i++)
        {
            if (behaviours[i] is MeshRenderer r && r.isActiveAndEnabled)
            {
                DrawOne(r, now);
            }
        }

        // Water last: the board hides most of it, and the depth test then skips that part.
        var centre = min.X <= max.X ? new Vector3((min.X + max.X) * 0.5f, 0f, (min.Y + max.Y) * 0.5f) : Vector3.Zero;
        _kit.DrawWater(centre, WaterLevel);
        Raylib.EndMode3D();
        _kit.Recording = null;
        if (recording is not null)
        {
            recording.waterCentre = centre;
        }
    }

    private void DrawOne(MeshRenderer r, double now)
    {
        var kind = VisualKinds.Of(r);
        if (VisualKinds.IsOverlay(kind))
        {
            return;
        }

        var t = r.transform;
        var world = Matrix4x4.CreateScale(t.lossyScale) * Matrix4x4.CreateFromQuaternion(t.rotation) * Matrix4x4.CreateTranslation(t.position);
        var tint = r.colour == Colour.White ? (Colour?)null : r.colour;
        switch (kind)
        {
            case VisualKind.Tile:
                DrawTile(world, tint ?? Palette.Sand);
                break;
            case VisualKind.Exit:
                DrawExit(world, tint);
                break;
            case VisualKind.Fishnet:
                DrawFishnet(world, tint);
                break;
            case VisualKind.Character:
                world = FaceAlongX * world;
                DrawCharacter(world, DollPose.For(false, r.GetComponent<Animator>(), now, Phase(r)), tint ?? Palette.Vest);
                break;
            case VisualKind.Shark:
                world = FaceAlongX * world;
                DrawShark(world, DollPose.For(true, r.GetComponent<Animator>(), now, Phase(r)), tint ?? Palette.SharkBack);
                break;
            default:
                _kit.Draw(ModelKit.Shape.Cube, world, r.colour);
                break;
        }
    }

    // The doll models are built looking along their +Z, but the game turns a doll so that its own
    // +X points where it swims: a quarter turn puts one onto the other.
    private static readonly Matrix4x4 FaceAlongX = Matrix4x4.CreateFromQuaternion(Geometry.FromEuler(0f, 90f, 0f));

    // Dolls do not bob in step: the golden ratio spreads the phases of dolls seen one after another.
    private static float Phase(MeshRenderer r) => VisualKinds.Sequence(r) * 0.618034f % 1f * MathF.Tau;

    private static Matrix4x4 Part(Vector3 centre, Vector3 size) => Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(centre);

    private static Matrix4x4 Part(Vector3 centre, Vector3 size, Matrix4x4 turn) => Matrix4x4.CreateScale(size) * turn * Matrix4x4.CreateTranslation(centre);

    private static Matrix4x4 Rx(float degrees) => Matrix4x4.CreateRotationX(degrees * Geometry.Deg2Rad);

    private static Matrix4x4 Ry(float degrees) => Matrix4x4.CreateRotationY(degrees * Geometry.Deg2Rad);

    private static Matrix4x4 Rz(float degrees) => Matrix4x4.CreateRotationZ(degrees * Geometry.Deg2Rad);

    private void DrawTile(in Matrix4x4 world, Colour top)
    {
        _kit.Draw(ModelKit.Shape.Cube, Part(new Vector3(0f, -0.2f, 0f), new Vector3(0.94f, 0.4f, 0.94f)) * world, Palette.SandSide);
        _kit.Draw(ModelKit.Shape.Cube, Part(new Vector3(0f, 0f, 0f), new Vector3(0.86f, 0.04f, 0.86f)) * world, top);
    }

    /// <summary>A wooden pier with a ladder up out of the water on its +Z side and a green flag: the way out.</summary>
    private void DrawExit(in Matrix4x4 world, Colour? tint)
    {
        _kit.Draw(ModelKit.Shape.Cube, Part(new Vector3(0f, -0.2f, 0f), new Vector3(0.94f, 0.4f, 0.94f)) * world, Palette.WoodDark);
        var plank = tint ?? Palette.Wood;
        for (var k = -1; k <= 1; k++)
        {
            _kit.Draw(ModelKit.Shape.Cube, Part(new Vector3(k * 0.29f, 0.01f, 0f), new Vector3(0.26f, 0.05f, 0.92f)) * world, plank);
        }

        for (var side = -1; side <= 1; side += 2)
        {
            _kit.Draw(ModelKit.Shape.Cube, Part(new Vector3(side * 0.2f, 0.42f, 0.4f), new Vector3(0.05f, 0.84f, 0.05f)) * world, Palette.Steel);
            // The rails bend over at the top, as a pool ladder's do.
            _kit.Draw(ModelKit.Shape.Cube, Part(new Vector3(side * 0.2f, 0.84f, 0.32f), new Vector3(0.05f, 0.05f, 0.2f)) * world, Palette.Steel);
        }

        for (var rung = 0; rung < 3; rung++)
        {
            _kit.Draw(ModelKit.Shape.Cube, Part(new Vector3(0f, 0.2f + (0.22f * rung), 0.4f), new Vector3(0.4f, 0.035f, 0.05f)) * world, Palette.Steel);
        }

        _kit.Draw(ModelKit.Shape.Cylinder, Part(new Vector3(-0.38f, 0.03f, -0.38f), new Vector3(0.04f, 0.75f, 0.04f)) * world, Palette.Steel);
        _kit.Draw(ModelKit.Shape.Cube, Part(new Vector3(-0.28f, 0.66f, -0.38f), new Vector3(0.2f, 0.13f, 0.015f)) * world, Palette.ExitFlag);
    }

    /// <summary>A tile under a rope net held by floats at its corners.</summary>
    private void DrawFishnet(in Matrix4x4 world, Colour? tint)
    {
        DrawTile(world, tint ?? Palette.Sand);
        for (var k = 0; k < 4; k++)
        {
            var o = -0.3f + (0.2f * k);
            _kit.Draw(ModelKit.Shape.Cube, Part(new Vector3(o, 0.035f, 0f), new Vector3(0.03f, 0.03f, 0.84f)) * world, Palette.Rope);
            _kit.Draw(ModelKit.Shape.Cube, Part(new Vector3(0f, 0.035f, o), new Vector3(0.84f, 0.03f, 0.03f)) * world, Palette.Rope);
        }

        for (var c = 0; c < 4; c++)
        {
            var x = (c & 1) == 0 ? -0.4f : 0.4f;
            var z = (c & 2) == 0 ? -0.4f : 0.4f;
            _kit.Draw(ModelKit.Shape.SmallSphere, Part(new Vector3(x, 0.06f, z), new Vector3(0.14f, 0.11f, 0.14f)) * world, c is 0 or 3 ? Palette.FloatRed : Palette.FloatWhite);
        }
    }

    /// <summary>The swimmer: upright, round head, orange vest, two arms; leans into a crawl, climbs, trembles.</summary>
    private void DrawCharacter(in Matrix4x4 world, in DollPose pose, Colour vest)
    {
        // A touch larger than life next to the sharks, so the one piece the player steers is easy to follow.
        var pivot = new Vector3(0f, 0.12f, 0f);
        var body = Matrix4x4.CreateScale(1.3f) * Matrix4x4.CreateTranslation(-pivot) * Rx(pose.lean) * Matrix4x4.CreateTranslation(pivot)
            * Matrix4x4.CreateTranslation(pose.shakeX, pose.lift, pose.shakeZ) * Ry(pose.sway) * world;

        for (var side = -1; side <= 1; side += 2)
        {
            _kit.Draw(ModelKit.Shape.Cylinder, Part(new Vector3(side * 0.08f, -0.02f, 0f), new Vector3(0.11f, 0.16f, 0.11f)) * body, Palette.Skin);
        }

        _kit.Draw(ModelKit.Shape.Sphere, Part(new Vector3(0f, 0.14f, 0f), new Vector3(0.32f, 0.2f, 0.28f)) * body, Palette.Shorts);
        _kit.Draw(ModelKit.Shape.Cylinder, Part(new Vector3(0f, 0.14f, 0f), new Vector3(0.34f, 0.3f, 0.3f)) * body, vest);
        _kit.Draw(ModelKit.Shape.Sphere, Part(new Vector3(0f, 0.44f, 0f), new Vector3(0.36f, 0.16f, 0.3f)) * body, vest);
        _kit.Draw(ModelKit.Shape.Sphere, Part(new Vector3(0f, 0.61f, 0.01f), new Vector3(0.27f, 0.27f, 0.27f)) * body, Palette.Skin);
        _kit.Draw(ModelKit.Shape.Sphere, Part(new Vector3(0f, 0.66f, -0.025f), new Vector3(0.285f, 0.2f, 0.27f)) * body, Palette.Hair);
        for (var side = -1; side <= 1; side += 2)
        {
            _kit.Draw(ModelKit.Shape.SmallSphere, Part(new Vector3(side * 0.055f, 0.615f, 0.125f), new Vector3(0.045f, 0.05f, 0.03f)) * body, Palette.Eye);
        }

        DrawArm(body, -1, pose.leftArm);
        DrawArm(body, 1, pose.rightArm);
    }

    private void DrawArm(in Matrix4x4 body, int side, float angle)
    {
        // Hanging from the shoulder; the angle swings it forward and up about the shoulder's axis.
        var shoulder = Rx(-angle) * Matrix4x4.CreateTranslation(side * 0.2f, 0.45f, 0f) * body;
        _kit.Draw(ModelKit.Shape.Cylinder, Part(new Vector3(0f, -0.3f, 0f), new Vector3(0.085f, 0.3f, 0.085f)) * shoulder, Palette.Skin);
        _kit.Draw(ModelKit.Shape.SmallSphere, Part(new Vector3(0f, -0.31f, 0f), new Vector3(0.1f, 0.1f, 0.1f)) * shoulder, Palette.Skin);
    }

    /// <summary>The shark: long and low with a fin on its back and a beating tail; nothing like the swimmer's outline.</summary>
    private void DrawShark(in Matrix4x4 world, in DollPose pose, Colour back)
    {
        var body = Matrix4x4.CreateTranslation(pose.shakeX, pose.lift, pose.shakeZ) * Ry(pose.sway) * world;
        _kit.Draw(ModelKit.Shape.Sphere, Part(new Vector3(0f, 0.21f, 0.02f), new Vector3(0.36f, 0.28f, 0.92f)) * body, back);
        _kit.Draw(ModelKit.Shape.Sphere, Part(new Vector3(0f, 0.15f, 0.04f), new Vector3(0.3f, 0.17f, 0.8f)) * body, Palette.SharkBelly);
        _kit.Draw(ModelKit.Shape.Cone, Part(new Vector3(0f, 0.3f, -0.02f), new Vector3(0.06f, 0.36f, 0.3f), Rx(-24f)) * body, back);
        for (var side = -1; side <= 1; side += 2)
        {
            _kit.Draw(ModelKit.Shape.Sphere, Part(new Vector3(side * 0.21f, 0.12f, 0.1f), new Vector3(0.3f, 0.03f, 0.13f), Rz(side * -22f) * Ry(side * -25f)) * body, back);
            _kit.Draw(ModelKit.Shape.SmallSphere, Part(new Vector3(side * 0.125f, 0.27f, 0.3f), new Vector3(0.05f, 0.05f, 0.05f)) * body, Palette.Eye);
        }

        _kit.Draw(ModelKit.Shape.Cube, Part(new Vector3(0f, 0.135f, 0.42f), new Vector3(0.14f, 0.018f, 0.03f), Rx(-12f)) * body, Palette.SharkBelly);

        var tail = Ry(pose.tail) * Matrix4x4.CreateTranslation(0f, 0.21f, -0.4f) * body;
        _kit.Draw(ModelKit.Shape.Sphere, Part(new Vector3(0f, 0f, -0.1f), new Vector3(0.13f, 0.13f, 0.32f)) * tail, back);
        _kit.Draw(ModelKit.Shape.Sphere, Part(new Vector3(0f, 0.1f, -0.26f), new Vector3(0.035f, 0.34f, 0.13f), Rx(-32f)) * tail, back);
        _kit.Draw(ModelKit.Shape.Sphere, Part(new Vector3(0f, -0.06f, -0.24f), new Vector3(0.035f, 0.2f, 0.1f), Rx(35f)) * tail, back);
    }
}

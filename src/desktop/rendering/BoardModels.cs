using System.Numerics;
using Undertow.Platform;

namespace Undertow.Desktop.Rendering;

/// <summary>
/// The board's models as lists of primitives: a tile, the exit's pier, a fish net, the swimmer and
/// the shark. A model lists its parts in the same order whatever its pose, so a doll's mesh is built
/// once and only the parts' matrices follow the pose.
/// </summary>
internal static class BoardModels
{
    /// <summary>Parts of the swimmer.</summary>
    public const int CharacterParts = 13;

    /// <summary>Parts of the shark.</summary>
    public const int SharkParts = 11;

    // The doll models are built looking along their +Z, but the game turns a doll so that its own
    // +X points where it swims: a quarter turn puts one onto the other.
    private static readonly Matrix4x4 s_faceAlongX = Matrix4x4.CreateFromQuaternion(Geometry.FromEuler(0f, 90f, 0f));

    /// <summary>A renderer's world matrix: its object's scale, rotation and position.</summary>
    public static Matrix4x4 WorldOf(Transform t) =>
        Matrix4x4.CreateScale(t.LossyScale) * Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position);

    /// <summary>A doll's world matrix: its renderer's, turned so the model faces where the doll swims.</summary>
    public static Matrix4x4 DollWorldOf(Transform t) => s_faceAlongX * WorldOf(t);

    /// <summary>A sand tile: a block with a lighter slab on top.</summary>
    public static void Tile(IPartSink sink, in Matrix4x4 world, Colour top)
    {
        // The block's top is only the rim the slab leaves: nothing of it is shaded to be hidden again.
        sink.Part(ModelKit.Shape.TileBlock, world, Palette.SandSide, false);
        sink.Part(ModelKit.Shape.Slab, Part(new Vector3(0f, 0f, 0f), new Vector3(0.86f, 0.04f, 0.86f)) * world, top, false);
    }

    /// <summary>
    /// A wooden pier with a ladder up out of the water over its +Z edge and a green flag: the way out.
    /// The ladder stands outside the deck, its rails rising from the water and bending over onto the
    /// planks as a pool ladder's do, so it reads upright whichever side it is on. The flag is set by
    /// <paramref name="upright"/>, the square's place unturned, so its cloth always faces the camera.
    /// </summary>
    public static void Exit(IPartSink sink, in Matrix4x4 world, in Matrix4x4 upright, Colour? tint)
    {
        sink.Part(ModelKit.Shape.Cube, Part(new Vector3(0f, -0.2f, 0f), new Vector3(0.94f, 0.4f, 0.94f)) * world, Palette.WoodDark, false);
        var plank = tint ?? Palette.Wood;
        for (var k = -1; k <= 1; k++)
        {
            sink.Part(ModelKit.Shape.Cube, Part(new Vector3(k * 0.29f, 0.01f, 0f), new Vector3(0.26f, 0.05f, 0.92f)) * world, plank, false);
        }

        const float Out = 0.53f;
        const float Top = 0.56f;
        for (var side = -1; side <= 1; side += 2)
        {
            var x = side * 0.2f;
            sink.Part(ModelKit.Shape.Cube, Part(new Vector3(x, (Top - 0.34f) * 0.5f, Out), new Vector3(0.05f, Top + 0.34f, 0.05f)) * world, Palette.Ladder, false);
            sink.Part(ModelKit.Shape.Cube, Part(new Vector3(x, Top, Out - 0.1f), new Vector3(0.05f, 0.05f, 0.25f)) * world, Palette.Ladder, false);
            sink.Part(ModelKit.Shape.Cube, Part(new Vector3(x, (Top + 0.03f) * 0.5f, Out - 0.2f), new Vector3(0.05f, Top - 0.03f, 0.05f)) * world, Palette.Ladder, false);
        }

        // Thin rungs, far apart: seen from above, the ladder's height is foreshortened by half.
        for (var rung = 0; rung < 3; rung++)
        {
            sink.Part(ModelKit.Shape.Cube, Part(new Vector3(0f, 0.02f + (0.17f * rung), Out), new Vector3(0.36f, 0.03f, 0.03f)) * world, Palette.Ladder, false);
        }

        // The pole at the deck's corner away from the ladder; the cloth flies toward the deck's middle.
        var pole = Vector3.Transform(new Vector3(-0.38f, 0.03f, -0.38f), world) - upright.Translation;
        var toward = pole.X > 0f ? -1f : 1f;
        sink.Part(ModelKit.Shape.Cylinder, Part(new Vector3(pole.X, 0.03f, pole.Z), new Vector3(0.04f, 0.8f, 0.04f)) * upright, Palette.Steel, false);
        sink.Part(ModelKit.Shape.Cube, Part(new Vector3(pole.X + (toward * 0.13f), 0.7f, pole.Z), new Vector3(0.26f, 0.18f, 0.02f)) * upright, Palette.ExitFlag, false);
    }

    /// <summary>A tile under a rope net held by floats at its corners.</summary>
    public static void Fishnet(IPartSink sink, in Matrix4x4 world, Colour? tint)
    {
        Tile(sink, world, tint ?? Palette.Sand);
        for (var k = 0; k < 4; k++)
        {
            var o = -0.3f + (0.2f * k);
            sink.Part(ModelKit.Shape.Cube, Part(new Vector3(o, 0.035f, 0f), new Vector3(0.03f, 0.03f, 0.84f)) * world, Palette.Rope, false);
            sink.Part(ModelKit.Shape.Cube, Part(new Vector3(0f, 0.035f, o), new Vector3(0.84f, 0.03f, 0.03f)) * world, Palette.Rope, false);
        }

        for (var c = 0; c < 4; c++)
        {
            var x = (c & 1) == 0 ? -0.4f : 0.4f;
            var z = (c & 2) == 0 ? -0.4f : 0.4f;
            sink.Part(ModelKit.Shape.SmallSphere, Part(new Vector3(x, 0.06f, z), new Vector3(0.14f, 0.11f, 0.14f)) * world, c is 0 or 3 ? Palette.FloatRed : Palette.FloatWhite, false);
        }
    }

    /// <summary>The swimmer: upright, round head, orange vest, two arms; leans into a crawl, climbs, trembles.</summary>
    public static void Character(IPartSink sink, in Matrix4x4 world, in DollPose pose, Colour? tint)
    {
        var vest = tint ?? Palette.Vest;
        // A touch larger than life next to the sharks, so the one piece the player steers is easy to follow.
        var pivot = new Vector3(0f, 0.12f, 0f);
        var body = Matrix4x4.CreateScale(1.3f) * Matrix4x4.CreateTranslation(-pivot) * Rx(pose.Lean) * Matrix4x4.CreateTranslation(pivot)
            * Matrix4x4.CreateTranslation(pose.ShakeX, pose.Lift, pose.ShakeZ) * Ry(pose.Sway) * Held(pose) * world * Matrix4x4.CreateTranslation(pose.Offset);

        for (var side = -1; side <= 1; side += 2)
        {
            sink.Part(ModelKit.Shape.Cylinder, Part(new Vector3(side * 0.08f, -0.02f, 0f), new Vector3(0.11f, 0.16f, 0.11f)) * body, Palette.Skin, false);
        }

        sink.Part(ModelKit.Shape.Sphere, Part(new Vector3(0f, 0.14f, 0f), new Vector3(0.32f, 0.2f, 0.28f)) * body, Palette.Shorts, false);
        sink.Part(ModelKit.Shape.Cylinder, Part(new Vector3(0f, 0.14f, 0f), new Vector3(0.34f, 0.3f, 0.3f)) * body, vest, true);
        sink.Part(ModelKit.Shape.Sphere, Part(new Vector3(0f, 0.44f, 0f), new Vector3(0.36f, 0.16f, 0.3f)) * body, vest, true);
        sink.Part(ModelKit.Shape.Sphere, Part(new Vector3(0f, 0.61f, 0.01f), new Vector3(0.27f, 0.27f, 0.27f)) * body, Palette.Skin, false);
        sink.Part(ModelKit.Shape.Sphere, Part(new Vector3(0f, 0.66f, -0.025f), new Vector3(0.285f, 0.2f, 0.27f)) * body, Palette.Hair, false);
        for (var side = -1; side <= 1; side += 2)
        {
            sink.Part(ModelKit.Shape.SmallSphere, Part(new Vector3(side * 0.055f, 0.615f, 0.125f), new Vector3(0.045f, 0.05f, 0.03f)) * body, Palette.Eye, false);
        }

        Arm(sink, body, -1, pose.LeftArm);
        Arm(sink, body, 1, pose.RightArm);
    }

    /// <summary>The shark: long and low with a fin on its back and a beating tail; nothing like the swimmer's outline.</summary>
    public static void Shark(IPartSink sink, in Matrix4x4 world, in DollPose pose, Colour? tint)
    {
        var back = tint ?? Palette.SharkBack;
        var body = SharkBody(world, pose);
        sink.Part(ModelKit.Shape.Sphere, Part(new Vector3(0f, 0.21f, 0.02f), new Vector3(0.36f, 0.28f, 0.92f)) * body, back, true);
        sink.Part(ModelKit.Shape.Sphere, Part(new Vector3(0f, 0.15f, 0.04f), new Vector3(0.3f, 0.17f, 0.8f)) * body, Palette.SharkBelly, false);
        sink.Part(ModelKit.Shape.Cone, Part(new Vector3(0f, 0.3f, -0.02f), new Vector3(0.06f, 0.36f, 0.3f), Rx(-24f)) * body, back, true);
        for (var side = -1; side <= 1; side += 2)
        {
            sink.Part(ModelKit.Shape.Sphere, Part(new Vector3(side * 0.21f, 0.12f, 0.1f), new Vector3(0.3f, 0.03f, 0.13f), Rz(side * -22f) * Ry(side * -25f)) * body, back, true);
            // Shut, an eye is a dark slit across where it was.
            var eye = new Vector3(0.05f + (0.012f * pose.EyesShut), 0.05f * (1f - (0.8f * pose.EyesShut)), 0.05f);
            sink.Part(ModelKit.Shape.SmallSphere, Part(new Vector3(side * 0.125f, 0.27f, 0.3f), eye) * body, Palette.Eye, false);
        }

        // The mouth: a pale line, a gape of teeth as the jaw drops.
        sink.Part(ModelKit.Shape.Cube, Part(new Vector3(0f, 0.135f - (0.03f * pose.Jaw), 0.42f - (0.02f * pose.Jaw)), new Vector3(0.14f, 0.018f + (0.07f * pose.Jaw), 0.03f), Rx(-12f - (30f * pose.Jaw))) * body, Palette.SharkBelly, false);

        var tail = Ry(pose.Tail) * Matrix4x4.CreateTranslation(0f, 0.21f, -0.4f) * body;
        sink.Part(ModelKit.Shape.Sphere, Part(new Vector3(0f, 0f, -0.1f), new Vector3(0.13f, 0.13f, 0.32f)) * tail, back, true);
        sink.Part(ModelKit.Shape.Sphere, Part(new Vector3(0f, 0.1f, -0.26f), new Vector3(0.035f, 0.34f, 0.13f), Rx(-32f)) * tail, back, true);
        sink.Part(ModelKit.Shape.Sphere, Part(new Vector3(0f, -0.06f, -0.24f), new Vector3(0.035f, 0.2f, 0.1f), Rx(35f)) * tail, back, true);
    }

    /// <summary>A shark's body in the world: its pose's shake, lift and turn, then where the doll is drawn; what a net drawn over it follows.</summary>
    public static Matrix4x4 SharkBody(in Matrix4x4 world, in DollPose pose) =>
        Matrix4x4.CreateTranslation(pose.ShakeX, pose.Lift, pose.ShakeZ) * Ry(pose.Sway) * Held(pose) * world * Matrix4x4.CreateTranslation(pose.Offset);

    // Shrunk, pressed flat and tilted about the doll's own feet, before it is placed.
    private static Matrix4x4 Held(in DollPose pose)
    {
        var keep = 1f - pose.Shrink;
        return Rz(pose.Roll) * Matrix4x4.CreateScale(keep, keep * (1f - pose.Flatten), keep);
    }

    private static void Arm(IPartSink sink, in Matrix4x4 body, int side, float angle)
    {
        // Hanging from the shoulder; the angle swings it forward and up about the shoulder's axis.
        var shoulder = Rx(-angle) * Matrix4x4.CreateTranslation(side * 0.2f, 0.45f, 0f) * body;
        sink.Part(ModelKit.Shape.Cylinder, Part(new Vector3(0f, -0.3f, 0f), new Vector3(0.085f, 0.3f, 0.085f)) * shoulder, Palette.Skin, false);
        sink.Part(ModelKit.Shape.SmallSphere, Part(new Vector3(0f, -0.31f, 0f), new Vector3(0.1f, 0.1f, 0.1f)) * shoulder, Palette.Skin, false);
    }

    private static Matrix4x4 Part(Vector3 centre, Vector3 size) => Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(centre);

    private static Matrix4x4 Part(Vector3 centre, Vector3 size, Matrix4x4 turn) => Matrix4x4.CreateScale(size) * turn * Matrix4x4.CreateTranslation(centre);

    private static Matrix4x4 Rx(float degrees) => Matrix4x4.CreateRotationX(degrees * Geometry.Deg2Rad);

    private static Matrix4x4 Ry(float degrees) => Matrix4x4.CreateRotationY(degrees * Geometry.Deg2Rad);

    private static Matrix4x4 Rz(float degrees) => Matrix4x4.CreateRotationZ(degrees * Geometry.Deg2Rad);
}

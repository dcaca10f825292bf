using System.Numerics;
using Raylib_cs;
using Undertow.Platform;

namespace Undertow.Desktop.Rendering;

/// <summary>
/// The parts of one board copy that stand still (tiles, piers with their ladders, nets with their
/// ropes and floats) built into one mesh of flat faces, lit at their corners, and one of the few
/// rounded parts (floats, the flag's pole), lit per pixel: two draw calls. The rounded parts are built
/// at each level of detail the dolls have, the board drawn far off taking fewer faces. Each frame the renderer folds what
/// decides their look (which renderers, their kind, colour and pose) into a signature; the mesh is
/// built again only when the signature changes: a new copy, a cell that looks different or is gone.
/// </summary>
internal sealed class BoardGeometry
{
    private const ulong Seed = 0xcbf29ce484222325;

    // The flat faces as seen up close and from farther (detail 2, where a slab is its top alone).
    private readonly List<Mesh>[] _flat = [new(), new()];
    private readonly List<Mesh>[] _rounded = [new(), new(), new()];
    private ulong _built;
    private bool _hasBuilt;

    public BoardGeometry(SceneObject root) => Root = root;

    /// <summary>The object at the top of the copy; every fixed part under it belongs to this geometry.</summary>
    public SceneObject Root { get; }

    /// <summary>This frame's signature so far.</summary>
    public ulong Signature { get; private set; } = Seed;

    /// <summary>Whether any of its renderers was seen this frame.</summary>
    public bool Seen { get; private set; }

    /// <summary>The corners of the board's tiles on the ground, in world x and z.</summary>
    public Vector2 Min { get; private set; }

    public Vector2 Max { get; private set; }

    /// <summary>Times the mesh was built, for the tests and the frame report.</summary>
    public int Builds { get; private set; }

    /// <summary>Meshes drawn for it (two, more only past 65,536 vertices of either kind).</summary>
    public int MeshCount => _flat[0].Count + _rounded[0].Count;

    /// <summary>True for the kinds that never move once a board is built.</summary>
    public static bool IsFixed(VisualKind kind) => kind is VisualKind.Tile or VisualKind.Exit or VisualKind.Fishnet;

    /// <summary>The top of the tree <paramref name="t"/> is in.</summary>
    public static SceneObject RootOf(Undertow.Platform.Transform t)
    {
        while (t.Parent is not null)
        {
            t = t.Parent;
        }

        return t.SceneObject;
    }

    /// <summary>
    /// This frame's look of every board copy among <paramref name="drawables"/>: each board of
    /// <paramref name="boards"/> starts its signature afresh and folds in the copy's active fixed
    /// renderers; a copy seen for the first time gets a board of its own, added to the list.
    /// </summary>
    public static void Observe(DrawList drawables, List<BoardGeometry> boards)
    {
        for (var i = 0; i < boards.Count; i++)
        {
            boards[i].Signature = Seed;
            boards[i].Seen = false;
        }

        BoardGeometry? board = null;
        for (var i = 0; i < drawables.Count; i++)
        {
            var d = drawables[i];
            var r = d.Renderer;
            if (!IsFixed(d.Kind) || !r.IsActiveAndEnabled)
            {
                continue;
            }

            var root = RootOf(r.Transform);
            if (board is null || board.Root != root)
            {
                board = Find(boards, root);
            }

            board.Seen = true;
            board.Signature = Fold(board.Signature, d);
        }
    }

    private static BoardGeometry Find(List<BoardGeometry> boards, SceneObject root)
    {
        for (var i = 0; i < boards.Count; i++)
        {
            if (boards[i].Root == root)
            {
                return boards[i];
            }
        }

        var board = new BoardGeometry(root);
        boards.Add(board);
        return board;
    }

    /// <summary>The signature <paramref name="signature"/> with <paramref name="d"/> folded in: its identity, kind, colour and the latest change to its pose.</summary>
    private static ulong Fold(ulong signature, Drawable d)
    {
        var r = d.Renderer;
        var c = r.Colour;
        var h = Mix(signature, ((ulong)(uint)d.Id << 8) | (ulong)d.Kind);
        h = Mix(h, ((ulong)BitConverter.SingleToUInt32Bits(c.r) << 32) | BitConverter.SingleToUInt32Bits(c.g));
        h = Mix(h, ((ulong)BitConverter.SingleToUInt32Bits(c.b) << 32) | BitConverter.SingleToUInt32Bits(c.a));
        return Mix(h, (ulong)r.Transform.PoseVersion);
    }

    /// <summary>True when the mesh does not show this frame's signature.</summary>
    public bool IsStale => !_hasBuilt || _built != Signature;

    /// <summary>Builds the mesh again from the copy's active fixed renderers among <paramref name="drawables"/>.</summary>
    public void Rebuild(ModelKit kit, DrawList drawables)
    {
        Unload();
        var builder = new Split(
            [new MeshBuilder(kit, loose: false, 0), new MeshBuilder(kit, loose: false, 2)],
            [new MeshBuilder(kit, loose: false, 0), new MeshBuilder(kit, loose: false, 1), new MeshBuilder(kit, loose: false, 2)]);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var i = 0; i < drawables.Count; i++)
        {
            var d = drawables[i];
            var r = d.Renderer;
            if (IsFixed(d.Kind) && r.IsActiveAndEnabled && RootOf(r.Transform) == Root)
            {
                Emit(builder, r, d.Kind);
                var p = r.Transform.Position;
                min = Vector2.Min(min, new Vector2(p.X - 0.5f, p.Z - 0.5f));
                max = Vector2.Max(max, new Vector2(p.X + 0.5f, p.Z + 0.5f));
            }
        }

        for (var far = 0; far < _flat.Length; far++)
        {
            _flat[far] = builder.Flat[far].Build();
        }

        for (var detail = 0; detail < _rounded.Length; detail++)
        {
            _rounded[detail] = builder.Rounded[detail].Build();
        }
        Min = min;
        Max = max;
        _built = Signature;
        _hasBuilt = true;
        Builds++;
    }

    /// <summary>Draws the board at <paramref name="detail"/> (0 to 3, as a doll's): its rounded parts, and from farther its slabs as their tops.</summary>
    public void Draw(ModelKit kit, int detail)
    {
        var flat = _flat[detail >= 2 ? 1 : 0];
        for (var i = 0; i < flat.Count; i++)
        {
            kit.DrawBuilt(flat[i], flat: true);
        }

        var rounded = _rounded[Math.Clamp(detail, 0, _rounded.Length - 1)];
        for (var i = 0; i < rounded.Count; i++)
        {
            kit.DrawBuilt(rounded[i], flat: false);
        }
    }

    public void Unload()
    {
        foreach (var meshes in _flat.Concat(_rounded))
        {
            foreach (var mesh in meshes)
            {
                Raylib.UnloadMesh(mesh);
            }

            meshes.Clear();
        }
    }

    /// <summary>The parts of one fixed renderer of kind <paramref name="kind"/>.</summary>
    public static void Emit(IPartSink sink, MeshRenderer r, VisualKind kind)
    {
        var world = BoardModels.WorldOf(r.Transform);
        var tint = r.Colour == Colour.White ? (Colour?)null : r.Colour;
        switch (kind)
        {
            case VisualKind.Tile:
                BoardModels.Tile(sink, world, tint ?? Palette.Sand);
                break;
            case VisualKind.Exit:
                BoardModels.Exit(sink, world, Matrix4x4.CreateScale(r.Transform.LossyScale) * Matrix4x4.CreateTranslation(r.Transform.Position), tint);
                break;
            case VisualKind.Fishnet:
                BoardModels.Fishnet(sink, world, tint);
                break;
        }
    }

    /// <summary>Sends boxes and blocks to the flat builders (near and far) and rounded shapes to the others, one per level of detail.</summary>
    private sealed class Split(MeshBuilder[] flat, MeshBuilder[] rounded) : IPartSink
    {
        public readonly MeshBuilder[] Flat = flat;
        public readonly MeshBuilder[] Rounded = rounded;

        public void Part(ModelKit.Shape shape, in Matrix4x4 world, Colour colour, bool tinted)
        {
            if (shape is ModelKit.Shape.Cube or ModelKit.Shape.TileBlock or ModelKit.Shape.Slab)
            {
                foreach (var builder in Flat)
                {
                    builder.Part(shape, world, colour, tinted);
                }

                return;
            }

            foreach (var builder in Rounded)
            {
                builder.Part(shape, world, colour, tinted);
            }
        }
    }

    private static ulong Mix(ulong h, ulong v) => BitOperations.RotateLeft((h ^ v) * 0x9E3779B97F4A7C15, 31) * 0xBF58476D1CE4E5B9;
}

using System.Numerics;
using Raylib_cs;
using Undertow.Game.Assist;
using Undertow.Game.Input;
using Undertow.Platform;

namespace Undertow.Desktop.Rendering;

/// <summary>
/// Draws every active, enabled <see cref="MeshRenderer"/> of the world as a small model built from
/// primitives, posed from its <see cref="Animator"/>, through the scene's camera, over calm water.
/// A cell's top is at its object's height; a doll stands on its object's origin and faces its +Z.
/// What stands still on a board copy is one mesh (<see cref="BoardGeometry"/>), and the dolls of one
/// model and level of detail are one instanced call (<see cref="DollModel"/>), so a frame's draw calls
/// do not grow with the board.
/// </summary>
internal sealed class BoardRenderer
{
    /// <summary>The water's surface, a little below the cells' tops.</summary>
    public const float WaterLevel = -0.09f;

    /// <summary>A doll drawn at fewer pixels than this per world unit (about its length) is drawn with fewer faces.</summary>
    public const float CoarseBelowPixelsPerUnit = 40f;

    /// <summary>... and with fewer still below this.</summary>
    public const float TinyBelowPixelsPerUnit = 28f;

    /// <summary>... and below this as a speck: the coarsest shapes, the eyes left out (each about a pixel there).</summary>
    public const float SpeckBelowPixelsPerUnit = 24f;

    /// <summary>How far a swipe that moved nothing seems to push the board, in world units (a fifth of a cell), and with reduced motion.</summary>
    public const float NudgeDistance = 0.2f;

    public const float NudgeReduced = 0.08f;

    private readonly ModelKit _kit;
    private readonly BoardShaders _shaders;
    private readonly DollModel _character = new(shark: false);
    private readonly DollModel _shark = new(shark: true);
    private readonly DollInstances _dolls = new();
    private readonly List<BoardGeometry> _boards = new(2);
    private readonly BoardEffects _effects = new();
    // What is drawn of each world, the last drawn first: the editor draws its board and a preview's each frame.
    private readonly DrawList[] _lists = [new(), new()];
    private float _pixelsPerUnitAtOne;
    private bool _effectsOn;
    private bool _bumping;

    public BoardRenderer(ModelKit kit, BoardShaders shaders)
    {
        _kit = kit;
        _shaders = shaders;
    }

    /// <summary>The library camera of the last frame drawn, for the overlay's projections.</summary>
    public Camera3D LastCamera { get; private set; }

    /// <summary>Whether the moments of play are drawn (bites, catches, a win's burst, the undo's easing, cellmates apart); the benchmark times frames without them too.</summary>
    public bool DrawEffects { get; set; } = true;

    /// <summary>The effects, for the benchmark to set off a burst.</summary>
    public BoardEffects Effects => _effects;

    /// <summary>The board copies drawn last frame, each with its fixed mesh.</summary>
    public IReadOnlyList<BoardGeometry> Boards => _boards;

    /// <summary>
    /// Whether anything the renderer eases is still moving: a particle, a flash, a doll's moment, an
    /// undo's easing, or the view's bump after a swipe that moved nothing (as of the last frame drawn).
    /// Off, a frame at rest changes only by the ambient motion (the water, the dolls' idle poses).
    /// </summary>
    public bool IsAnimating => _effects.IsAnimating || _bumping;

    /// <summary>Builds the doll meshes; after <see cref="ModelKit.Load"/>.</summary>
    public void Load()
    {
        _character.Load(_kit);
        _shark.Load(_kit);
        _dolls.Load();
        _effects.Load();
    }

    public void Unload()
    {
        foreach (var board in _boards)
        {
            board.Unload();
        }

        _boards.Clear();
        _character.Unload();
        _shark.Unload();
        _dolls.Unload();
        _effects.Unload();
        foreach (var list in _lists)
        {
            list.Clear();
        }
    }

    /// <summary>
    /// Moves the effects on to the frame just ticked of <paramref name="world"/>: what changed on its
    /// board starts its moment, the particles fly on. Called after each tick, before <see cref="Draw"/>;
    /// a world drawn without it is drawn without its effects.
    /// </summary>
    public void Update(World world, UndoMotion? undo = null) => _effects.Update(world, undo);

    /// <summary>
    /// Draws the board of <paramref name="world"/> into the current frame, with its effects as the last
    /// <see cref="Update"/> left them; writes the frame down too when <paramref name="recording"/> is given.
    /// </summary>
    public void Draw(World world, int width, int height, FrameRecording? recording = null, SwipeNudge? nudge = null)
    {
        var aspect = width / (float)Math.Max(1, height);
        var now = world.TimeSeconds;
        var camera = world.MainCamera;
        var shake = CameraShake.Amplitude(Time.SecondsAsDouble);
        // A swipe that moved nothing: the view steps back against it and returns, so the whole
        // board seems to bump that way. Only the view moves, never a doll.
        var bump = recording is null ? NudgeOffset(nudge, now, Motion.Reduced) : Vector3.Zero;
        _bumping = bump != Vector3.Zero;
        LastCamera = camera is not null && !camera.SceneObject.IsDestroyed
            ? ViewCamera.Build(camera.Transform.Position - bump, camera.Transform.Rotation, camera.FieldOfView, aspect, shake, now)
            : ViewCamera.Fallback(aspect);

        _effectsOn = DrawEffects && recording is null && _effects.Follows(world);
        var drawables = ListFor(world);

        // Who casts a shadow; a renderer drawn for the first time takes the next number, in creation order.
        _shaders.ClearCasters();
        for (var i = 0; i < drawables.Count; i++)
        {
            var d = drawables[i];
            if (!d.Renderer.IsActiveAndEnabled)
            {
                continue;
            }

            if (d.Sequence < 0)
            {
                d.Sequence = drawables.TakeSequence();
            }

            if (d.Kind is VisualKind.Character or VisualKind.Shark && (!_effectsOn || _effects.CastsShadow(d)))
            {
                _shaders.AddCaster(ViewCamera.Mirror(d.Renderer.Transform.Position + new Vector3(0f, 0.45f, 0f)), d.Kind == VisualKind.Shark ? 0.42f : 0.3f);
            }
        }

        // The fixed parts of each board copy into its signature.
        BoardGeometry.Observe(drawables, _boards);

        // Where the boards lie (for the water's shallows); a copy no longer seen lets its mesh go.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var i = _boards.Count - 1; i >= 0; i--)
        {
            var b = _boards[i];
            if (!b.Seen)
            {
                b.Unload();
                _boards.RemoveAt(i);
                continue;
            }

            if (b.IsStale)
            {
                b.Rebuild(_kit, drawables);
            }

            min = Vector2.Min(min, b.Min);
            max = Vector2.Max(max, b.Max);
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
            recording.Camera = LastCamera;
            recording.BoardRect = rect;
            recording.Casters.AddRange(_shaders.Casters);
        }

        // Pixels per world unit at one unit from the camera; a doll's share falls with its distance.
        _pixelsPerUnitAtOne = height / (2f * MathF.Tan(LastCamera.FovY * 0.5f * Geometry.Deg2Rad));
        _dolls.BeginFrame();
        _character.BeginFrame();
        _shark.BeginFrame();
        Raylib.BeginMode3D(LastCamera);
        for (var i = 0; i < _boards.Count; i++)
        {
            var b = _boards[i];
            var middle = new Vector3((b.Min.X + b.Max.X) * 0.5f, 0f, (b.Min.Y + b.Max.Y) * 0.5f);
            b.Draw(_kit, Detail(middle));
        }

        for (var i = 0; i < drawables.Count; i++)
        {
            if (drawables[i].Renderer.IsActiveAndEnabled)
            {
                DrawOne(drawables[i], now, recording);
            }
        }

        _dolls.Upload();
        _character.DrawAll(_kit, _dolls.Texture);
        _shark.DrawAll(_kit, _dolls.Texture);

        // Water next: the boards hide most of it, and the depth test turns that part away unshaded.
        var centre = min.X <= max.X ? new Vector3((min.X + max.X) * 0.5f, 0f, (min.Y + max.Y) * 0.5f) : Vector3.Zero;
        _kit.DrawWater(centre, WaterLevel);

        // The effects' nets and particles after the water, depth-tested against it and blended over it.
        if (_effectsOn)
        {
            _effects.Draw(LastCamera);
        }

        Raylib.EndMode3D();
        if (_effectsOn)
        {
            _effects.DrawFlash(width, height);
        }

        _kit.Recording = null;
        if (recording is not null)
        {
            recording.WaterCentre = centre;
            recording.GameDraws = _kit.DrawCount;
        }
    }

    /// <summary>The list of <paramref name="world"/>'s renderers, brought up to date; the list of the world drawn longest ago is taken for a new one.</summary>
    private DrawList ListFor(World world)
    {
        if (!ReferenceEquals(_lists[0].World, world))
        {
            (_lists[0], _lists[1]) = (_lists[1], _lists[0]);
        }

        _lists[0].Sync(world);
        return _lists[0];
    }

    private void DrawOne(Drawable d, double now, FrameRecording? recording)
    {
        var r = d.Renderer;
        var kind = d.Kind;
        if (VisualKinds.IsOverlay(kind))
        {
            return;
        }

        var tint = r.Colour == Colour.White ? (Colour?)null : r.Colour;
        switch (kind)
        {
            case VisualKind.Tile:
            case VisualKind.Exit:
            case VisualKind.Fishnet:
                // In the board's mesh; written down one by one only for the benchmark's bare loops.
                if (recording is not null)
                {
                    BoardGeometry.Emit(recording, r, kind);
                }

                break;
            case VisualKind.Character:
            case VisualKind.Shark:
                var shark = kind == VisualKind.Shark;
                var world = BoardModels.DollWorldOf(r.Transform);
                var pose = DollPose.For(shark, d.Animator, now, Phase(d));
                if (_effectsOn)
                {
                    _effects.Stage(d, world, ref pose, ref tint);
                }

                (shark ? _shark : _character).Add(_dolls, world, pose, tint, Detail(r), recording);
                break;
            default:
                _kit.Draw(ModelKit.Shape.Cube, BoardModels.WorldOf(r.Transform), r.Colour);
                break;
        }
    }

    private int Detail(MeshRenderer r) => Detail(r.Transform.Position);

    /// <summary>The level of detail for what stands at <paramref name="at"/> (world space), from how many pixels a unit there covers.</summary>
    private int Detail(Vector3 at)
    {
        var distance = Vector3.Distance(ViewCamera.Mirror(at), LastCamera.Position);
        var pixels = _pixelsPerUnitAtOne / MathF.Max(distance, 1e-3f);
        return pixels >= CoarseBelowPixelsPerUnit ? 0 : pixels >= TinyBelowPixelsPerUnit ? 1 : pixels >= SpeckBelowPixelsPerUnit ? 2 : 3;
    }

    // Dolls do not bob in step: the golden ratio spreads the phases of dolls seen one after another.
    private static float Phase(Drawable d) => d.Sequence * 0.618034f % 1f * MathF.Tau;

    /// <summary>How far the board seems pushed, in world units, <paramref name="now"/> into the last nudge: out and back over its time.</summary>
    internal static Vector3 NudgeOffset(SwipeNudge? nudge, double now, bool reduced)
    {
        if (nudge is not { Count: > 0 } n)
        {
            return Vector3.Zero;
        }

        var t = (float)((now - n.Time) / SwipeNudge.Seconds);
        if (t < 0f || t >= 1f)
        {
            return Vector3.Zero;
        }

        var way = n.Direction switch
        {
            InputController.MoveDirection.Up => Vector3.UnitZ,
            InputController.MoveDirection.Down => -Vector3.UnitZ,
            InputController.MoveDirection.Left => -Vector3.UnitX,
            _ => Vector3.UnitX,
        };
        return way * ((reduced ? NudgeReduced : NudgeDistance) * MathF.Sin(MathF.PI * t));
    }
}

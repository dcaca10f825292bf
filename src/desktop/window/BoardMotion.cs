using System.Numerics;
using Undertow.Desktop.Rendering;
using Undertow.Game.Assist;
using Undertow.Game.Moves;
using Undertow.Platform;

namespace Undertow.Desktop.Window;

/// <summary>
/// Whether the board in play moves by itself: a doll sliding, a merge, an arrival or a climb out
/// under way (the board not at rest), the camera gliding or shaking, the board easing back after an
/// undo or bumping against a swipe that moved nothing, or particles of the board's effects in the
/// air; and apart from those, the tutorial's hand and arrows over the board. Read once a frame,
/// after the game's tick; the camera's pose is compared with the one it had when last seen moving.
/// </summary>
internal sealed class BoardMotion : IMotionQuery
{
    // World units, and one less the cosine of half the angle turned: about a pixel at most at the window's edge.
    private const float StillDistance = 1e-4f;
    private const float StillTurn = 1e-7f;

    private readonly Func<World> _world;
    private readonly Func<int> _particles;
    private readonly Func<PlayerSession?> _session;
    private World? _seen;
    private Vector3 _cameraAt;
    private Quaternion _cameraTurn;

    /// <param name="world">The world in play, asked each time (a host may replace it).</param>
    /// <param name="particles">How many particles the board's effects have in the air.</param>
    /// <param name="session">The player's session, whose last undo and last swipe that moved nothing the board eases through.</param>
    public BoardMotion(Func<World> world, Func<int> particles, Func<PlayerSession?>? session = null)
    {
        _world = world;
        _particles = particles;
        _session = session ?? (() => null);
    }

    public bool AnythingMoves
    {
        get
        {
            var world = _world();
            world.MakeCurrent();
            var now = world.TimeSeconds;
            var moves = _particles() > 0 || CameraShake.Amplitude(now) > 0f;
            if (_session() is { } session
                && ((session.LastUndo.Count > 0 && now - session.LastUndo.Time < BoardEffects.UndoSeconds)
                    || (session.LastNudge.Time > 0 && now - session.LastNudge.Time < SwipeNudge.Seconds)))
            {
                moves = true;
            }

            if (CellsManager.instance is { } cells && !cells.IsBoardAtRest())
            {
                moves = true;
            }

            if (world.MainCamera is { } camera && !camera.SceneObject.IsDestroyed)
            {
                // The camera eases into place ever more slowly: from the pose last seen moving, a
                // glide of a hundredth of a pixel is not one.
                var at = camera.Transform.Position;
                var turn = camera.Transform.Rotation;
                if (!ReferenceEquals(world, _seen) || Vector3.DistanceSquared(at, _cameraAt) > StillDistance * StillDistance || 1f - MathF.Abs(Quaternion.Dot(turn, _cameraTurn)) > StillTurn)
                {
                    moves = true;
                    _cameraAt = at;
                    _cameraTurn = turn;
                }
            }

            _seen = world;
            return moves;
        }
    }

    public bool MarksMove
    {
        get
        {
            var renderers = _world().Renderers;
            for (var i = 0; i < renderers.Count; i++)
            {
                var r = renderers[i];
                if (r.IsActiveAndEnabled && VisualKinds.IsOverlay(VisualKinds.Parse(r.Kind)))
                {
                    return true;
                }
            }

            return false;
        }
    }
}

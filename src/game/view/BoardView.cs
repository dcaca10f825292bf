using System.Numerics;
using Undertow.Game.Board;
using Undertow.Game.Flow;
using Undertow.Game.Input;
using Undertow.Game.Moves;
using Undertow.Platform;

namespace Undertow.Game.View;

/// <summary>
/// Points the main camera so that the board sits in the part of the window the HUD leaves free
/// (<see cref="SetArea"/>), at the level's own angle and field of view. A new board is shown whole,
/// with its exit and the tutorial's arrows. On a level that follows the play, once the first swipe is
/// made the view closes in on the character, the exit and every shark still free (never on less than
/// <see cref="FollowExtent"/> cells across) and eases along as they move; the overview shows the
/// whole board again until it is switched off. Without an area (headless play) the camera is left
/// to the level flow and its follower.
/// </summary>
public sealed class BoardView
{
    /// <summary>The fewest cells across and up the board that the following view shows.</summary>
    public const float FollowExtent = 5f;

    /// <summary>How fast the view eases to where it should be, per second (reduced motion: three times as fast).</summary>
    public const float EaseRate = 5f;

    // A cell's square reaches half a cell each way; its sides show down to the water, a doll (or the
    // exit's ladder) stands up to about this high.
    private const float HalfCell = 0.5f;
    private const float Below = -0.1f;
    private const float Above = 0.9f;

    private readonly List<FramePoint> _points = new(64);
    private Gameboard? _board;
    private Vector3 _eye;
    private int _width;
    private int _height;
    private ScreenRect _area;
    private bool _snap = true;

    /// <summary>True while the whole board is shown in place of the following view.</summary>
    public bool Overview { get; set; }

    /// <summary>Where the camera stands and looks, as drawn in the window; valid once a board has been framed.</summary>
    public ScreenProjection Projection { get; private set; }

    /// <summary>The size of the marks drawn on the board (arrows, the hand) in pixels, for a window of this size.</summary>
    public static float MarkUnit(int width, int height) => 0.035f * MathF.Min(height, width / ScreenProjection.ReferenceAspect);

    /// <summary>Called when the window's size or the HUD's layout changes: the board is framed afresh, at once.</summary>
    public void SetArea(int width, int height, in ScreenRect area)
    {
        if (width == _width && height == _height && area == _area)
        {
            return;
        }

        _width = width;
        _height = height;
        _area = area;
        _snap = true;
    }

    /// <summary>Called after each frame of play, with the current world's board: moves the camera towards the framing, <paramref name="following"/> once the level's play has begun.</summary>
    public void Update(float dt, bool following, bool reducedMotion)
    {
        if (_area.IsEmpty || CellsManager.instance?.Gameboard is not { } board || board.SceneObject.IsDestroyed
            || board.CameraTransform is not { } pose || World.Current?.MainCamera is not { } camera)
        {
            return;
        }

        if (!ReferenceEquals(board, _board))
        {
            _board = board;
            _snap = true;
        }

        var rotation = pose.Rotation;
        var fov = board.Fov_ForCamera;
        _points.Clear();
        if (following && board.IsCameraFollowerEnable && !Overview)
        {
            AddPlay(board);
        }
        else
        {
            AddWhole(board);
        }

        var target = BoardFraming.Fit(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_points), rotation, fov, _width, _height, _area);
        if (_snap || dt <= 0f)
        {
            _eye = target;
            _snap = false;
        }
        else
        {
            var rate = reducedMotion ? EaseRate * 3f : EaseRate;
            _eye += (target - _eye) * (1f - MathF.Exp(-rate * dt));
        }

        camera.Transform.Position = _eye;
        camera.Transform.Rotation = rotation;
        camera.FieldOfView = fov;
        Projection = new ScreenProjection(_eye, rotation, fov, _width, _height);
    }

    /// <summary>Every cell, and the spots of the tutorial's four arrows around the board's middle (a hint may light any of them).</summary>
    private void AddWhole(Gameboard board)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        var cells = board.AllCells;
        for (var i = 0; i < cells.Count; i++)
        {
            var p = cells[i].Transform.Position;
            min = Vector2.Min(min, new Vector2(p.X, p.Z));
            max = Vector2.Max(max, new Vector2(p.X, p.Z));
        }

        if (cells.Count == 0)
        {
            return;
        }

        AddBox(min, max);
        if (TutorialController.instance is { } tutorial)
        {
            var centre = LevelManager.BoardCentre(board, tutorial.Transform.Position.Y);
            var padding = ArrowPadding();
            for (var i = 0; i < tutorial.arrows.Count; i++)
            {
                _points.Add(new FramePoint(centre + tutorial.arrows[i].LocalPosition, padding));
            }
        }
    }

    /// <summary>The character, the exits and the sharks still free, the arrows lit, and never less than the least extent around them.</summary>
    private void AddPlay(Gameboard board)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        void Take(Vector3 p)
        {
            min = Vector2.Min(min, new Vector2(p.X, p.Z));
            max = Vector2.Max(max, new Vector2(p.X, p.Z));
            AddBox(new Vector2(p.X, p.Z), new Vector2(p.X, p.Z));
        }

        if (board.Character is { } character && !character.SceneObject.IsDestroyed)
        {
            Take(character.Position);
        }

        var cells = board.AllCells;
        for (var i = 0; i < cells.Count; i++)
        {
            if (cells[i].SceneObject.HasComponent<ExitPoint>())
            {
                Take(cells[i].Transform.Position);
            }
        }

        var dolls = board.LevelSubjects;
        for (var i = 0; i < dolls.Count; i++)
        {
            if (dolls[i] is { _SubjectType: Subject.SubjectType.Shark, grabbedShark: false } shark && !shark.SceneObject.IsDestroyed)
            {
                Take(shark.Transform.Position);
            }
        }

        if (min.X > max.X)
        {
            AddWhole(board);
            return;
        }

        // Never closer in than the least extent, around the middle of what is followed.
        var mid = (min + max) * 0.5f;
        var half = new Vector2(FollowExtent * 0.5f - HalfCell);
        _points.Add(new FramePoint(new Vector3(mid.X - half.X, 0f, mid.Y - half.Y)));
        _points.Add(new FramePoint(new Vector3(mid.X + half.X, 0f, mid.Y + half.Y)));

        if (TutorialController.instance is { } tutorial)
        {
            var padding = ArrowPadding();
            for (var i = 0; i < tutorial.arrows.Count; i++)
            {
                if (tutorial.arrows[i].SceneObject.ActiveInHierarchy)
                {
                    _points.Add(new FramePoint(tutorial.arrows[i].Position, padding));
                }
            }
        }
    }

    private void AddBox(Vector2 min, Vector2 max)
    {
        for (var corner = 0; corner < 4; corner++)
        {
            var x = (corner & 1) == 0 ? min.X - HalfCell : max.X + HalfCell;
            var z = (corner & 2) == 0 ? min.Y - HalfCell : max.Y + HalfCell;
            _points.Add(new FramePoint(new Vector3(x, Below, z)));
            _points.Add(new FramePoint(new Vector3(x, Above, z)));
        }
    }

    // The arrow's glow reaches about this far around its spot (see the overlay's arrow).
    private float ArrowPadding() => 1.7f * MarkUnit(_width, _height);
}

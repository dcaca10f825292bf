using System.Numerics;
using Undertow.Game.Board;
using Undertow.Game.Feedback;
using Undertow.Game.Input;
using Undertow.Game.Moves;
using Undertow.Platform;

namespace Undertow.Game.Flow;

/// <summary>The level board templates in order, and the one board copy in play.</summary>
public sealed class LevelManager : Behaviour
{
    public List<Prefab> gameboards = new();
    public SceneObject? currentBoardGO;

    /// <summary>Puts a fresh copy of board <paramref name="level"/> into play and points the camera and the moves at it.</summary>
    public void ActivateLevel(int level)
    {
        var copy = World!.Instantiate(gameboards[level], null, Vector3.Zero, Quaternion.Identity);
        copy.SetActive(true);
        currentBoardGO = copy;

        var board = copy.GetComponent<Gameboard>()!;
        CellsManager.instance.SetNewBoard(board);

        if (World.MainCamera is { } camera && board.CameraTransform is { } pose)
        {
            camera.Transform.Position = pose.Position;
            camera.Transform.EulerAngles = pose.EulerAngles;
            camera.FieldOfView = board.Fov_ForCamera;
        }

        // Both take "not following" as their flag: the camera follows and is held within the
        // bounds exactly when the board asks for it.
        CameraFollower.instance.FollowerEnabler(!board.IsCameraFollowerEnable, board.Character);
        CameraBounder.instance.CameraBounderEnabler(!board.IsCameraFollowerEnable, board.HorizontalBounds, board.VericalBounds);

        if (board.Tutorial is { } tutorial)
        {
            // The hand and arrows are drawn over the middle of whichever board is in play.
            var hand = TutorialController.instance.Transform;
            hand.Position = BoardCentre(board, hand.Position.Y);
            TutorialController.instance.PlayTutorial(tutorial);
        }
        else
        {
            TutorialController.instance.TutorialEmpty();
        }
    }

    /// <summary>The middle of a board's cells at <paramref name="height"/>, where the tutorial hand and arrows are drawn.</summary>
    internal static Vector3 BoardCentre(Gameboard board, float height)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var cell in board.cellsGO)
        {
            var p = cell.Transform.Position;
            min = Vector2.Min(min, new Vector2(p.X, p.Z));
            max = Vector2.Max(max, new Vector2(p.X, p.Z));
        }

        var mid = board.cellsGO.Count == 0 ? Vector2.Zero : (min + max) * 0.5f;
        return new Vector3(mid.X, height, mid.Y);
    }

    /// <summary>Destroys the board copy in play, with every cell and doll on it.</summary>
    public void DeactivateLevel() => World!.Destroy(currentBoardGO);

    /// <summary>True when there is a board at <paramref name="level"/>.</summary>
    // Compared without level + 1, which wraps round for the largest index a file can hold.
    public bool IsHaveLevel(int level) => level >= 0 && level < gameboards.Count;
}

using System.Collections.Generic;
using System.Numerics;
using Undertow.Game.Board;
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
        var copy = world!.Instantiate(gameboards[level], null, Vector3.Zero, Quaternion.Identity);
        copy.SetActive(true);
        currentBoardGO = copy;

        var board = copy.GetComponent<Gameboard>()!;
        CellsManager.instance.SetNewBoard(board);

        if (world.MainCamera is { } camera && board.CameraTransform is { } pose)
        {
            camera.transform.position = pose.position;
            camera.transform.eulerAngles = pose.eulerAngles;
            camera.fieldOfView = board.Fov_ForCamera;
        }
    }

    /// <summary>Destroys the board copy in play, with every cell and doll on it.</summary>
    public void DeactivateLevel() => world!.Destroy(currentBoardGO);

    /// <summary>True when there is a board at <paramref name="level"/>.</summary>
    public bool IsHaveLevel(int level) => level >= 0 && gameboards.Count >= level + 1;
}

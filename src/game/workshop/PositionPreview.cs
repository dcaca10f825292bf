using System.Numerics;
using Undertow.Game.Content;
using Undertow.Game.Solver;
using Undertow.Platform;

namespace Undertow.Game.Workshop;

/// <summary>
/// A position of a board drawn for the editor's solution view: the board's squares as the editor
/// draws them, and the dolls where a board at rest has them. A shark caught in a net sits low in
/// it, a shark left behind stands greyed and aside of the square it lost, as the game shows them.
/// </summary>
public static class PositionPreview
{
    // Paler than the game's grey: without the game's shading a shark left behind must still stand out from one in play.
    private static readonly Colour s_outOfPlay = new(0.86f, 0.87f, 0.88f);

    /// <summary>Builds <paramref name="state"/> of <paramref name="board"/> (the board of <paramref name="grid"/>), framed as <see cref="BoardPreview.Build"/> frames it.</summary>
    public static BoardPreview Build(GameContent scene, BoardGrid grid, int emptyColumns, ModelBoard board, BoardState state)
    {
        var squares = grid;
        for (var z = 0; z < grid.Height; z++)
        {
            for (var x = 0; x < grid.Width; x++)
            {
                if (grid.DollAt(x, z) != DollKind.None)
                {
                    squares = squares.Paint(x, z, Brush.NoDoll);
                }
            }
        }

        var preview = BoardPreview.Build(scene, squares, emptyColumns);
        var look = scene.Settings.Look;
        for (var id = 0; id < state.DollCount; id++)
        {
            var cell = state.CellOf(id);
            if (!state.IsInPlay(id) || cell < 0)
            {
                continue;
            }

            var (x, z) = board.PositionOf(cell);
            var character = state.KindOf(id) == Moves.Subject.SubjectType.Character;
            var leftBehind = !character && state.HolderOf(cell) != id;
            var caught = state.IsCaught(id);
            var colour = character ? look.Character : look.Shark;
            var at = new Vector3(x, look.DollHeight, z);
            if (leftBehind)
            {
                colour = Colour.Lerp(colour, s_outOfPlay, 0.85f);
                at += new Vector3(-0.22f, 0f, -0.22f);
            }
            else if (caught)
            {
                colour = Colour.Lerp(colour, Colour.Black, 0.35f);
                at.Y *= 0.35f;
            }

            var obj = new SceneObject(character ? "Character" : "Shark");
            obj.AddComponent(new MeshRenderer { Kind = character ? "character" : "shark", Colour = colour });
            obj.Transform.Position = at;
            preview.World.Add(obj);
        }

        return preview;
    }
}

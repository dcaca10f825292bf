using System.Numerics;
using Undertow.Game.Board;
using Undertow.Game.Tests.Support;
using Undertow.Platform;

namespace Undertow.Game.Tests.Session;

public sealed class PierTests
{
    // The pier's ladder is drawn on its +Z side: it must face open water, off the board's edge or
    // over a placeholder, never another square. (dx, dz) is the side it should face.
    [Theory]
    [InlineData(new[] { ". E .", ". . .", "C . ." }, 0, 1)]
    [InlineData(new[] { "C . .", ". . .", ". E ." }, 0, -1)]
    [InlineData(new[] { "C . .", "E . .", ". . ." }, -1, 0)]
    [InlineData(new[] { "C . .", ". . E", ". . ." }, 1, 0)]
    [InlineData(new[] { ". # .", ". E .", "C . ." }, 0, 1)]
    [InlineData(new[] { "C . .", ". E .", ". # ." }, 0, -1)]
    [InlineData(new[] { "C . .", "# E .", ". . ." }, -1, 0)]
    [InlineData(new[] { "C . .", ". E #", ". . ." }, 1, 0)]
    public void A_piers_ladder_faces_the_open_water(string[] rows, int dx, int dz)
    {
        using var puzzle = Puzzle.Start(rows);
        var exit = puzzle.Cells().Single(c => c.SceneObject.HasComponent<ExitPoint>());
        var pier = exit.SceneObject.GetComponentInChildren<MeshRenderer>()!.Transform;
        var outward = Vector3.Transform(Vector3.UnitZ, pier.Rotation);
        Assert.Equal(dx, outward.X, 3);
        Assert.Equal(dz, outward.Z, 3);
    }
}

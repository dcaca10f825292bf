/*
 * Projects a board's cells and dolls to screen pixels without a window and checks where they land.
 * Two tests run a ScreenGame, one at the start of each shipped level and one along a solved play,
 * and take the projection from the game's own view; Footprint turns a position into a screen box
 * to compare with the window, the HUD or the board's area. The third test ties that projection to
 * Raylib's, so that the other two hold for what is drawn.
 */
using System.Numerics;
using Raylib_cs;
using Undertow.Desktop.Input;
using Undertow.Desktop.Rendering;
using Undertow.Game.Board;
using Undertow.Game.Content;
using Undertow.Game.Controls;
using Undertow.Game.Input;
using Undertow.Game.Moves;
using Undertow.Game.Screen;
using Undertow.Game.Solver;
using Undertow.Game.Tests.Support;
using Undertow.Game.View;
using Undertow.Platform;

namespace Undertow.Desktop.Tests;

/// <summary>The board as the window frames it, projected headless: in view, and never under the HUD.</summary>
public sealed class BoardInViewTests
{
    public static TheoryData<int, int> Sizes => new() { { 1280, 720 }, { 640, 400 }, { 1920, 1080 } };

    // Every cell of every shipped level, as the level starts: inside the window and under no part
    // of the HUD (caption, buttons, the card slot, the legend), and the tutorial's arrows in the
    // board's area with room for their glow.
    [Theory]
    [MemberData(nameof(Sizes))]
    public void At_the_start_of_every_shipped_level_every_cell_is_in_view_and_no_part_of_the_HUD_covers_one(int width, int height)
    {
        var content = GameContent.Load();
        // Levels run in parallel and add faults from several threads; gathering them lets one run
        // report every bad cell instead of stopping at the first.
        var faults = new System.Collections.Concurrent.ConcurrentBag<string>();
        Parallel.For(0, content.Levels.Count, level =>
        {
            using var game = new ScreenGame(null, width, height, startLevel: level, legend: KeyCommands.Legend, content: content);
            game.Tick(2);
            var layout = game.Screen.Layout;
            if (layout.SmallText < HudLayout.LeastText)
            {
                faults.Add($"{width}x{height}: text of {layout.SmallText} px");
            }

            // The current world is kept per thread, and one thread may play several levels in
            // turn, so this game's world is made current before the static instances are read.
            game.World.MakeCurrent();
            var projection = game.Screen.View.Projection;
            foreach (var cell in CellsManager.instance.Gameboard.AllCells)
            {
                var box = Footprint(projection, cell.Transform.Position);
                if (box is not { } b || b.X < 0 || b.Y < 0 || b.Right > width || b.Bottom > height)
                {
                    faults.Add($"level {level + 1} at {width}x{height}: cell {cell.Name} is not all in the window ({box})");
                    // A cell that is not wholly in view may have no box at all, so the HUD check
                    // is skipped for it.
                    continue;
                }

                foreach (var hud in layout.Covering)
                {
                    if (hud.Overlaps(b))
                    {
                        faults.Add($"level {level + 1} at {width}x{height}: {hud} covers cell {cell.Name} at {b}");
                    }
                }
            }

            var tutorial = TutorialController.instance;
            var centre = Game.Flow.LevelManager.BoardCentre(CellsManager.instance.Gameboard, tutorial.Transform.Position.Y);
            // Only an arrow's position is projected, so its glow is allowed for as a margin: with
            // a MarkUnit of 20 the point must lie 25 pixels inside the area.
            var glow = 1.25f * BoardView.MarkUnit(width, height);
            foreach (var arrow in tutorial.arrows)
            {
                if (!projection.TryProject(centre + arrow.LocalPosition, out var at) || !layout.BoardArea.Inset(glow).Contains(at.X, at.Y))
                {
                    faults.Add($"level {level + 1} at {width}x{height}: arrow {arrow.Name} at {at} is not in the board's area {layout.BoardArea}");
                }
            }
        });

        Assert.Empty(faults);
    }

    // On the levels whose camera follows the play, the character, the exit and every shark still
    // free stay in the board's area through the shortest win, once the view has caught up with
    // each swipe; the overview shows the whole board again.
    [Theory]
    [InlineData(20)]
    [InlineData(32)]
    [InlineData(41)]
    public void The_following_view_keeps_the_character_the_exit_and_the_free_sharks_in_view(int number)
    {
        var content = GameContent.Load();
        var level = number - 1;
        // Guards the numbers listed above: if the levels are reordered, a listed one whose camera
        // does not follow fails here, with a plain cause.
        Assert.True(content.Levels[level].Follow);
        List<InputController.MoveDirection> moves = [.. BoardSolver.For(content.Levels[level]).Solve().Moves];

        using var game = new ScreenGame(null, 1280, 720, startLevel: level, legend: KeyCommands.Legend, content: content).Settle();
        var area = game.Screen.Layout.BoardArea;
        var faults = new List<string>();
        var zoomed = false;
        // The last move wins the level, so a solution of 5 moves is checked after 4 of them, while
        // play still goes on.
        foreach (var move in moves.SkipLast(1))
        {
            game.Press(move switch
            {
                InputController.MoveDirection.Up => PlayerCommand.Up,
                InputController.MoveDirection.Down => PlayerCommand.Down,
                InputController.MoveDirection.Left => PlayerCommand.Left,
                _ => PlayerCommand.Right,
            });
            game.Tick(2);
            game.Settle();
            // These further ticks let the camera finish its travel; a box measured earlier could
            // be out of the area only because the view is still under way.
            game.Tick(90);
            game.World.MakeCurrent();
            var board = CellsManager.instance.Gameboard;
            var projection = game.Screen.View.Projection;
            foreach (var (what, at) in Followed(board))
            {
                // Half a pixel of slack is allowed on each side: with area.X at 100, a left edge
                // of 99.6 passes and one of 99.4 fails.
                if (Footprint(projection, at) is not { } b || b.X < area.X - 0.5f || b.Y < area.Y - 0.5f || b.Right > area.Right + 0.5f || b.Bottom > area.Bottom + 0.5f)
                {
                    faults.Add($"after {move}: {what} at {at} is out of the board's area {area}");
                }
            }

            // Turns true once a cell lies outside the area after some move, and stays so. Without
            // it, a view that showed the whole board throughout would pass the checks above.
            zoomed |= !AllCellsIn(projection, board, area);
        }

        Assert.Empty(faults);
        Assert.True(zoomed, "the view never closed in on the play");

        game.Press(PlayerCommand.Overview);
        game.Tick(120);
        game.World.MakeCurrent();
        Assert.True(AllCellsIn(game.Screen.View.Projection, CellsManager.instance.Gameboard, area), "the overview does not show the whole board");
    }

    // The headless projection the framing and these tests use is the one the window draws with.
    [Theory]
    [InlineData(1280, 720, 50f, 60f, 0f)]
    [InlineData(640, 400, 30f, 50f, 0f)]
    [InlineData(800, 800, 45f, 55f, 20f)]
    public void The_headless_projection_lands_where_the_library_draws(int width, int height, float fov, float pitch, float yaw)
    {
        var rotation = Geometry.FromEuler(pitch, yaw, 0f);
        var eye = new Vector3(2f, 9f, -6f);
        var camera = ViewCamera.Build(eye, rotation, fov, width / (float)height, 0f, 0);
        var projection = new ScreenProjection(eye, rotation, fov, width, height);
        foreach (var point in new[] { new Vector3(0, 0, 0), new Vector3(4, 0.5f, 3), new Vector3(-1, 0, 6), new Vector3(3, -0.1f, -1) })
        {
            Assert.True(projection.TryProject(point, out var ours));
            // The library's camera works in mirrored space, so the point is mirrored for it, while
            // ScreenProjection takes world coordinates as they are.
            var theirs = Raylib.GetWorldToScreenEx(ViewCamera.Mirror(point), camera, width, height);
            Assert.True(Vector2.Distance(ours, theirs) < 0.5f, $"{point}: {ours} here, {theirs} in the library");
        }
    }

    /// <summary>Where a cell's square lands on screen, its sides down to the water included; null when part of it is behind the camera.</summary>
    private static ScreenRect? Footprint(in ScreenProjection projection, Vector3 centre)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var corner = 0; corner < 8; corner++)
        {
            // Bit 0 picks the side in x, bit 1 the side in z, bit 2 top or bottom: corner 5
            // (binary 101) is +0.47 in x, -0.47 in z and -0.09 in y.
            var p = centre + new Vector3((corner & 1) == 0 ? -0.47f : 0.47f, (corner & 4) == 0 ? 0f : -0.09f, (corner & 2) == 0 ? -0.47f : 0.47f);
            if (!projection.TryProject(p, out var at))
            {
                // One corner that cannot be projected voids the whole box, as a box of the others
                // would be too small and might pass.
                return null;
            }

            min = Vector2.Min(min, at);
            max = Vector2.Max(max, at);
        }

        return new ScreenRect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    private static IEnumerable<(string what, Vector3 at)> Followed(Gameboard board)
    {
        if (board.Character is { } character && !character.SceneObject.IsDestroyed)
        {
            yield return ("the character", character.Position);
        }

        foreach (var cell in board.AllCells)
        {
            if (cell.SceneObject.HasComponent<ExitPoint>())
            {
                yield return ("the exit", cell.Transform.Position);
            }
        }

        foreach (var doll in board.LevelSubjects)
        {
            // A null entry fails the pattern too; a shark once grabbed no longer has to stay in
            // view.
            if (doll is { _SubjectType: Subject.SubjectType.Shark, grabbedShark: false })
            {
                yield return ("a shark", doll.Transform.Position);
            }
        }
    }

    /// <summary>
    /// Stops at the first cell outside the area; a cell partly behind the camera counts as outside.
    /// </summary>
    private static bool AllCellsIn(in ScreenProjection projection, Gameboard board, ScreenRect area)
    {
        foreach (var cell in board.AllCells)
        {
            if (Footprint(projection, cell.Transform.Position) is not { } b || b.X < area.X - 0.5f || b.Y < area.Y - 0.5f || b.Right > area.Right + 0.5f || b.Bottom > area.Bottom + 0.5f)
            {
                return false;
            }
        }

        return true;
    }
}

/*
 * Draws teaching-card pictures and mechanic icons straight to the screen with raylib's 2D calls,
 * so it has to run while a frame is being drawn. DrawPictures lays out two boards and an arrow,
 * and DrawBoard paints each square and passes the letters standing on it to DrawDolls. DrawIcon
 * arranges the same fin, net and greyed shark for a single tile. Nothing is kept between calls;
 * what overlaps what depends only on the order of the calls. Sizes are fractions of a square's
 * side or an icon's size, with y growing downwards.
 */
using System.Numerics;
using Raylib_cs;
using Undertow.Game.Content;
using Undertow.Game.Input;
using Undertow.Game.Teaching;

namespace Undertow.Desktop.Rendering;

/// <summary>
/// The small boards of the teaching cards and the mechanics' icons on the level select, drawn flat
/// in the overlay: sand-coloured squares, a net as crossed ropes, the exit as a flag, the character
/// an orange disc (the vest's colour), a shark a blue-grey fin, one left behind a pale grey one (greyed as on the board), one caught
/// a fin under ropes, a bite a red ring.
/// </summary>
internal static class LessonPainter
{
    private static readonly Color s_square = new(206, 190, 150, 255);
    private static readonly Color s_squareEdge = new(120, 100, 70, 255);
    /// <summary>
    /// Partly transparent, so what was drawn behind a card or icon shows through its water.
    /// </summary>
    private static readonly Color s_water = new(10, 60, 86, 200);
    /// <summary>
    /// Pale ropes go over a caught shark's fin, dark ones under a doll or on an empty net.
    /// </summary>
    private static readonly Color s_rope = new(240, 232, 205, 255);
    private static readonly Color s_ropeDark = new(90, 70, 40, 255);
    private static readonly Color s_flag = new(220, 60, 60, 255);
    private static readonly Color s_character = new(255, 140, 40, 255);
    private static readonly Color s_characterEdge = new(90, 40, 10, 255);
    private static readonly Color s_shark = new(88, 122, 160, 255);
    private static readonly Color s_sharkEdge = new(30, 44, 60, 255);
    private static readonly Color s_outOfPlay = new(214, 216, 218, 255);
    private static readonly Color s_outOfPlayEdge = new(128, 132, 136, 255);
    private static readonly Color s_bite = new(235, 40, 40, 255);
    private static readonly Color s_arrow = new(245, 250, 252, 255);

    /// <summary>The card's two boards with the swipe's arrow between them, centred in the box at (x, y).</summary>
    public static void DrawPictures(TeachingCard card, float x, float y, float width, float height)
    {
        var before = card.Before;
        var after = card.After;
        // The taller board sets the rows, and both boards share one top edge, so a shorter one
        // lines up with the other's first row.
        var rows = Math.Max(before.Height, after.Height);
        var arrow = height * 0.6f;
        var gap = height * 0.12f;
        // The square's side is the smaller of what the height and the width allow. Four gaps are
        // set aside but only two are used beside the arrow, so at least one is left at either end.
        // For a 400 by 100 box and two 3 by 3 boards, arrow is 60 and gap 12; height gives 33.3
        // and width 48.7, so side is 33.3, total 284 and the left margin 58.
        var side = MathF.Min(height / rows, (width - arrow - (4f * gap)) / (before.Width + after.Width));
        var total = ((before.Width + after.Width) * side) + arrow + (2f * gap);
        var left = x + ((width - total) * 0.5f);
        var top = y + ((height - (rows * side)) * 0.5f);
        DrawBoard(before, left, top, side);
        var arrowX = left + (before.Width * side) + gap;
        Arrow(new Vector2(arrowX + (arrow * 0.5f), y + (height * 0.5f)), arrow * 0.42f, card.Swipe);
        DrawBoard(after, arrowX + arrow + gap, top, side);
    }

    /// <summary>The icon of <paramref name="mechanic"/> in a square of side <paramref name="size"/> at (x, y).</summary>
    public static void DrawIcon(Mechanic mechanic, float x, float y, float size)
    {
        Raylib.DrawRectangleRounded(new Rectangle(x, y, size, size), 0.3f, 6, s_water);
        var foot = new Vector2(x + (size * 0.5f), y + (size * 0.8f));
        // A mechanic without a case here gets the bare water tile.
        switch (mechanic)
        {
            case Mechanic.Sharks:
                Fin(foot + new Vector2(-size * 0.06f, 0f), size * 0.72f, s_shark, s_sharkEdge);
                break;
            case Mechanic.NetCatchesShark:
                Fin(foot + new Vector2(-size * 0.06f, 0f), size * 0.72f, s_shark, s_sharkEdge);
                // Drawn after the fin so the ropes cross over it; the next case draws its net
                // first so the disc lies on top.
                Net(x + (size * 0.14f), y + (size * 0.14f), size * 0.72f, s_rope);
                break;
            case Mechanic.NetHoldsCharacter:
                Net(x + (size * 0.14f), y + (size * 0.14f), size * 0.72f, s_ropeDark);
                Raylib.DrawCircleV(new Vector2(x + (size * 0.5f), y + (size * 0.5f)), size * 0.26f, s_character);
                break;
            case Mechanic.SharksMeet:
                Fin(foot + new Vector2(-size * 0.18f, 0f), size * 0.5f, s_shark, s_sharkEdge);
                Fin(foot + new Vector2(size * 0.2f, 0f), size * 0.5f, s_shark, s_sharkEdge);
                break;
            case Mechanic.SharkLeftBehind:
                Raylib.DrawRectangleRounded(new Rectangle(x + (size * 0.1f), y + (size * 0.1f), size * 0.8f, size * 0.8f), 0.2f, 4, s_square);
                Shadow(new Vector2(x + (size * 0.45f), y + (size * 0.55f)), size * 0.7f);
                break;
        }
    }

    /// <summary>
    /// Paints squares row by row from the top left. '#' is water and any other letter is sand, with
    /// 'E' adding a flag and 'F' a net. The 5% inset on each side leaves a gap of a tenth of a
    /// square between neighbours.
    /// </summary>
    private static void DrawBoard(TeachingPicture picture, float left, float top, float side)
    {
        for (var row = 0; row < picture.Height; row++)
        {
            for (var column = 0; column < picture.Width; column++)
            {
                var x = left + (column * side);
                var y = top + (row * side);
                var square = picture.Square(column, row);
                var inset = side * 0.05f;
                if (square == '#')
                {
                    Raylib.DrawRectangleRounded(new Rectangle(x + inset, y + inset, side - (2f * inset), side - (2f * inset)), 0.2f, 4, s_water);
                }
                else
                {
                    var tile = new Rectangle(x + inset, y + inset, side - (2f * inset), side - (2f * inset));
                    Raylib.DrawRectangleRounded(tile, 0.2f, 4, s_square);
                    Raylib.DrawRectangleRoundedLinesEx(tile, 0.2f, 4, MathF.Max(1f, side * 0.03f), s_squareEdge);
                }

                if (square == 'E')
                {
                    Flag(x, y, side);
                }

                // Called for water and empty squares too, after the flag, so dolls cover it and an
                // 'F' with nobody on it still gets its net.
                DrawDolls(picture.Dolls(column, row), x, y, side, square == 'F');
            }
        }
    }

    private static void DrawDolls(string dolls, float x, float y, float side, bool net)
    {
        // An 'x' brings its own net, whatever the square's letter; skipping the net beneath keeps
        // it from being drawn twice.
        var caught = dolls.Contains('x', StringComparison.Ordinal);
        if (net && !caught)
        {
            // An empty net, or one holding the character: the ropes under the dolls.
            Net(x + (side * 0.12f), y + (side * 0.12f), side * 0.76f, s_ropeDark);
        }

        // Only a free shark 'S' beside 'C' counts as a bite; a caught 'x' does not.
        var bite = dolls.Contains('C', StringComparison.Ordinal) && dolls.Contains('S', StringComparison.Ordinal);
        var centre = new Vector2(x + (side * 0.5f), y + (side * 0.5f));
        // Dolls sharing a square stand apart, smaller; one left behind lies along the bottom, under the rest.
        var shared = dolls.Length > 1;
        var scale = shared ? 0.8f : 1f;
        // The first pass draws only the 'o' dolls and the second the others, so one left behind
        // stays underneath wherever it comes in the string.
        for (var pass = 0; pass < 2; pass++)
        {
            for (var i = 0; i < dolls.Length; i++)
            {
                var doll = dolls[i];
                if ((doll == 'o') != (pass == 0))
                {
                    continue;
                }

                // Spreads dolls evenly about the centre, 0.3 of a side apart: two stand at -0.15
                // and +0.15, three at -0.3, 0 and +0.3. An 'o' uses up a place in this count
                // although it is drawn centred.
                var at = centre + new Vector2(shared ? (i - ((dolls.Length - 1) * 0.5f)) * side * 0.3f : 0f, 0f);
                switch (doll)
                {
                    case 'C':
                        Raylib.DrawCircleV(at, side * 0.2f * scale, s_character);
                        Raylib.DrawRing(at, side * 0.2f * scale, side * 0.235f * scale, 0f, 360f, 24, s_characterEdge);
                        break;
                    case 'S':
                    case 'x':
                        // A fin is 0.8 as tall as it is wide, so a lone one 0.5 across is 0.4
                        // tall, and a foot 0.2 below the centre puts it mid-square. In company it
                        // stands higher, leaving room for an 'o' below.
                        Fin(at + new Vector2(0f, side * (shared ? 0.1f : 0.2f)), side * 0.5f * scale, s_shark, s_sharkEdge);
                        break;
                    case 'o':
                        Shadow(new Vector2(centre.X, y + (side * (shared ? 0.78f : 0.6f))), side * 0.55f);
                        break;
                }
            }
        }

        if (caught)
        {
            // The ropes over the shark they hold.
            Net(x + (side * 0.12f), y + (side * 0.12f), side * 0.76f, s_rope);
        }

        if (bite)
        {
            Raylib.DrawRing(centre, side * 0.4f, side * 0.46f, 0f, 360f, 32, s_bite);
        }
    }

    /// <summary>A fin standing on <paramref name="foot"/> (the middle of its base), <paramref name="width"/> across.</summary>
    private static void Fin(Vector2 foot, float width, Color fill, Color edge)
    {
        var a = foot + new Vector2(-width * 0.5f, 0f);
        var b = foot + new Vector2(width * 0.5f, 0f);
        // The tip sits right of the middle, so the fin leans that way.
        var tip = foot + new Vector2(width * 0.12f, -width * 0.8f);
        Overlay.Triangle(a, b, tip, fill);
        var thick = MathF.Max(1f, width * 0.06f);
        Raylib.DrawLineEx(a, tip, thick, edge);
        Raylib.DrawLineEx(tip, b, thick, edge);
        Raylib.DrawLineEx(a, b, thick, edge);
    }

    /// <summary>A shark out of play, as the board draws it: greyed, lying still, its outline faint.</summary>
    private static void Shadow(Vector2 centre, float width) =>
        Fin(centre + new Vector2(0f, width * 0.2f), width * 0.75f, s_outOfPlay, s_outOfPlayEdge);

    private static void Net(float x, float y, float size, Color colour)
    {
        var thick = MathF.Max(1f, size * 0.045f);
        // Four ropes each way, both edges included, make three by three meshes: at size 60 they
        // run at 0, 20, 40 and 60.
        for (var k = 0; k <= 3; k++)
        {
            var along = size * k / 3f;
            Raylib.DrawLineEx(new Vector2(x + along, y), new Vector2(x + along, y + size), thick, colour);
            Raylib.DrawLineEx(new Vector2(x, y + along), new Vector2(x + size, y + along), thick, colour);
        }
    }

    /// <summary>
    /// The pole stands right of the middle and the cloth flies left from its top.
    /// </summary>
    private static void Flag(float x, float y, float side)
    {
        var pole = new Vector2(x + (side * 0.72f), y + (side * 0.82f));
        var top = new Vector2(pole.X, y + (side * 0.16f));
        Raylib.DrawLineEx(pole, top, MathF.Max(1f, side * 0.05f), s_ropeDark);
        Overlay.Triangle(top, top + new Vector2(0f, side * 0.22f), top + new Vector2(-side * 0.3f, side * 0.11f), s_flag);
    }

    /// <summary>
    /// Reaches half to either side of the centre. With half 50 pointing right, the shaft runs from
    /// -50 to 15 and the head from 15 to 50, 50 across at its base.
    /// </summary>
    private static void Arrow(Vector2 centre, float half, InputController.MoveDirection swipe)
    {
        var (dx, dy) = swipe switch
        {
            InputController.MoveDirection.Up => (0f, -1f),
            InputController.MoveDirection.Down => (0f, 1f),
            InputController.MoveDirection.Left => (-1f, 0f),
            _ => (1f, 0f),
        };
        var along = new Vector2(dx, dy);
        var across = new Vector2(-dy, dx);
        var tail = centre - (along * half);
        var head = centre + (along * half);
        var neck = head - (along * half * 0.7f);
        Raylib.DrawLineEx(tail, neck, MathF.Max(2f, half * 0.25f), s_arrow);
        Overlay.Triangle(head, neck + (across * half * 0.5f), neck - (across * half * 0.5f), s_arrow);
    }
}

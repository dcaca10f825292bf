using System.Numerics;
using Raylib_cs;
using Undertow.Game.Screen;
using Undertow.Game.View;
using Undertow.Platform;

namespace Undertow.Desktop.Rendering;

/// <summary>
/// What is drawn over the board: the tutorial's lit arrows and hand (placed where their objects are
/// on the board), the active panels and their texts, and the player's screen (the HUD, its cards,
/// the menus).
/// </summary>
internal sealed class Overlay
{
    /// <summary>The smallest unit the arrows and the hand are drawn at, in pixels.</summary>
    private const float LeastMark = 15f;

    private static readonly Color s_markBacking = new(12, 30, 44, 130);

    private readonly TextPainter _text;
    private readonly HudPainter _hud;
    private readonly DrawList _marks = new();

    public Overlay(TextPainter text)
    {
        _text = text;
        _hud = new HudPainter(text);
    }

    /// <summary>Frees what the overlay keeps on the graphics device; called before the window closes.</summary>
    public void Unload() => _hud.Unload();

    /// <summary>Paints what of the player's screen has changed; called before the board is drawn (see <see cref="HudPainter.Prepare"/>).</summary>
    public void Prepare(PlayerScreen screen) => _hud.Prepare(screen);

    /// <summary>The player's screen alone, for a page that hides the board.</summary>
    public void DrawScreen(PlayerScreen screen, double now) => _hud.Draw(screen, now);

    public void Draw(World world, in Camera3D camera, int width, int height, PlayerScreen? screen = null)
    {
        var now = world.TimeSeconds;
        // Marks scale with the board, which on a narrow window shrinks with the width rather than the
        // height; never so small that a board of many cells at the smallest window hides them.
        var unit = MathF.Max(BoardView.MarkUnit(width, height), LeastMark);
        var behaviours = world.Behaviours;

        // The tutorial's marks sit on the board, under the panels.
        _marks.Sync(world);
        for (var i = 0; i < _marks.Count; i++)
        {
            if (_marks[i] is { Kind: VisualKind.Arrow } d && d.Renderer.IsActiveAndEnabled)
            {
                DrawArrow(d.Renderer.Transform, camera, width, height, unit, now);
            }
        }

        for (var i = 0; i < _marks.Count; i++)
        {
            if (_marks[i] is { Kind: VisualKind.Hand } d && d.Renderer.IsActiveAndEnabled)
            {
                DrawHand(Inside(Project(d.Renderer.Transform.Position, camera, width, height), width, height, unit * 2f), unit * 1.3f, now);
            }
        }

        // Panels and texts in creation order: a panel's texts come after it, so they are drawn on top.
        for (var i = 0; i < behaviours.Count; i++)
        {
            switch (behaviours[i])
            {
                case UiPanel p when p.IsActiveAndEnabled:
                    DrawPanel(p, width, height);
                    break;
                case UiText t when t.IsActiveAndEnabled && t.Text.Length > 0:
                    DrawText(t, width, height);
                    break;
            }
        }

        if (screen is not null)
        {
            _hud.Draw(screen, now);
        }
    }

    /// <summary>A caption at its anchor and height, made smaller where it would overflow its panel or the window.</summary>
    private void DrawText(UiText t, int width, int height)
    {
        var size = MathF.Max(10f, t.Size * height);
        var room = width * 0.94f;
        var panel = t.Transform.Parent?.SceneObject.GetComponent<UiPanel>();
        if (panel is not null && panel.Colour.a > 0f)
        {
            var panelWidth = (panel.Max.X - panel.Min.X) * width * 0.9f;
            if (panelWidth > 0f)
            {
                room = MathF.Min(room, panelWidth);
            }
        }

        var measured = _text.Measure(t.Text, size, true).X;
        if (measured > room)
        {
            size = MathF.Max(8f, size * room / measured);
        }

        _text.DrawCentred(t.Text, new Vector2(t.Anchor.X * width, t.Anchor.Y * height), size, ModelKit.ToColor(t.Colour), bold: true);
    }

    /// <summary>Where a point of the world falls in the window, as the board is drawn.</summary>
    internal static Vector2 Project(Vector3 worldPosition, in Camera3D camera, int width, int height) =>
        Raylib.GetWorldToScreenEx(ViewCamera.Mirror(worldPosition), camera, width, height);

    private static void DrawPanel(UiPanel panel, int width, int height)
    {
        var x0 = panel.Min.X * width;
        var y0 = panel.Min.Y * height;
        var w = (panel.Max.X - panel.Min.X) * width;
        var h = (panel.Max.Y - panel.Min.Y) * height;
        if (w <= 0f || h <= 0f || panel.Colour.a <= 0f)
        {
            return;
        }

        var colour = ModelKit.ToColor(panel.Colour);
        var fullScreen = w >= width - 1 && h >= height - 1;
        if (fullScreen)
        {
            Raylib.DrawRectangleRec(new Rectangle(x0, y0, w, h), colour);
        }
        else
        {
            // A card rather than a slab: rounded, with a faint light edge.
            Raylib.DrawRectangleRounded(new Rectangle(x0, y0, w, h), 0.45f, 12, colour);
            Raylib.DrawRectangleRoundedLinesEx(new Rectangle(x0, y0, w, h), 0.45f, 12, MathF.Max(1f, height * 0.0015f), new Color(255, 255, 255, 40));
        }
    }

    /// <summary>A pointing hand whose fingertip is on the spot, with a ripple where it touches.</summary>
    private static void DrawHand(Vector2 tip, float u, double now)
    {
        var pulse = 0.5f + (0.5f * MathF.Sin((float)(now * 6.0)));
        Raylib.DrawRing(tip, u * (0.35f + (0.25f * pulse)), u * (0.48f + (0.25f * pulse)), 0f, 360f, 32, new Color(255, 255, 255, (int)(150 * (1f - (0.6f * pulse)))));

        var line = ModelKit.ToColor(Palette.HandLine);
        var fill = ModelKit.ToColor(Palette.HandFill);
        var o = MathF.Max(2f, u * 0.11f);
        // The hand hangs below and a little right of the fingertip, pointing up the screen.
        var finger = new Rectangle(tip.X - (0.22f * u), tip.Y - (0.1f * u), 0.44f * u, 1.45f * u);
        var palm = new Rectangle(tip.X - (0.34f * u), tip.Y + (0.85f * u), 1.35f * u, 1.25f * u);
        var thumb = new Rectangle(tip.X - (0.72f * u), tip.Y + (1.05f * u), 0.7f * u, 0.4f * u);
        Span<Rectangle> knuckles =
        [
            new Rectangle(tip.X + (0.2f * u), tip.Y + (0.62f * u), 0.4f * u, 0.7f * u),
            new Rectangle(tip.X + (0.58f * u), tip.Y + (0.72f * u), 0.38f * u, 0.62f * u),
        ];

        Outline(finger, o, line);
        Outline(palm, o, line);
        Outline(thumb, o, line);
        foreach (var k in knuckles)
        {
            Outline(k, o, line);
        }

        Raylib.DrawRectangleRounded(finger, 1f, 8, fill);
        Raylib.DrawRectangleRounded(palm, 0.5f, 8, fill);
        Raylib.DrawRectangleRounded(thumb, 1f, 8, fill);
        foreach (var k in knuckles)
        {
            Raylib.DrawRectangleRounded(k, 1f, 8, fill);
        }

        // The cuff, so it reads as a hand and not a blob.
        Raylib.DrawRectangleRounded(new Rectangle(palm.X + (0.08f * u), palm.Y + palm.Height - (0.05f * u), palm.Width - (0.16f * u), 0.32f * u), 0.4f, 6, new Color(70, 160, 220, 255));
    }

    private static void Outline(Rectangle r, float by, Color colour) =>
        Raylib.DrawRectangleRounded(new Rectangle(r.X - by, r.Y - by, r.Width + (2 * by), r.Height + (2 * by)), 1f, 8, colour);

    /// <summary>A glowing chevron arrow where its object is, pointing where the object faces on the board.</summary>
    private static void DrawArrow(Undertow.Platform.Transform t, in Camera3D camera, int width, int height, float u, double now)
    {
        var at = t.Position;
        var from = Project(at, camera, width, height);
        var ahead = Project(at + t.Forward, camera, width, height);
        var dir = ahead - from;
        if (dir.LengthSquared() < 1e-6f)
        {
            return;
        }

        // Beside a board that fills the view the arrow's spot can be past the window's edge: it is
        // drawn at the edge instead, still pointing its way.
        from = Inside(from, width, height, u * 1.6f);
        var glow = 0.65f + (0.35f * MathF.Sin((float)(now * 5.0)));
        DrawSwipeArrow(from, dir, u, ModelKit.ToColor(Palette.ArrowLit), glow);
    }

    /// <summary>
    /// The tutorial's arrow: two chevrons of <paramref name="lit"/> on a dark disc, pointing along
    /// <paramref name="dir"/> from <paramref name="from"/> (screen pixels), nudged forward and lit by
    /// <paramref name="glow"/> (0.3 to 1). The editor marks swipes with it too, in colours of their own.
    /// </summary>
    internal static void DrawSwipeArrow(Vector2 from, Vector2 dir, float u, Color lit, float glow)
    {
        dir = Vector2.Normalize(dir);
        var side = new Vector2(-dir.Y, dir.X);
        var nudge = dir * (u * 0.25f * glow);
        var halo = new Color(lit.R, lit.G, lit.B, (byte)(90 * glow));
        // A dark disc under the glow and a dark edge round each chevron: yellow alone is lost on the sand.
        Raylib.DrawCircleV(from + nudge, u * 1.3f, s_markBacking);
        Raylib.DrawRing(from + nudge, u * 1.05f, u * 1.3f, 0f, 360f, 32, halo);
        var edge = ModelKit.ToColor(Palette.HandLine);
        var o = MathF.Max(1.5f, u * 0.14f);
        for (var k = 0; k < 2; k++)
        {
            var c = from + nudge + (dir * (u * (0.55f * k - 0.2f)));
            Chevron(c, dir, side, u, o, edge);
            Chevron(c, dir, side, u, 0f, k == 1 ? lit : new Color(lit.R, lit.G, lit.B, (byte)(200 * glow)));
        }
    }

    /// <summary>One chevron pointing along <paramref name="dir"/> from <paramref name="c"/>, grown by <paramref name="grow"/> pixels all round (its edge).</summary>
    private static void Chevron(Vector2 c, Vector2 dir, Vector2 side, float u, float grow, Color colour)
    {
        var tip = c + (dir * ((u * 0.55f) + (grow * 1.6f)));
        var left = c - (dir * ((u * 0.15f) + grow)) + (side * ((u * 0.75f) + (grow * 1.4f)));
        var right = c - (dir * ((u * 0.15f) + grow)) - (side * ((u * 0.75f) + (grow * 1.4f)));
        var notch = c + (dir * ((u * 0.05f) - (grow * 1.2f)));
        Triangle(tip, left, notch, colour);
        Triangle(tip, notch, right, colour);
    }

    /// <summary>A point kept at least <paramref name="margin"/> inside the window.</summary>
    internal static Vector2 Inside(Vector2 p, int width, int height, float margin) => new(
        Math.Clamp(p.X, margin, Math.Max(margin, width - margin)),
        Math.Clamp(p.Y, margin, Math.Max(margin, height - margin)));

    // The library fills only counter-clockwise triangles (as seen on screen); put any three points that way round.
    internal static void Triangle(Vector2 a, Vector2 b, Vector2 c, Color colour)
    {
        var cross = ((b.X - a.X) * (c.Y - a.Y)) - ((b.Y - a.Y) * (c.X - a.X));
        if (cross > 0f)
        {
            Raylib.DrawTriangle(a, c, b, colour);
        }
        else
        {
            Raylib.DrawTriangle(a, b, c, colour);
        }
    }
}

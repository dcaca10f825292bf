using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Undertow.Desktop.Rendering;
using Undertow.Game.Workshop;

namespace Undertow.Desktop.Editor;

/// <summary>
/// The set view's side panel: the set, its difficulty curve (a bar per level, the stretches told
/// apart, the level chosen lit, a level easier than the one before it in a climb red, the par as
/// dots), the chosen level's figures and the keys. Its lines are made again only when the set,
/// the choice or the figures change.
/// </summary>
internal sealed class SetViewPanel
{
    private static readonly (string key, string label)[] s_keys =
    [
        ("Arrows, click", "choose a level"),
        ("Shift+arrows", "move it in the order"),
        ("Enter, double-click", "edit it"),
        ("N", "new level after it"),
        ("Delete", "take it out of the set"),
        ("B", "begin or join a stretch"),
        ("Ctrl+S", "save the order"),
        ("Esc", "quit"),
        ("Ctrl+Z / Ctrl+Y", "undo / redo"),
    ];

    internal static readonly Color Back = new(6, 28, 42, 235);
    internal static readonly Color Text = new(235, 245, 248, 255);
    internal static readonly Color Dim = new(170, 195, 205, 255);
    internal static readonly Color Good = new(120, 220, 140, 255);
    internal static readonly Color Bad = new(255, 120, 110, 255);
    internal static readonly Color Chosen = new(255, 214, 90, 255);

    /// <summary>The bars of climbing stretches take turns between these; a stretch that does not climb is grey.</summary>
    internal static readonly Color[] StretchColours = [new(80, 200, 215, 255), new(205, 140, 240, 255)];
    internal static readonly Color Unranked = new(150, 165, 175, 255);

    private readonly TextPainter _text;
    private readonly List<(string text, Color colour, bool bold)> _lines = [];
    private (int version, int chosen, int figures) _shown = (-1, -1, -1);

    public SetViewPanel(TextPainter text) => _text = text;

    /// <summary>Where the curve was last drawn, and how wide each level's bar, for clicks on its bars.</summary>
    public Rectangle Curve { get; private set; }

    public float CurveStep { get; private set; } = 1f;

    /// <summary>The panel's left edge for a window <paramref name="width"/> wide.</summary>
    public static float Left(int width) => width - Math.Clamp(width * 0.34f, 220f, 520f);

    /// <summary>The colour of stretch <paramref name="stretch"/>'s bars and tile edges.</summary>
    public static Color StretchColour(LevelSet set, int stretch) =>
        set.Stretches[stretch].Climbs ? StretchColours[stretch % StretchColours.Length] : Unranked;

    public void Draw(SetViewState view, string? toast, bool toastIsBad, int width, int height)
    {
        Refresh(view);
        var x0 = Left(width);
        var pad = Math.Clamp(height * 0.022f, 8f, 20f);
        // No line of the panel is set below 11 pixels, the least that reads on a small window.
        var size = Math.Clamp(height * 0.026f, 13.5f, 20f);
        var room = width - x0 - (2 * pad);
        Raylib.DrawRectangleRec(new Rectangle(x0, 0, width - x0, height), Back);
        var x = x0 + pad;
        var y = pad;

        y = Line(view.Title, x, y, size * 1.1f, Text, true, room);
        y = Wrapped(view.Summary, x, y, MathF.Max(11f, size * 0.85f), view.Set.IsDirty ? Chosen : Dim, false, room) + (pad * 0.5f);

        y = Line(view.CurveHeading, x, y, MathF.Max(11f, size * 0.8f), Dim, true, room);
        var curveHeight = Math.Clamp((height * 0.3f) - 40f, 70f, 240f);
        Curve = new Rectangle(x, y, room, curveHeight);
        DrawCurve(view, Curve, MathF.Max(11f, size * 0.7f));
        y += curveHeight + (size * 0.35f);
        y = Wrapped(view.CurveNote, x, y, MathF.Max(11f, size * 0.72f), view.Breaks.Count > 0 ? Bad : Dim, false, room) + (pad * 0.5f);

        foreach (var (text, colour, bold) in _lines)
        {
            y = Wrapped(text, x, y, MathF.Max(11f, size * (bold ? 0.8f : 0.86f)), colour, bold, room);
        }

        y += pad * 0.5f;
        var keySize = MathF.Max(11f, size * 0.76f);
        if (y < height - (keySize * 4f))
        {
            y = Line("KEYS", x, y, MathF.Max(11f, size * 0.8f), Dim, true, room);
        }

        foreach (var (key, label) in s_keys)
        {
            if (y > height - (keySize * 2.2f))
            {
                break;
            }

            _text.DrawIn(key, x, y, room * 0.46f, keySize * 1.2f, keySize, Text, true, align: -1, least: 10f);
            _text.DrawIn(label, x + (room * 0.48f), y, room * 0.52f, keySize * 1.2f, keySize, Dim, false, align: -1, least: 10f);
            y += keySize * 1.3f;
        }

        if (toast is not null)
        {
            var toastSize = MathF.Max(11f, size * 0.85f);
            var lines = _text.Wrap(toast, toastSize, room, false);
            var top = height - pad - (lines.Count * toastSize * 1.25f);
            Raylib.DrawRectangleRec(new Rectangle(x0, top - (pad * 0.5f), width - x0, height - top + (pad * 0.5f)), new Color(2, 12, 20, 250));
            foreach (var line in lines)
            {
                _text.Draw(line, new Vector2(x, top), toastSize, toastIsBad ? Bad : Good, false);
                top += toastSize * 1.25f;
            }
        }
    }

    private void DrawCurve(SetViewState view, Rectangle box, float labelSize)
    {
        Raylib.DrawRectangleRec(box, new Color(0, 10, 18, 160));
        var count = view.Levels.Count;
        if (count == 0)
        {
            return;
        }

        // A few levels get bars no wider than a finger's, so the chart still reads as a curve.
        var step = MathF.Min(box.Width / count, 18f);
        CurveStep = step;
        var bar = MathF.Max(1f, step - (step > 3f ? 1f : 0f));
        var top = box.Y + (labelSize * 1.3f);
        var scale = (box.Y + box.Height - top) / (float)Math.Max(1.0, view.MostDifficulty);
        var parScale = (box.Y + box.Height - top) / (float)Math.Max(1, view.MostPar);

        // The tiles in sight, as a band under the bars.
        var (firstSeen, lastSeen) = view.InSight;
        if (lastSeen >= firstSeen)
        {
            Raylib.DrawRectangleRec(new Rectangle(box.X + (firstSeen * step), box.Y, (lastSeen - firstSeen + 1) * step, box.Height), new Color(255, 255, 255, 22));
        }

        for (var i = 0; i < count; i++)
        {
            var left = box.X + (i * step);
            var stretch = view.Set.StretchOf(i);
            if (i > 0 && view.Set.StretchOf(i - 1) != stretch)
            {
                Raylib.DrawLineEx(new Vector2(left, box.Y), new Vector2(left, box.Y + box.Height), 1f, new Color(255, 255, 255, 70));
            }

            var colour = i == view.Chosen ? Chosen : view.Breaks.Contains(i) ? Bad : StretchColour(view.Set, stretch);
            if (view.Difficulty[i] is { } d)
            {
                var h = MathF.Max(1f, (float)d * scale);
                Raylib.DrawRectangleRec(new Rectangle(left, box.Y + box.Height - h, bar, h), colour);
            }
            else
            {
                // Not searched yet, or no win to measure: a stub, so the level is still there to see.
                Raylib.DrawRectangleRec(new Rectangle(left, box.Y + box.Height - 2f, bar, 2f), new Color(colour.R, colour.G, colour.B, (byte)90));
            }

            if (view.Par[i] is { } par)
            {
                var dot = MathF.Max(1.5f, MathF.Min(3f, step * 0.35f));
                Raylib.DrawCircleV(new Vector2(left + (bar * 0.5f), box.Y + box.Height - (par * parScale)), dot, new Color(255, 255, 255, 200));
            }
        }

        if (view.Chosen >= 0)
        {
            var left = box.X + (view.Chosen * step);
            Raylib.DrawRectangleLinesEx(new Rectangle(left - 1f, box.Y, bar + 2f, box.Height), 1f, Chosen);
        }

        _text.DrawIn(view.CurveScale, box.X + 3f, box.Y + 1f, box.Width - 6f, labelSize * 1.2f, labelSize, Dim, false, align: -1, least: 10f);
    }

    private float Line(string text, float x, float y, float size, Color colour, bool bold, float room)
    {
        _text.DrawIn(text, x, y, room, size * 1.2f, size, colour, bold, align: -1, least: MathF.Min(size, 11f));
        return y + (size * 1.3f);
    }

    private float Wrapped(string text, float x, float y, float size, Color colour, bool bold, float room) =>
        _text.DrawWrapped(text, x, y, size, colour, bold, room);

    /// <summary>The chosen level's lines, made again when the set, the choice or the figures changed.</summary>
    private void Refresh(SetViewState view)
    {
        var key = (view.Set.Version, view.Chosen, view.FiguresVersion);
        if (key == _shown)
        {
            return;
        }

        _shown = key;
        _lines.Clear();
        if (view.Chosen < 0 || view.Chosen >= view.Levels.Count)
        {
            return;
        }

        var i = view.Chosen;
        var level = view.Levels[i];
        var stretch = view.Set.Stretches[view.Set.StretchOf(i)];
        var inv = CultureInfo.InvariantCulture;
        _lines.Add(($"LEVEL {(i + 1).ToString(inv)} OF {view.Levels.Count.ToString(inv)}", Dim, true));
        _lines.Add((level.Name, Text, true));
        _lines.Add(($"{level.File}, {level.Size}", Dim, false));
        if (level.Fault is { } fault)
        {
            _lines.Add(($"Does not load: {fault}", Bad, false));
        }
        else
        {
            var par = view.Par[i] is { } found ? found.ToString(inv) : "searching";
            var difficulty = view.Difficulty[i] is { } d ? d.ToString("0.0", inv) : view.Par[i] is null && view.Searched[i] ? "none (not winnable)" : "searching";
            var stored = level.StoredPar is { } p && view.Par[i] is { } f2 && p != f2 ? $" (the file says {p.ToString(inv)})" : "";
            _lines.Add(($"par {par}{stored}, difficulty {difficulty}", Text, false));
        }

        var title = stretch.Title.Length > 0 ? $"\"{stretch.Title}\"" : "the set's first stretch";
        _lines.Add(($"in {title}, {(stretch.Climbs ? "which climbs" : "kept as given")}", StretchColour(view.Set, view.Set.StretchOf(i)), false));
        if (view.Breaks.Contains(i))
        {
            _lines.Add(("easier than the level before it in a climb: move it, or begin a stretch here (B)", Bad, false));
        }

        if (level.Level is { FormerFiles.Count: > 0 } loaded)
        {
            _lines.Add(($"formerly {string.Join(", ", loaded.FormerFiles)}", Dim, false));
        }
    }
}

/*
 * Draws with Raylib in screen pixels, on top of whatever the frame already holds, so both draw
 * methods belong inside a frame's drawing and after the board. Each one first compares its input
 * with what it last showed, rebuilds its moves line only on a difference, then lays everything out
 * from one text size taken from the window height. The caption and the summary keep separate
 * caches and can be called in either order; neither changes the play or the win it is given.
 */
using System.Numerics;
using Raylib_cs;
using Undertow.Desktop.Rendering;
using Undertow.Game.Progress;

namespace Undertow.Desktop.Editor;

/// <summary>
/// What the editor draws over its play-test: the caption at the top left (the level's name, the
/// moves against par, as the game's HUD has them) and, once the board is won, the summary of the
/// win with its stars. The texts are made again only when what they say changes.
/// </summary>
internal sealed class PlayTestCard
{
    private static readonly Color s_back = new(4, 22, 34, 170);
    private static readonly Color s_text = new(235, 245, 248, 255);
    private static readonly Color s_dim = new(170, 195, 205, 255);

    private readonly TextPainter _text;
    /// <summary>
    /// Starts with a null name, so the first caption of a named level differs from it and builds
    /// the line.
    /// </summary>
    private (string, int, int?) _shown;
    private string _moves = "";
    private WinReport? _shownWin;
    private string _winLine = "";

    public PlayTestCard(TextPainter text) => _text = text;

    /// <summary>The summary's last line: what ends it.</summary>
    public const string BackNote = "Any key: back to the editor";

    public void DrawCaption(PlayTest play, int width, int height)
    {
        // Par is part of the key because it can be null at first and arrive later with no move
        // made.
        var key = (play.Name, play.Moves, play.Par);
        if (key != _shown)
        {
            _shown = key;
            _moves = play.Par is { } p ? $"Moves {play.Moves} \u00b7 par {p}" : $"Moves {play.Moves}";
        }

        // A 720-pixel height gives 24.48; the clamp keeps very small or tall windows between 13
        // and 30.
        var size = Math.Clamp(height * 0.034f, 13f, 30f);
        var pad = size * 0.5f;
        var nameWidth = _text.Measure(play.Name, size, true).X;
        var movesWidth = _text.Measure(_moves, size * 0.8f, false).X;
        var w = MathF.Min(width - (pad * 2f), MathF.Max(nameWidth, movesWidth) + (pad * 2f));
        Raylib.DrawRectangleRounded(new Rectangle(pad, pad, w, (size * 2.1f) + pad), 0.3f, 8, s_back);
        _text.Draw(play.Name, new Vector2(pad * 2f, pad * 1.4f), size, s_text, true);
        _text.Draw(_moves, new Vector2(pad * 2f, pad * 1.4f + (size * 1.15f)), size * 0.8f, s_dim, false);
    }

    public void DrawSummary(WinReport win, int width, int height)
    {
        // Compared by reference: another report object rebuilds the line, even with equal figures.
        if (!ReferenceEquals(win, _shownWin))
        {
            _shownWin = win;
            _winLine = win.Par is { } par ? $"Moves {win.Moves} \u00b7 par {par}" : $"Moves {win.Moves}";
        }

        var look = HudColours.Normal;
        var size = Math.Clamp(height * 0.05f, 16f, 44f);
        var w = MathF.Min(width * 0.8f, size * 13f);
        var h = size * 6.2f;
        var r = new Rectangle((width - w) * 0.5f, (height - h) * 0.5f, w, h);
        // The veil goes first, since each later call paints over it.
        Raylib.DrawRectangleRec(new Rectangle(0, 0, width, height), look.Veil);
        Raylib.DrawRectangleRounded(r, 0.25f, 12, look.Win);
        Raylib.DrawRectangleRoundedLinesEx(r, 0.25f, 12, MathF.Max(1f, height * 0.0015f), new Color(255, 255, 255, 60));
        var cx = r.X + (w * 0.5f);
        _text.DrawCentred("Play-test won", new Vector2(cx, r.Y + (size * 1.0f)), size, s_text, true);
        _text.DrawCentred(_winLine, new Vector2(cx, r.Y + (size * 2.2f)), size * 0.7f, s_text, false);
        var radius = size * 0.55f;
        for (var k = 0; k < 3; k++)
        {
            // Offsets run -1, 0, 1 around the centre; with two stars, k = 0 and 1 are lit and k =
            // 2 is not.
            HudPainter.Star(new Vector2(cx + ((k - 1) * radius * 2.6f), r.Y + (size * 3.5f)), radius, k < win.Stars ? look.StarOn : look.StarOff, look.StarEdge);
        }

        _text.DrawCentred(BackNote, new Vector2(cx, r.Y + (size * 5.1f)), size * 0.55f, s_dim, false);
    }
}

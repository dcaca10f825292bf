/*
 * Draws the player's screen in two stages. Prepare paints the caption, the buttons and the legend
 * into bands of one shared sheet, each only when its key or the sheet's arrangement has changed,
 * and publishes the result; Draw then copies those bands to the screen and draws the due card and
 * any open menu directly on top. The level select goes another way: Draw paints it directly and
 * returns before the layers are touched. Prepare leaves the caption's box and the legend's
 * visibility in fields, so it has to run before the layers are blitted, which Draw ensures by
 * calling it itself.
 */
using System.Numerics;
using Raylib_cs;
using Undertow.Game.Menu;
using Undertow.Game.Screen;
using Undertow.Game.Teaching;
using Undertow.Game.View;
using Undertow.Platform;

namespace Undertow.Desktop.Rendering;

/// <summary>
/// Draws the player's screen as the game laid it out: the caption and move counter, the buttons,
/// the one card due, the legend of keys, and the menus and level select over a veil. Every text
/// is one the game made beforehand, so a frame draws without allocating.
/// </summary>
internal sealed class HudPainter
{
    /// <summary>
    /// The cross keeps this red in both palettes; the rest of the sign takes its colours from the
    /// HudColours passed in.
    /// </summary>
    private static readonly Color s_cross = new(255, 96, 96, 255);

    private readonly TextPainter _text;
    /// <summary>
    /// One slot for each layer: 0 caption, 1 buttons, 2 legend. This count, the slot numbers given
    /// in the constructor and the order of the rooms in Prepare must agree.
    /// </summary>
    private readonly HudSheet _sheet = new(3);
    private readonly HudLayer<BarKey> _caption;
    private readonly HudLayer<BarKey> _buttons;
    private readonly HudLayer<LegendKey> _legend;
    /// <summary>
    /// What _captionBox was last measured for. It is null until the first Prepare that gets past
    /// its early return, so the first caption is always measured.
    /// </summary>
    private BarKey? _captionKey;
    /// <summary>
    /// Kept between frames because measuring text is needed only when _captionKey changes; a
    /// repaint forced by a new sheet arrangement reuses it.
    /// </summary>
    private ScreenRect _captionBox;
    /// <summary>
    /// Set by Prepare and read by Draw, so the legend is blitted only if the same frame's Prepare
    /// gave it room in the sheet.
    /// </summary>
    private bool _legendShown;

    public HudPainter(TextPainter text)
    {
        _text = text;
        _caption = new HudLayer<BarKey>(_sheet, 0);
        _buttons = new HudLayer<BarKey>(_sheet, 1);
        _legend = new HudLayer<LegendKey>(_sheet, 2);
    }

    /// <summary>Frees the layers' texture; called before the window closes.</summary>
    public void Unload() => _sheet.Unload();

    /// <summary>
    /// Paints the layers whose look changed. Called before the board is drawn, so reading a painting
    /// back waits on nothing else; <see cref="Draw"/> calls it too and then finds nothing left to do.
    /// </summary>
    public void Prepare(PlayerScreen screen)
    {
        // The layers are not used on the level select or with a layout at most one pixel wide.
        // They keep their keys and paint meanwhile, so coming back repaints only what has changed.
        var layout = screen.Layout;
        if (layout.Width <= 1 || screen.Page == MenuPage.Levels)
        {
            return;
        }

        // The bar and the legend change seldom: each is painted into a layer when it does and drawn from it.
        var look = screen.HighContrast ? HudColours.HighContrast : HudColours.Normal;
        // All the buttons' looks are packed into one integer so that the key compares them at
        // once: two bits each, button i at bit 2 * i. A look of value 3 on button 2 adds 3 << 4 =
        // 48. This holds for look values 0 to 3 and at most eight buttons, since bit 16 is taken
        // by the sound sign.
        var hud = screen.Hud;
        var looks = 0;
        for (var i = 0; i < layout.Buttons.Count; i++)
        {
            looks |= (int)hud.Look((HudButton)i) << (2 * i);
        }

        looks |= hud.SoundOff ? 1 << 16 : 0;

        // LegendArea reads the first row without checking, so the row count is tested here. A
        // hidden legend has an empty area, which Plan turns into a band one pixel high; showing or
        // hiding the legend therefore rearranges the sheet and repaints the other layers too.
        _legendShown = screen.ShowLegend && layout.LegendRows.Count > 0;
        var legendArea = _legendShown ? LegendArea(layout) : default;
        Span<ScreenRect> rooms = stackalloc ScreenRect[3];
        // The caption's room is the layout's full one, not the measured box, so a longer caption
        // leaves the sheet's arrangement alone.
        rooms[0] = Around(layout.Caption, layout);
        rooms[1] = ButtonsArea(layout);
        rooms[2] = legendArea;
        // Has to come before any Begin: a new arrangement raises the sheet's Generation, which
        // Begin compares to decide whether its band still holds good paint.
        _sheet.Plan(rooms);

        // Two layers, not one across the bar: the water between them need not be drawn over.
        var captionKey = new BarKey(layout.Version, screen.HighContrast, hud.Caption, hud.MovesText, 0);
        // The layout's version is part of the key, so a new layout with other text sizes also
        // brings a new measurement, even if the words are the same.
        if (_captionKey is not { } measured || !measured.Equals(captionKey))
        {
            // The box fits the caption; measured only when the caption changes.
            _captionKey = captionKey;
            _captionBox = CaptionBox(screen, layout);
        }

        // Once Begin returns true the scissor, blend mode and matrix are set for the band, and
        // only End puts them back, so nothing may return between the two. The matrix moves screen
        // positions into the band, which lets DrawCaption use the layout's own coordinates.
        if (_caption.Begin(Around(_captionBox, layout), captionKey))
        {
            DrawCaption(_captionBox, screen, layout, look);
            _caption.End();
        }

        // The caption and move texts are left out of this key, so a counted move repaints the
        // caption's band and not the buttons.
        if (_buttons.Begin(rooms[1], new BarKey(layout.Version, screen.HighContrast, "", "", looks)))
        {
            DrawButtons(screen, layout, look);
            _buttons.End();
        }

        if (_legendShown && _legend.Begin(legendArea, new LegendKey(layout.Version, screen.HighContrast)))
        {
            DrawLegend(layout, look);
            _legend.End();
        }

        // Does nothing unless a layer was painted since the last call, so the second Prepare of a
        // frame, made from Draw, costs no copy. It must follow the last End, as the blits read
        // only the published texture.
        _sheet.Publish();
    }

    /// <summary>
    /// The time now serves only the pulse of a glowing note on a result card.
    /// </summary>
    public void Draw(PlayerScreen screen, double now)
    {
        var look = screen.HighContrast ? HudColours.HighContrast : HudColours.Normal;
        var layout = screen.Layout;
        if (layout.Width <= 1)
        {
            return;
        }

        // The level select fills the whole screen, so no layer, card or menu is drawn with it.
        if (screen.Page == MenuPage.Levels)
        {
            DrawLevels(screen, layout, look);
            return;
        }

        Prepare(screen);

        // Caption, buttons and legend from the one sheet: one draw call.
        _sheet.BeginBlit();
        _caption.Blit();
        _buttons.Blit();
        if (_legendShown)
        {
            _legend.Blit();
        }

        // Ends the premultiplied blending the layers need; the card and menu below are drawn with
        // ordinary colours and would blend wrongly inside it.
        _sheet.EndBlit();
        DrawCard(screen, layout, look, now);
        // Drawn last, so the menu's veil also dims a card that is still showing.
        if (screen.Page is MenuPage.Pause or MenuPage.Settings)
        {
            DrawMenu(screen, layout, look);
        }
    }

    private void DrawCaption(in ScreenRect box, PlayerScreen screen, HudLayout layout, in HudColours look)
    {
        // By now Begin has cleared the band, so an empty box leaves the layer transparent rather
        // than showing an old caption.
        if (box.IsEmpty)
        {
            return;
        }

        // Half a text size on each side, together the one CaptionText that CaptionBox adds to the
        // measured width. Change one and the other must follow, or the text no longer fits its
        // box.
        var pad = layout.CaptionText * 0.5f;
        Card(box, look.Bar, look.Edge, 0.35f, layout);
        var captionHeight = layout.CaptionText * 1.25f;
        // Centres the two lines as one block. With a box 60 high, caption text 20 and small text
        // 14, the lines take 25 and 16.8, so the block starts 9.1 below the box's top.
        var top = box.Y + ((box.Height - captionHeight - (layout.SmallText * 1.2f)) * 0.5f);
        _text.DrawIn(screen.Hud.Caption, box.X + pad, top, box.Width - (2f * pad), captionHeight, layout.CaptionText, look.Text, true, align: -1, least: HudLayout.LeastText);
        _text.DrawIn(screen.Hud.MovesText, box.X + pad, top + captionHeight, box.Width - (2f * pad), layout.SmallText * 1.2f, layout.SmallText, look.Soft, false, align: -1, least: HudLayout.LeastText);
    }

    private void DrawButtons(PlayerScreen screen, HudLayout layout, in HudColours look)
    {
        // Every shape first, then every label: the library makes a draw call each time it changes
        // texture, and shape and text alternating would make one per button.
        var labels = PlayerScreen.ButtonLabels;
        // The look and the sink are worked out afresh in each pass, so a label moves down by just
        // as much as the shape drawn for it in the first pass.
        for (var pass = 0; pass < 2; pass++)
        {
            for (var i = 0; i < layout.Buttons.Count; i++)
            {
                var r = layout.Buttons[i];
                var state = screen.Hud.Look((HudButton)i);
                // Looks other than these three, including any added later, fall to the plain
                // button colours.
                var (fill, text) = state switch
                {
                    ButtonLook.Pressed => (look.ButtonPressed, look.ButtonPressedText),
                    ButtonLook.Hovered => (look.ButtonHover, look.ButtonText),
                    ButtonLook.Idle => (look.ButtonIdle, look.ButtonIdleText),
                    _ => (look.Button, look.ButtonText),
                };
                // Pressed, the button sinks a little.
                var sink = state == ButtonLook.Pressed ? MathF.Max(1f, layout.Scale * 2f) : 0f;
                if (pass == 0)
                {
                    var rect = new Rectangle(r.X, r.Y + sink, r.Width, r.Height);
                    Raylib.DrawRectangleRounded(rect, 0.35f, 6, fill);
                    // Only hover changes the outline, to the focus colour and width; a pressed
                    // button keeps the thin edge and is told apart by its fill and sink.
                    Raylib.DrawRectangleRoundedLinesEx(rect, 0.35f, 6, state == ButtonLook.Hovered ? look.FocusWidth(layout) : MathF.Max(1f, layout.Scale), state == ButtonLook.Hovered ? look.Focus : look.Edge);
                }
                else
                {
                    _text.DrawIn(labels[i], r.X, r.Y + sink, r.Width, r.Height, layout.SmallText, text, true, least: HudLayout.LeastText);
                }
            }
        }

        // Turning the sound on needs no erasing: bit 16 of the looks changes the key, and the band
        // is cleared before it is repainted without the sign.
        if (screen.Hud.SoundOff)
        {
            SoundOffSign(layout.SoundSign, layout, look);
        }
    }

    /// <summary>A loudspeaker struck through, on a button's backing: the sound is off.</summary>
    private static void SoundOffSign(in ScreenRect r, HudLayout layout, in HudColours look)
    {
        var rect = new Rectangle(r.X, r.Y, r.Width, r.Height);
        Raylib.DrawRectangleRounded(rect, 0.35f, 6, look.Button);
        Raylib.DrawRectangleRoundedLinesEx(rect, 0.35f, 6, MathF.Max(1f, layout.Scale), look.Edge);
        // The drawing is measured in tenths of the sign's width, from its centre. At a width of
        // 40, u is 4: the speaker runs from 12.8 left of the centre to 1.6 right of it, and the
        // cross from 5.2 to 14 right, inside the half width of 20.
        var u = r.Width / 10f;
        var c = new Vector2(r.X + (r.Width * 0.5f), r.Y + (r.Height * 0.5f));
        var ink = look.ButtonText;
        // The speaker: a small box and its cone opening to the right.
        Raylib.DrawRectangleV(new Vector2(c.X - (3.2f * u), c.Y - (1.1f * u)), new Vector2(1.6f * u, 2.2f * u), ink);
        // The cone's tip lies at 2u left of the centre, inside the box that spans 3.2u to 1.6u, so
        // the two join without a gap.
        Overlay.Triangle(new Vector2(c.X - (2f * u), c.Y), new Vector2(c.X + (0.4f * u), c.Y - (2.8f * u)), new Vector2(c.X + (0.4f * u), c.Y + (2.8f * u)), ink);
        // The cross where its sound would be.
        var thick = MathF.Max(1.5f, u * 0.6f);
        Raylib.DrawLineEx(new Vector2(c.X + (1.3f * u), c.Y - (1.4f * u)), new Vector2(c.X + (3.5f * u), c.Y + (1.4f * u)), thick, s_cross);
        Raylib.DrawLineEx(new Vector2(c.X + (1.3f * u), c.Y + (1.4f * u)), new Vector2(c.X + (3.5f * u), c.Y - (1.4f * u)), thick, s_cross);
    }

    private void DrawLegend(HudLayout layout, in HudColours look)
    {
        // Lists by index: a foreach through their read-only view would allocate its enumerator every frame.
        var rows = layout.LegendRows;
        // Row backings go first because the caps and texts lie on them.
        for (var i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            Raylib.DrawRectangleRounded(new Rectangle(row.X, row.Y, row.Width, row.Height), 0.5f, 10, look.LegendBack);
        }

        // The caps first, then every text (one draw call for each, not one per key).
        var legend = layout.Legend;
        for (var i = 0; i < legend.Count; i++)
        {
            var cap = legend[i].Cap;
            Raylib.DrawRectangleRounded(new Rectangle(cap.X, cap.Y, cap.Width, cap.Height), 0.35f, 6, look.KeyCap);
        }

        for (var i = 0; i < legend.Count; i++)
        {
            var place = legend[i];
            var cap = place.Cap;
            _text.DrawIn(place.Entry.Key, cap.X, cap.Y, cap.Width, cap.Height, place.TextSize, look.KeyText, true, least: HudLayout.LeastText);
            var label = place.Label;
            // The label gets one text size more than its laid-out width. It is aligned left, so
            // the spare room does not move it.
            _text.DrawIn(place.Entry.Label, label.X, label.Y, label.Width + place.TextSize, label.Height, place.TextSize, look.Text, false, align: -1, least: HudLayout.LeastText);
        }
    }

    private void DrawCard(PlayerScreen screen, HudLayout layout, in HudColours look, double now)
    {
        // Cases that match nothing draw nothing: a Lesson whose card is null, or None with an
        // empty note or with a menu page open.
        switch (screen.Hud.Card)
        {
            // Both kinds share the slot and the text; a Notice differs only in its fill.
            case CardKind.Swipe or CardKind.Notice:
                var slot = layout.CardSlot;
                Card(slot, screen.Hud.Card == CardKind.Notice ? look.Notice : look.Bar, look.Edge, 0.45f, layout);
                _text.DrawIn(screen.Hud.CardTitle, slot.X + layout.CardText * 0.5f, slot.Y, slot.Width - layout.CardText, slot.Height, layout.CardText, look.Text, true, least: HudLayout.LeastText);
                break;
            case CardKind.Win or CardKind.Lose or CardKind.EndOfSet:
                DrawResult(screen, layout, look, now);
                break;
            // A passing note borrows the card slot, and only when no card is due and no page is
            // open.
            case CardKind.None when screen.Hud.Note.Length > 0 && screen.Page == MenuPage.None:
                var place = layout.CardSlot;
                Card(place, look.Bar, look.Edge, 0.45f, layout);
                _text.DrawIn(screen.Hud.Note, place.X + (layout.CardText * 0.5f), place.Y, place.Width - layout.CardText, place.Height, layout.CardText * 0.8f, look.Text, true, least: HudLayout.LeastText);
                break;
            case CardKind.Lesson when screen.Hud.Lesson is { } lesson:
                DrawLesson(screen.Hud, lesson, layout, look);
                break;
        }
    }

    /// <summary>A teaching card: its title, its line, the board before and after the swipe, and how to go on.</summary>
    private void DrawLesson(HudState hud, TeachingCard lesson, HudLayout layout, in HudColours look)
    {
        var r = layout.LessonCard;
        Card(r, look.Panel, look.Edge, 0.12f, layout);
        var size = layout.CardText;
        var pad = size * 0.6f;
        var titleHeight = size * 1.5f;
        var lineHeight = layout.LessonText * 1.6f;
        // The note shrinks with the card but not below the least readable size, so its height is
        // taken from the size in use.
        var noteSize = MathF.Max(HudLayout.LeastText, size * 0.62f);
        var noteHeight = noteSize * 1.6f;
        var y = r.Y + (pad * 0.6f);
        _text.DrawIn(hud.CardTitle, r.X + pad, y, r.Width - (2f * pad), titleHeight, size * 1.1f, look.Text, true, least: HudLayout.LeastText);
        y += titleHeight;
        _text.DrawIn(hud.CardLine, r.X + pad, y, r.Width - (2f * pad), lineHeight, layout.LessonText, look.Text, false, least: HudLayout.LeastText);
        y += lineHeight;
        // Title and line are stacked from the top and the note is fixed to the bottom; the
        // pictures get what is left. With a card 200 high, card text 20, lesson text 16 and a note
        // of size 12.4, that is 200 - 7.2 - 19.84 - 62.8 - 6 = 104.16.
        var pictureHeight = r.Bottom - (pad * 0.6f) - noteHeight - y - (pad * 0.5f);
        // On a card too low to leave more than one text size, the pictures are left out and the
        // texts stay.
        if (pictureHeight > size)
        {
            // A quarter of the pad goes above the pictures and a quarter stays below, the half pad
            // already taken from their height.
            LessonPainter.DrawPictures(lesson, r.X + pad, y + (pad * 0.25f), r.Width - (2f * pad), pictureHeight);
        }

        _text.DrawIn(hud.CardNote, r.X + pad, r.Bottom - (pad * 0.6f) - noteHeight, r.Width - (2f * pad), noteHeight, noteSize, look.Soft, false, least: HudLayout.LeastText);
    }

    private void DrawResult(PlayerScreen screen, HudLayout layout, in HudColours look, double now)
    {
        var r = layout.ResultCard;
        // The last arm stands for EndOfSet, as DrawCard sends only Win, Lose and EndOfSet here.
        var fill = screen.Hud.Card switch
        {
            CardKind.Win => look.Win,
            CardKind.Lose => look.Lose,
            _ => look.EndOfSet,
        };
        Card(r, fill, look.Edge, 0.2f, layout);
        var size = layout.CardText;
        var pad = size * 0.6f;
        // Must count exactly the rows drawn below, under the same conditions, or the rows will not
        // fill the card. Negative CardStars means no star row; zero means a row of unlit stars.
        var lines = 1 + (screen.Hud.CardLine.Length > 0 ? 1 : 0) + (screen.Hud.CardStars >= 0 ? 1 : 0) + (screen.Hud.CardNote.Length > 0 ? 1 : 0);
        var titleHeight = size * 1.5f;
        // The rows under the title share the remaining height evenly. A card 200 high with text 20
        // has 200 - 30 - 24 = 146 left, so three rows get about 48.7 each. The Math.Max avoids a
        // division by zero when the title stands alone.
        var lineHeight = (r.Height - titleHeight - (2f * pad)) / Math.Max(1, lines - 1);
        var y = r.Y + pad;
        // A title on its own is centred in the card instead of starting at the top pad.
        if (lines == 1)
        {
            y = r.Y + ((r.Height - titleHeight) * 0.5f);
        }

        _text.DrawIn(screen.Hud.CardTitle, r.X + pad, y, r.Width - (2f * pad), titleHeight, size * 1.15f, look.Text, true, least: HudLayout.LeastText);
        y += titleHeight;
        if (screen.Hud.CardLine.Length > 0)
        {
            _text.DrawIn(screen.Hud.CardLine, r.X + pad, y, r.Width - (2f * pad), lineHeight, size * 0.8f, look.Text, false, least: HudLayout.LeastText);
            y += lineHeight;
        }

        if (screen.Hud.CardStars >= 0)
        {
            // Bounded by the row and by the text size: in a row 48.7 high with text 20 the limits
            // are 21.9 and 15, so the radius is 15.
            var radius = MathF.Min(lineHeight * 0.45f, size * 0.75f);
            var centre = new Vector2(r.X + (r.Width * 0.5f), y + (lineHeight * 0.5f));
            for (var k = 0; k < Game.Progress.StarRule.Most; k++)
            {
                // The k - 1 puts the second star on the centre, so the row is centred for three
                // stars; at radius 15 they stand at -36, 0 and 36.
                var at = centre + new Vector2((k - 1) * radius * 2.4f, 0f);
                Star(at, radius, k < screen.Hud.CardStars ? look.StarOn : look.StarOff, look.StarEdge);
            }

            y += lineHeight;
        }

        if (screen.Hud.CardNote.Length > 0)
        {
            var glows = screen.Hud.CardNoteGlows;
            // The sine moves the opacity between 155 and 255, so the cast never leaves a byte's
            // range and the note never fades out.
            var pulse = glows ? (byte)(205 + (50 * MathF.Sin((float)(now * 6.0)))) : (byte)255;
            var colour = glows ? new Color(look.StarOn.R, look.StarOn.G, look.StarOn.B, pulse) : look.Soft;
            _text.DrawIn(screen.Hud.CardNote, r.X + pad, y, r.Width - (2f * pad), lineHeight, MathF.Max(HudLayout.LeastText, size * 0.7f), colour, true, least: HudLayout.LeastText);
        }
    }

    private void DrawMenu(PlayerScreen screen, HudLayout layout, in HudColours look)
    {
        Raylib.DrawRectangle(0, 0, layout.Width, layout.Height, look.Veil);
        var panel = layout.MenuPanel;
        var rows = layout.MenuRows;
        // Row 0 is the title, hence the one added; four entries use five rows. The layout's row
        // count caps it, so the index below stays within the list as long as there is at least one
        // row.
        var used = Math.Min(rows.Count, screen.MenuCount + 1);
        // The panel ends as far below its last used row as its first row is below its top. With
        // the panel at 100, the title at 110 and the last row ending at 300, the height is 200 +
        // 10 = 210.
        var height = rows[used - 1].Bottom - panel.Y + (rows[0].Y - panel.Y);
        // The pause menu (a short page) has the game's version in its lower right corner, in a strip below its entries.
        var version = screen.Page == MenuPage.Pause;
        var strip = version ? layout.SmallText * 1.4f : 0f;
        Card(new ScreenRect(panel.X, panel.Y, panel.Width, height + strip), look.Panel, look.Edge, 0.12f, layout);
        if (version)
        {
            var pad = layout.CardText * 0.6f;
            // Starts half a margin above the end of the entries' part, so the version sits a
            // little into the bottom margin and not at the very edge.
            _text.DrawIn(AppVersion.Caption, panel.X + pad, panel.Y + height - (rows[0].Y - panel.Y) * 0.5f, panel.Width - (2f * pad), strip, layout.SmallText, look.Soft, false, align: 1, least: HudLayout.LeastText);
        }

        var title = rows[0];
        _text.DrawIn(screen.MenuTitle, title.X, title.Y, title.Width, title.Height, layout.TitleText, look.Text, true, least: HudLayout.LeastText);
        // Entry i sits in row i + 1, after the title. Entries beyond the layout's rows are not
        // drawn.
        for (var i = 0; i < screen.MenuCount && i + 1 < rows.Count; i++)
        {
            var row = rows[i + 1];
            var focused = i == screen.MenuCursor;
            if (focused)
            {
                var rect = new Rectangle(row.X, row.Y, row.Width, row.Height);
                Raylib.DrawRectangleRounded(rect, 0.3f, 8, look.RowFocus);
                Raylib.DrawRectangleRoundedLinesEx(rect, 0.3f, 8, look.FocusWidth(layout), look.Focus);
            }

            var pad = layout.CardText * 0.6f;
            var size = layout.CardText * 0.85f;
            _text.DrawIn(screen.MenuLabel(i), row.X + pad, row.Y, row.Width * 0.62f, row.Height, size, focused ? look.FocusText : look.Text, true, align: -1, least: HudLayout.LeastText);
            // An entry without a value, such as a plain command, returns null and leaves the
            // right-hand part empty.
            if (screen.MenuValue(i) is { } value)
            {
                _text.DrawIn(value, row.X + (row.Width * 0.62f), row.Y, (row.Width * 0.38f) - pad, row.Height, size, focused ? look.FocusText : look.Soft, false, align: 1, least: HudLayout.LeastText);
            }
        }
    }

    private void DrawLevels(PlayerScreen screen, HudLayout layout, in HudColours look)
    {
        Raylib.DrawRectangle(0, 0, layout.Width, layout.Height, look.LevelsBack);
        var header = layout.LevelHeader;
        var select = screen.Levels;
        var title = layout.TitleText;
        var small = layout.SmallText;
        _text.DrawIn("Levels", header.X, header.Y, header.Width * 0.5f, title * 1.3f, title, look.Text, true, align: -1, least: HudLayout.LeastText);

        // Progress on the right: levels solved, then the stars of the set.
        var right = header.Right;
        // The header is filled from the right edge leftwards, so each text is measured first, at
        // the size and weight it is drawn with.
        var starText = _text.Measure(select.Stars, small * 1.2f, true).X;
        _text.DrawIn(select.Stars, right - starText, header.Y, starText, title * 1.3f, small * 1.2f, look.Text, true, align: 1, least: HudLayout.LeastText);
        Star(new Vector2(right - starText - (small * 0.9f), header.Y + (title * 0.65f)), small * 0.65f, look.StarOn, look.StarEdge);
        var solvedWidth = _text.Measure(select.Solved, small * 1.2f, true).X;
        // The gap of 2.2 small texts holds the star: centred 0.9 from the star count with radius
        // 0.65, it covers 0.25 to 1.55 and leaves 0.65 before the solved count.
        var solvedRight = right - starText - (small * 2.2f);
        _text.DrawIn(select.Solved, solvedRight - solvedWidth, header.Y, solvedWidth, title * 1.3f, small * 1.2f, look.Text, true, align: 1, least: HudLayout.LeastText);

        // The star rule, as a legend: three at par, two within par + 2, one for any win.
        var ruleY = header.Y + (title * 1.3f);
        var x = header.X;
        var starRadius = small * 0.42f;
        for (var stars = 3; stars >= 1; stars--)
        {
            for (var k = 0; k < stars; k++)
            {
                Star(new Vector2(x + starRadius, ruleY + (small * 0.8f)), starRadius, look.StarOn, look.StarEdge);
                x += starRadius * 2.2f;
            }

            // These words are written out here, not derived from StarRule, so a change to the rule
            // needs a change here too.
            var rule = stars switch { 3 => "at par", 2 => "within par + 2", _ => "any win" };
            var width = _text.Measure(rule, small, false).X;
            _text.DrawIn(rule, x + (small * 0.3f), ruleY, width, small * 1.6f, small, look.Soft, false, align: -1, least: HudLayout.LeastText);
            x += width + (small * 1.6f);
        }

        var columns = layout.TileColumns;
        // Only the rows in view are drawn. With 6 columns, 3 rows and FirstRow 1, tiles 6 to 23
        // would fit; of 20 tiles, the loop stops after 19.
        var first = select.FirstRow * columns;
        var last = Math.Min(select.Tiles.Count, first + (layout.TileRows * columns));
        for (var i = first; i < last; i++)
        {
            DrawTile(select.Tiles[i], layout.Tile(i, select.FirstRow), i == select.Cursor, i == screen.Session.LevelIndex, layout, look);
        }

        // More rows above or below than the page holds: a thin bar at the right shows where the page is.
        var totalRows = (select.Tiles.Count + columns - 1) / Math.Max(1, columns);
        if (totalRows > layout.TileRows)
        {
            var area = layout.LevelTiles;
            var barX = area.Right - MathF.Max(3f, 5f * layout.Scale);
            // The thumb's length is the share of rows in view and its start the share scrolled
            // past. With 3 of 4 rows shown and FirstRow 1, it covers three quarters of the track,
            // starts a quarter down and ends at the bottom.
            var barHeight = area.Height * layout.TileRows / totalRows;
            var barY = area.Y + (area.Height * select.FirstRow / totalRows);
            Raylib.DrawRectangleRounded(new Rectangle(barX, area.Y, MathF.Max(3f, 5f * layout.Scale), area.Height), 1f, 4, look.ScrollTrack);
            Raylib.DrawRectangleRounded(new Rectangle(barX, barY, MathF.Max(3f, 5f * layout.Scale), barHeight), 1f, 4, look.Focus);
        }

        var footer = layout.LevelFooter;
        _text.DrawIn(select.Detail, footer.X, footer.Y, footer.Width * 0.7f, footer.Height, small, look.Text, true, align: -1, least: HudLayout.LeastText);
        _text.DrawIn("Enter: play \u00b7 Esc: back", footer.X + (footer.Width * 0.7f), footer.Y, footer.Width * 0.3f, footer.Height, small, look.Soft, false, align: 1, least: HudLayout.LeastText);
    }

    private void DrawTile(LevelTile tile, in ScreenRect r, bool focused, bool inPlay, HudLayout layout, in HudColours look)
    {
        if (r.IsEmpty)
        {
            return;
        }

        var rect = new Rectangle(r.X, r.Y, r.Width, r.Height);
        // Locked is tested first, so a level that is not open looks locked even if it counts as
        // solved.
        Raylib.DrawRectangleRounded(rect, 0.18f, 8, !tile.Open ? look.TileLocked : tile.Solved ? look.TileSolved : look.TileOpen);
        if (inPlay)
        {
            Raylib.DrawRectangleRoundedLinesEx(rect, 0.18f, 8, MathF.Max(2f, 2f * layout.Scale), look.InPlay);
        }

        if (focused)
        {
            // Two pixels outside the tile, so the level in play shows its own outline as well when
            // it has the focus.
            Raylib.DrawRectangleRoundedLinesEx(new Rectangle(r.X - 2f, r.Y - 2f, r.Width + 4f, r.Height + 4f), 0.18f, 8, look.FocusWidth(layout) * 1.4f, look.Focus);
        }

        // What the level brings in, locked or not: an icon each, in the tile's top left corner, and
        // the number centred in what is left of the row beside them.
        var icon = MathF.Max(16f, r.Height * 0.3f);
        var edge = r.Width * 0.05f;
        for (var k = 0; k < tile.Teaches.Count; k++)
        {
            LessonPainter.DrawIcon(tile.Teaches[k], r.X + edge + (k * icon * 1.1f), r.Y + edge, icon);
        }

        // Without icons the number is centred in the whole tile. With two icons on a tile 100 by
        // 100, icon is 30 and edge 5, so the number starts at 5 + 66 = 71 and has 100 - 71 - 5 =
        // 24 left.
        var numberLeft = tile.Teaches.Count > 0 ? edge + (tile.Teaches.Count * icon * 1.1f) : 0f;
        var number = r.Height * 0.36f;
        var textColour = tile.Open ? look.TileText : look.TileLockedText;
        _text.DrawIn(tile.Number, r.X + numberLeft, r.Y + (r.Height * 0.08f), r.Width - numberLeft - (numberLeft > 0f ? edge : 0f), number * 1.2f, number, textColour, true, least: HudLayout.LeastText);
        // A locked tile shows the padlock where the stars and best result would be, so it ends
        // here.
        if (!tile.Open)
        {
            Lock(new Vector2(r.X + (r.Width * 0.5f), r.Y + (r.Height * 0.68f)), r.Height * 0.13f, look.TileLockedText);
            return;
        }

        var radius = r.Width * 0.085f;
        var starsY = r.Y + (r.Height * 0.63f);
        for (var k = 0; k < Game.Progress.StarRule.Most; k++)
        {
            Star(new Vector2(r.X + (r.Width * 0.5f) + ((k - 1) * radius * 2.4f), starsY), radius, k < tile.Stars ? look.StarOn : look.StarOff, look.StarEdge);
        }

        if (tile.Best.Length > 0)
        {
            _text.DrawIn(tile.Best, r.X + 2f, r.Y + (r.Height * 0.76f), r.Width - 4f, r.Height * 0.2f, MathF.Max(HudLayout.LeastText * 0.9f, r.Height * 0.15f), look.TileSoft, false, least: 10f);
        }
    }

    /// <summary>The caption's box: it fits the caption in play, within the room the layout keeps for the longest.</summary>
    private ScreenRect CaptionBox(PlayerScreen screen, HudLayout layout)
    {
        var room = layout.Caption;
        // The wider of the two lines decides. Each is measured at the size and weight DrawCaption
        // uses; a change to either there belongs here too.
        var textWidth = MathF.Max(_text.Measure(screen.Hud.Caption, layout.CaptionText, true).X, _text.Measure(screen.Hud.MovesText, layout.SmallText, false).X);
        // Only the width shrinks, so the box keeps the room's place and height. Being never wider
        // than the room, it also stays within the slot planned for it.
        return room with { Width = MathF.Min(room.Width, textWidth + layout.CaptionText) };
    }

    /// <summary>The buttons, with room around for their outlines and a pressed button's sink.</summary>
    private static ScreenRect ButtonsArea(HudLayout layout)
    {
        // The sound sign's place is included even while the sound is on, so switching it neither
        // moves the layer nor rearranges the sheet.
        var area = layout.SoundSign;
        for (var i = 0; i < layout.Buttons.Count; i++)
        {
            area = area.Union(layout.Buttons[i]);
        }

        return Around(area, layout);
    }

    /// <summary>A part of the bar with room around for its outline.</summary>
    private static ScreenRect Around(in ScreenRect area, HudLayout layout)
    {
        // At least 6 pixels, scaled up and rounded to whole ones: a scale of 1.25 gives 7.5, so 8.
        var pad = MathF.Ceiling(MathF.Max(6f, 6f * layout.Scale));
        return new ScreenRect(MathF.Max(0f, area.X - pad), MathF.Max(0f, area.Y - pad), area.Width + (2f * pad), area.Height + (2f * pad));
    }

    /// <summary>
    /// Needs at least one row, which Prepare checks. Two pixels around are enough here, as the
    /// legend's rows have no outline.
    /// </summary>
    private static ScreenRect LegendArea(HudLayout layout)
    {
        var area = layout.LegendRows[0];
        for (var i = 1; i < layout.LegendRows.Count; i++)
        {
            area = area.Union(layout.LegendRows[i]);
        }

        return new ScreenRect(MathF.Max(0f, area.X - 2f), MathF.Max(0f, area.Y - 2f), area.Width + 4f, area.Height + 4f);
    }

    /// <summary>What the bar shows: when any of it changes, its layer is painted again.</summary>
    private readonly record struct BarKey(int Layout, bool Contrast, string Caption, string Moves, int Looks);

    /// <summary>
    /// The legend's rows and texts come from the layout, so its version stands for them all.
    /// </summary>
    private readonly record struct LegendKey(int Layout, bool Contrast);

    /// <summary>A rounded card with a faint light edge.</summary>
    private static void Card(in ScreenRect r, Color fill, Color edge, float roundness, HudLayout layout)
    {
        var rect = new Rectangle(r.X, r.Y, r.Width, r.Height);
        Raylib.DrawRectangleRounded(rect, roundness, 8, fill);
        Raylib.DrawRectangleRoundedLinesEx(rect, roundness, 8, MathF.Max(1f, layout.Scale * 1.1f), edge);
    }

    /// <summary>A five-pointed star, filled, with an outline (the editor's play-test summary draws the win's stars with it too).</summary>
    internal static void Star(Vector2 centre, float radius, Color fill, Color edge)
    {
        // On the stack, as stars are drawn every frame while a result or the level select shows.
        Span<Vector2> points = stackalloc Vector2[10];
        for (var i = 0; i < 10; i++)
        {
            // Starts straight up (y grows downwards) and turns 36 degrees a point. Even points are
            // the tips at full radius, odd ones the notches at 0.45 of it.
            var angle = (-MathF.PI / 2f) + (i * MathF.PI / 5f);
            var r = (i & 1) == 0 ? radius : radius * 0.45f;
            points[i] = centre + new Vector2(MathF.Cos(angle) * r, MathF.Sin(angle) * r);
        }

        for (var i = 0; i < 10; i++)
        {
            // Ten triangles fanned from the centre fill the star; the modulo joins the last point
            // to the first.
            Overlay.Triangle(centre, points[i], points[(i + 1) % 10], fill);
        }

        var thick = MathF.Max(1f, radius * 0.12f);
        for (var i = 0; i < 10; i++)
        {
            Raylib.DrawLineEx(points[i], points[(i + 1) % 10], thick, edge);
        }
    }

    /// <summary>A small padlock: a shackle over a body.</summary>
    private static void Lock(Vector2 centre, float size, Color colour)
    {
        // From 180 to 360 degrees is the upper half of the ring, with y growing downwards. Its
        // ends lie 0.55 of the size above the centre, just under the body's top at 0.6, so the
        // body drawn next covers them.
        Raylib.DrawRing(centre - new Vector2(0f, size * 0.55f), size * 0.5f, size * 0.75f, 180f, 360f, 16, colour);
        Raylib.DrawRectangleRounded(new Rectangle(centre.X - size, centre.Y - (size * 0.6f), size * 2f, size * 1.5f), 0.3f, 6, colour);
    }
}

/*
 * Turns the parsed scene JSON into one record of settings. Read wraps the root in a ContentSection
 * and works through its sections in turn: camera, board and feedback go to readers of their own,
 * the four panels share ReadPanel, and the small sections are read in place. Each value is asked
 * for by key with a default, numbers mostly with a range too, and whichever method reads a
 * section's keys calls Done after the last of them. The first fault throws, so the caller gets a
 * complete record or none.
 */
using System.Numerics;
using Undertow.Game.Feedback;
using Undertow.Platform;

namespace Undertow.Game.Content;

/// <summary>
/// Every tunable of scene.json, read and checked in one pass when the content is loaded, so that a
/// wrong value, an unknown key or an unknown section is found before anything runs, each with the
/// file, the line and the key. One small reader per section: a new section gets its own.
/// </summary>
internal sealed record SceneSettings(
    CameraFraming Framing,
    BoardLook Look,
    int SubjectsMoveBaseFrameCount,
    PanelLook StartPanel,
    PanelLook WinPanel,
    PanelLook GamePanel,
    PanelLook LosePanel,
    float SwipeDetectDistance,
    bool InputIsActive,
    FeedbackSettings Feedback)
{
    /// <exception cref="ContentException">A section, key or value is wrong.</exception>
    public static SceneSettings Read(JsonNode root, string file)
    {
        if (root.Kind != System.Text.Json.JsonValueKind.Object)
        {
            throw root.Fault("the scene file should hold one object of sections");
        }

        var scene = new ContentSection(root, file, "");
        var framing = ReadFraming(scene.Section("camera"));
        var look = ReadBoardLook(scene.Section("board"));

        var controller = scene.Section("gameController");
        // The minimum of 1 keeps a zero or negative frame count out of the record.
        var frames = controller.Int("subjectsMoveBaseFrameCount", 10, min: 1);
        controller.Done();

        var ui = scene.Section("interface");
        var start = ReadPanel(ui, "StartPanel", true, "Swipe to move", new Vector2(0.5f, 0.82f));
        var win = ReadPanel(ui, "WinPanel", false, "Out of the water!", new Vector2(0.5f, 0.4f));
        var game = ReadPanel(ui, "GamePanel", true, "Level 1", new Vector2(0.5f, 0.07f));
        var lose = ReadPanel(ui, "LosePanel", false, "Eaten! Try again", new Vector2(0.5f, 0.4f));
        ui.Done();

        var input = scene.Section("input");
        var distance = input.Float("swipeDetectDistance", 40f, min: 0f);
        var active = input.Bool("inputIsActive", false);
        input.Done();

        // FeedbackSettings.Read calls Done on this section itself, so only the scene is left to
        // close.
        var feedback = FeedbackSettings.Read(scene.Section("feedback"));
        scene.Done("section");
        // Arguments go by position, and the four panels share one type: start, win, game, lose.
        // Swapping two would still compile and show the wrong text.
        return new SceneSettings(framing, look, frames, start, win, game, lose, distance, active, feedback);
    }

    private static CameraFraming ReadFraming(ContentSection section)
    {
        var framing = new CameraFraming(
            section.Float("fov", 50f, min: 1f, max: 179f),
            section.Float("pitch", 60f, min: 10f, max: 90f),
            section.Float("aspect", 16f / 9f, min: 0.1f, max: 10f),
            section.Float("margin", 1.15f, min: 1f, max: 4f));
        section.Done();
        return framing;
    }

    private static BoardLook ReadBoardLook(ContentSection section)
    {
        // With the defaults a volume 0.9 wide plus a doll 0.08 across makes 0.98, just under the
        // limit of 1; a radius of 0.06 would make 1.02 and be refused.
        var volume = section.Vector3("cellVolume", new Vector3(0.9f, 1f, 0.9f));
        var radius = section.Float("dollRadius", 0.04f, min: 0.001f, max: 0.5f);
        var height = section.Float("dollHeight", 0.05f, min: 0f, max: 1f);
        // A doll must never touch two volumes at once, or leaving the one it came from would
        // clear the cell it has just entered.
        if (volume.X <= 0f || volume.Z <= 0f || volume.Y <= 0f || volume.X + 2f * radius >= 1f || volume.Z + 2f * radius >= 1f)
        {
            // Blames the volume's line first, then the radius's. The defaults pass together, so a
            // failure means the file set at least one of them.
            var line = section.Take("cellVolume")?.Line ?? section.Take("dollRadius")?.Line ?? 0;
            throw new ContentException(
                section.File,
                line,
                $"\"board.cellVolume\" {volume.X} x {volume.Y} x {volume.Z} with \"board.dollRadius\" {radius}: the volume must be positive and its width plus the doll's diameter below 1, so that neighbouring cells never hold a doll together");
        }

        // Half the volume's height must be at least height - radius and below height + 1. With the
        // default height and radius that is from 0.01 to under 1.05, so the default 0.5 passes; a
        // height of 0.6 gives 0.56 and is refused.
        if (height + 1f <= volume.Y * 0.5f || height - radius > volume.Y * 0.5f)
        {
            throw new ContentException(
                section.File,
                section.Take("dollHeight")?.Line ?? 0,
                $"\"board.dollHeight\" {height} puts the doll outside its cell's volume, which reaches {volume.Y * 0.5f} above the board");
        }

        var colours = section.Section("colours");
        // BoardLook takes height before radius, the reverse of the order they are read in; both
        // are floats, so a swap would compile.
        var look = new BoardLook(
            volume,
            height,
            radius,
            colours.Colour("tile", Colour.FromBytes(0xd9, 0xc4, 0x9a)),
            colours.Colour("exit", Colour.FromBytes(0x7a, 0x52, 0x30)),
            colours.Colour("fishnet", Colour.FromBytes(0x3f, 0x9a, 0x55)),
            colours.Colour("placeholder", Colour.FromBytes(0x40, 0x46, 0x4d)),
            colours.Colour("character", Colour.FromBytes(0xf0, 0x8a, 0x32)),
            colours.Colour("shark", Colour.FromBytes(0x6f, 0x86, 0xa0)));
        colours.Done();
        section.Done();
        return look;
    }

    private static PanelLook ReadPanel(ContentSection parent, string name, bool active, string text, Vector2 anchor)
    {
        var section = parent.Section(name);
        // The default box is built round the anchor passed in, not one the file sets: StartPanel's
        // 0.82 gives y from 0.75 to 0.89, and a file that changes only "anchor" leaves the box
        // there.
        var panel = new PanelLook(
            section.Vector2("min", new Vector2(0.2f, anchor.Y - 0.07f)),
            section.Vector2("max", new Vector2(0.8f, anchor.Y + 0.07f)),
            section.Colour("colour", new Colour(0f, 0f, 0f, 0.35f)),
            section.String("text", text),
            section.Vector2("anchor", anchor),
            section.Float("size", 0.06f, min: 0.005f, max: 1f),
            section.Colour("textColour", Colour.White),
            section.Bool("active", active));
        section.Done();
        return panel;
    }
}

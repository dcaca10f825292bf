using System.Numerics;
using Undertow.Game.Content;
using Undertow.Game.Flow;
using Undertow.Game.Input;
using Undertow.Game.Moves;
using Undertow.Platform;

namespace Undertow.Game.Session;

/// <summary>
/// Builds the scene-wide objects, each from its own section of scene.json, detached from any
/// world so that every fault is found before the game starts. One small method per object:
/// a new scene-wide behaviour gets its own method and section.
/// </summary>
internal static class SceneBuilder
{
    /// <summary>The root objects in the order they enter the world.</summary>
    public static List<SceneObject> Build(GameContent content, int? startLevel)
    {
        var framing = ReadFraming(content.Section("camera"));
        var look = ReadBoardLook(content.Section("board"));
        return new List<SceneObject>
        {
            BuildMainCamera(framing),
            BuildGameController(content, content.Section("gameController"), look, framing, startLevel),
            BuildInterface(content.Section("interface")),
            BuildCellsManager(),
            BuildMergeController(),
            BuildInputController(content.Section("input")),
        };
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
        var volume = section.Vector3("cellVolume", new Vector3(0.9f, 1f, 0.9f));
        var radius = section.Float("dollRadius", 0.04f, min: 0.001f, max: 0.5f);
        var height = section.Float("dollHeight", 0.05f, min: 0f, max: 1f);
        // A doll must never touch two volumes at once, or leaving the one it came from would
        // clear the cell it has just entered.
        if (volume.X <= 0f || volume.Z <= 0f || volume.Y <= 0f || volume.X + 2f * radius >= 1f || volume.Z + 2f * radius >= 1f)
        {
            var line = section.Take("cellVolume")?.Line ?? section.Take("dollRadius")?.Line ?? 0;
            throw new ContentException(
                section.File,
                line,
                $"\"board.cellVolume\" {volume.X} x {volume.Y} x {volume.Z} with \"board.dollRadius\" {radius}: the volume must be positive and its width plus the doll's diameter below 1, so that neighbouring cells never hold a doll together");
        }

        if (height + 1f <= volume.Y * 0.5f || height - radius > volume.Y * 0.5f)
        {
            throw new ContentException(
                section.File,
                section.Take("dollHeight")?.Line ?? 0,
                $"\"board.dollHeight\" {height} puts the doll outside its cell's volume, which reaches {volume.Y * 0.5f} above the board");
        }

        var colours = section.Section("colours");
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

    private static SceneObject BuildMainCamera(CameraFraming framing)
    {
        var obj = new SceneObject("Main Camera");
        obj.AddComponent(new Camera { fieldOfView = framing.Fov });
        return obj;
    }

    private static SceneObject BuildGameController(GameContent content, ContentSection section, BoardLook look, CameraFraming framing, int? startLevel)
    {
        var obj = new SceneObject("GameController");
        obj.AddComponent(new GameController
        {
            subjectsMoveBaseFrameCount = section.Int("subjectsMoveBaseFrameCount", 10, min: 1),
            startLevelOverride = startLevel,
        });
        section.Done();

        var levels = obj.AddComponent(new LevelManager());
        foreach (var level in content.Levels)
        {
            levels.gameboards.Add(BoardTemplate.Create(level, look, framing));
        }

        obj.AddComponent(new Saver());
        return obj;
    }

    private static SceneObject BuildInterface(ContentSection section)
    {
        var obj = new SceneObject("Interface");
        var ui = new Interface
        {
            startPanel = BuildPanel(section, "StartPanel", obj, true, "Swipe to move", new Vector2(0.5f, 0.82f)),
            winPanel = BuildPanel(section, "WinPanel", obj, false, "Out of the water!", new Vector2(0.5f, 0.4f)),
            gamePanel = BuildPanel(section, "GamePanel", obj, true, "Level 1", new Vector2(0.5f, 0.07f)),
            losePanel = BuildPanel(section, "LosePanel", obj, false, "Eaten! Try again", new Vector2(0.5f, 0.4f)),
        };
        section.Done();

        // The caption is the game panel's text; the game controller writes it.
        ui.gamePanel.AddComponent(new GamePanel { levelText = ui.gamePanel.GetComponentInChildren<UiText>() });
        obj.AddComponent(ui);
        return obj;
    }

    private static SceneObject BuildPanel(ContentSection parent, string name, SceneObject under, bool active, string text, Vector2 anchor)
    {
        var section = parent.Section(name);
        var panel = new SceneObject(name);
        panel.AddComponent(new UiPanel
        {
            min = section.Vector2("min", new Vector2(0.2f, anchor.Y - 0.07f)),
            max = section.Vector2("max", new Vector2(0.8f, anchor.Y + 0.07f)),
            colour = section.Colour("colour", new Colour(0f, 0f, 0f, 0.35f)),
        });

        var label = new SceneObject("Text");
        label.AddComponent(new UiText
        {
            text = section.String("text", text),
            anchor = section.Vector2("anchor", anchor),
            size = section.Float("size", 0.06f, min: 0.005f, max: 1f),
            colour = section.Colour("textColour", Colour.White),
        });
        label.transform.SetParent(panel.transform, keepWorld: false);

        if (!section.Bool("active", active))
        {
            panel.SetActive(false);
        }

        section.Done();
        panel.transform.SetParent(under.transform, keepWorld: false);
        return panel;
    }

    private static SceneObject BuildCellsManager()
    {
        var obj = new SceneObject("CellsManager");
        obj.AddComponent(new CellsManager());
        return obj;
    }

    private static SceneObject BuildMergeController()
    {
        var obj = new SceneObject("MergeController");
        obj.AddComponent(new MergeController());
        return obj;
    }

    private static SceneObject BuildInputController(ContentSection section)
    {
        var obj = new SceneObject("InputController");
        obj.AddComponent(new InputController
        {
            swipeDetectDistance = section.Float("swipeDetectDistance", 40f, min: 0f),
            inputIsActive = section.Bool("inputIsActive", false),
        });
        section.Done();
        return obj;
    }
}

/*
 * Assembles the object trees a session needs before any level is on screen. GameSession.Start
 * calls Build before it creates the world, then adds the returned roots in list order and looks up
 * the main camera among the world's objects. The level content goes only to the game controller's
 * object, as templates that build a board when a copy is asked for; the other objects take scene
 * settings or nothing.
 */
using Undertow.Game.Content;
using Undertow.Game.Flow;
using Undertow.Game.Input;
using Undertow.Game.Moves;
using Undertow.Platform;

namespace Undertow.Game.Session;

/// <summary>
/// Builds the scene-wide objects from the scene's settings (checked when the content was loaded),
/// detached from any world. One small method per object: a new scene-wide behaviour gets its own
/// method here and its own section in <see cref="SceneSettings"/>.
/// </summary>
internal static class SceneBuilder
{
    /// <summary>The root objects in the order they enter the world.</summary>
    public static List<SceneObject> Build(GameContent content, int? startLevel)
    {
        var scene = content.Settings;
        return new List<SceneObject>
        {
            BuildMainCamera(scene.Framing),
            BuildGameController(content, scene, startLevel),
            BuildInterface(scene),
            BuildCellsManager(),
            BuildMergeController(),
            BuildInputController(scene),
        };
    }

    /// <summary>
    /// The same framing goes to the board templates, whose boards fall back to this field of view
    /// when their level gives none. GameSession.Start throws if the world ends up without a main
    /// camera.
    /// </summary>
    private static SceneObject BuildMainCamera(CameraFraming framing)
    {
        var obj = new SceneObject("Main Camera");
        obj.AddComponent(new Camera { FieldOfView = framing.Fov });
        return obj;
    }

    /// <summary>
    /// A null startLevel leaves the override unset. The 0-based index is not checked here;
    /// GameSession.Start has already held it against content.Levels.Count.
    /// </summary>
    private static SceneObject BuildGameController(GameContent content, SceneSettings scene, int? startLevel)
    {
        var obj = new SceneObject("GameController");
        obj.AddComponent(new GameController
        {
            subjectsMoveBaseFrameCount = scene.SubjectsMoveBaseFrameCount,
            startLevelOverride = startLevel,
        });

        var levels = obj.AddComponent(new LevelManager());
        // Templates are appended in content order, so a level index means the same in both lists:
        // index 2 is the third level file.
        foreach (var level in content.Levels)
        {
            levels.gameboards.Add(BoardTemplate.Create(level, scene.Look, scene.Framing));
        }

        obj.AddComponent(new Saver());
        return obj;
    }

    private static SceneObject BuildInterface(SceneSettings scene)
    {
        var obj = new SceneObject("Interface");
        var ui = new Interface
        {
            startPanel = BuildPanel("StartPanel", scene.StartPanel, obj),
            winPanel = BuildPanel("WinPanel", scene.WinPanel, obj),
            gamePanel = BuildPanel("GamePanel", scene.GamePanel, obj),
            losePanel = BuildPanel("LosePanel", scene.LosePanel, obj),
        };

        // The caption is the game panel's text; the game controller writes it.
        ui.gamePanel.AddComponent(new GamePanel { levelText = ui.gamePanel.GetComponentInChildren<UiText>() });
        // Attached last, when its four panels and the caption are already in place.
        obj.AddComponent(ui);
        return obj;
    }

    private static SceneObject BuildPanel(string name, PanelLook look, SceneObject under)
    {
        var panel = new SceneObject(name);
        panel.AddComponent(new UiPanel { Min = look.Min, Max = look.Max, Colour = look.Colour });

        var label = new SceneObject("Text");
        label.AddComponent(new UiText { Text = look.Text, Anchor = look.Anchor, Size = look.Size, Colour = look.TextColour });
        // The label must sit under its panel: BuildInterface finds the game panel's caption by
        // searching the panel's children.
        label.Transform.SetParent(panel.Transform, keepWorld: false);

        if (!look.Active)
        {
            panel.SetActive(false);
        }

        panel.Transform.SetParent(under.Transform, keepWorld: false);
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

    /// <summary>
    /// Simulator.Play reads this swipe distance back to size its drags: 40.5 gives a travel of 42,
    /// the distance rounded up plus one.
    /// </summary>
    private static SceneObject BuildInputController(SceneSettings scene)
    {
        var obj = new SceneObject("InputController");
        obj.AddComponent(new InputController
        {
            swipeDetectDistance = scene.SwipeDetectDistance,
            inputIsActive = scene.InputIsActive,
        });
        return obj;
    }
}

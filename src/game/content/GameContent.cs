using Undertow.Game.Feedback;
using Undertow.Game.Session;
using Undertow.Platform;

namespace Undertow.Game.Content;

/// <summary>Everything the game reads from content/: the levels in play order and the scene's tunables.</summary>
public sealed class GameContent
{
    private GameContent(string contentFolder, string levelsFolder, IReadOnlyList<LevelDefinition> levels, SceneSettings scene)
    {
        ContentFolder = contentFolder;
        LevelsFolder = levelsFolder;
        Levels = levels;
        Settings = scene;
    }

    /// <summary>The content folder shipped beside the program.</summary>
    public static string DefaultContentFolder => ShippedContent.Folder;

    public string ContentFolder { get; }

    public string LevelsFolder { get; }

    /// <summary>The levels in play order (their file names' order).</summary>
    public IReadOnlyList<LevelDefinition> Levels { get; }

    /// <summary>Every section of scene.json, checked.</summary>
    internal SceneSettings Settings { get; }

    /// <summary>The "feedback" section of scene.json: sound, tutorial hand, camera follower and bounder.</summary>
    internal FeedbackSettings Feedback => Settings.Feedback;

    /// <summary>Reads and checks scene.json, every level of <paramref name="levelsFolder"/> and the tutorials they name.</summary>
    /// <exception cref="ContentException">A file is missing or wrong; the message names it, the line and the fault.</exception>
    public static GameContent Load(string? levelsFolder = null, string? contentFolder = null)
    {
        var content = Path.GetFullPath(contentFolder ?? DefaultContentFolder);
        var levels = Path.GetFullPath(levelsFolder ?? Path.Combine(content, "levels"));
        var scene = LoadScene(content);
        var list = LevelLoader.LoadFolder(levels, Path.Combine(content, "tutorials"));
        return new GameContent(content, levels, list, scene);
    }

    /// <summary>The scene of the content folder with levels read beforehand, for a tool that reads level files one by one.</summary>
    /// <exception cref="ContentException">scene.json is missing or wrong.</exception>
    public static GameContent WithLevels(IReadOnlyList<LevelDefinition> levels, string levelsFolder, string? contentFolder = null)
    {
        var content = Path.GetFullPath(contentFolder ?? DefaultContentFolder);
        return new GameContent(content, Path.GetFullPath(levelsFolder), levels, LoadScene(content));
    }

    /// <summary>Reads and checks scene.json alone.</summary>
    /// <exception cref="ContentException">scene.json is missing or wrong.</exception>
    public static void CheckScene(string? contentFolder = null) =>
        LoadScene(Path.GetFullPath(contentFolder ?? DefaultContentFolder));

    private static SceneSettings LoadScene(string content)
    {
        var sceneFile = Path.Combine(content, "scene.json");
        if (Directory.Exists(sceneFile))
        {
            throw new ContentException(sceneFile, 0, "is a folder, not the scene file");
        }

        if (!File.Exists(sceneFile))
        {
            throw new ContentException(sceneFile, 0, "the scene file is missing");
        }

        return SceneSettings.Read(JsonNode.Load(sceneFile), sceneFile);
    }
}

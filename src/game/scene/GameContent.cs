using System.Collections.Generic;

namespace Undertow.Game.Scene;

/// <summary>Everything the game reads from content/: the levels in play order and the scene's tunables.</summary>
public sealed class GameContent
{
    private GameContent(string contentFolder, string levelsFolder, IReadOnlyList<LevelDefinition> levels, JsonNode scene, string sceneFile)
    {
        ContentFolder = contentFolder;
        LevelsFolder = levelsFolder;
        Levels = levels;
        Scene = scene;
        SceneFile = sceneFile;
    }

    /// <summary>The content folder shipped beside the program.</summary>
    public static string DefaultContentFolder => Path.Combine(AppContext.BaseDirectory, "content");

    public string ContentFolder { get; }

    public string LevelsFolder { get; }

    /// <summary>The levels in play order (their file names' order).</summary>
    public IReadOnlyList<LevelDefinition> Levels { get; }

    internal JsonNode Scene { get; }

    internal string SceneFile { get; }

    /// <summary>Reads and checks scene.json, every level of <paramref name="levelsFolder"/> and the tutorials they name.</summary>
    /// <exception cref="ContentException">A file is missing or wrong; the message names it, the line and the fault.</exception>
    public static GameContent Load(string? levelsFolder = null, string? contentFolder = null)
    {
        var content = Path.GetFullPath(contentFolder ?? DefaultContentFolder);
        var levels = Path.GetFullPath(levelsFolder ?? Path.Combine(content, "levels"));
        var (scene, sceneFile) = LoadScene(content);
        var list = LevelLoader.LoadFolder(levels, Path.Combine(content, "tutorials"));
        return new GameContent(content, levels, list, scene, sceneFile);
    }

    /// <summary>The scene of the content folder with levels read beforehand, for a tool that reads level files one by one.</summary>
    /// <exception cref="ContentException">scene.json is missing or wrong.</exception>
    internal static GameContent WithLevels(IReadOnlyList<LevelDefinition> levels, string levelsFolder, string? contentFolder = null)
    {
        var content = Path.GetFullPath(contentFolder ?? DefaultContentFolder);
        var (scene, sceneFile) = LoadScene(content);
        return new GameContent(content, Path.GetFullPath(levelsFolder), levels, scene, sceneFile);
    }

    private static (JsonNode Scene, string File) LoadScene(string content)
    {
        var sceneFile = Path.Combine(content, "scene.json");
        if (!File.Exists(sceneFile))
        {
            throw new ContentException(sceneFile, 0, "the scene file is missing");
        }

        var scene = JsonNode.Load(sceneFile);
        if (scene.Kind != System.Text.Json.JsonValueKind.Object)
        {
            throw scene.Fault("the scene file should hold one object of sections");
        }

        return (scene, sceneFile);
    }

    /// <summary>A section of scene.json; an absent section reads as all defaults.</summary>
    internal ContentSection Section(string name) => new(Scene.Get(name), SceneFile, name);
}
